using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The credits screen: the application and its version, where its sounds come from, the font and the
/// libraries it is built with and their licences, and the links to the maker and the store page.
/// Laid out inside 12.4 units across, so a 4:3 view shows all of it.
/// </summary>
public static class CreditsScene
{
    public const string NAME = nameof(GameManager.Scenes.CreditsScene);

    /// <summary>The font and libraries shipped with the program and their licences, as their packages state them.</summary>
    public static readonly (string what, string licence)[] Libraries =
    [
        ("DejaVu Sans font (its DejaVu changes are public domain)", "Bitstream Vera licence"),
        ("Raylib-cs 7.0.2 with raylib 5.5: window, drawing, sound device", "zlib licence"),
        ("NAudio 3.3.0: MIDI files", "MIT licence"),
        ("NVorbis 0.10.5: Ogg Vorbis sounds", "MIT licence"),
        ("MeltySynth 2.4.1: SoundFonts for your own songs", "MIT licence"),
        ("System.CommandLine 2.0.0: the command line", "MIT licence"),
    ];

    public static void Build()
    {
        Transform root = SideScreens.Stage("Velmora Bass");
        const int O = SideScreens.ORDER;
        GuiWidgets.Label(root, "Version", "Version " + Application.version, new Vector3(0f, 3.45f, 0f), 0.3f, GuiArt.MUTED_LABEL, O);

        GuiWidgets.Plate(root, "Plate", new Vector3(0f, 0.55f, 0f), new Vector2(12.4f, 4.9f), O - 5);
        float y = 2.6f;
        GuiWidgets.Label(root, "SoundsTitle", "Sounds", new Vector3(-5.8f, y, 0f), 0.34f, ShellStage.ACCENT, O, TextAnchor.MiddleLeft);
        y -= 0.5f;
        GuiWidgets.Label(root, "Sounds", "Every sound, the bass notes, slides, drums, keys and clicks,\nis synthesized by the program itself: no recordings are used.",
            new Vector3(-5.8f, y - 0.18f, 0f), SideScreens.TEXT, GuiArt.LABEL, O, TextAnchor.MiddleLeft);
        y -= 1.05f;
        GuiWidgets.Label(root, "LibrariesTitle", "Font and libraries", new Vector3(-5.8f, y, 0f), 0.34f, ShellStage.ACCENT, O, TextAnchor.MiddleLeft);
        y -= 0.5f;
        for (int i = 0; i < Libraries.Length; i++, y -= 0.4f)
        {
            GuiWidgets.Label(root, "Library" + i, Libraries[i].what, new Vector3(-5.8f, y, 0f), 0.25f, GuiArt.LABEL, O, TextAnchor.MiddleLeft);
            GuiWidgets.Label(root, "Licence" + i, Libraries[i].licence, new Vector3(5.8f, y, 0f), 0.25f, GuiArt.MUTED_LABEL, O, TextAnchor.MiddleRight);
        }

        var buttons = new GameObject("Links");
        buttons.transform.SetParent(root, false);
        (string name, string label)[] links = [("UIVelmoraButton", "Website"), ("UIFacebookButton", "Social page"), ("UIRateUsButton", "Rate us")];
        for (int i = 0; i < links.Length; i++)
            GuiWidgets.Button<UIButtonClick>(buttons.transform, links[i].name, links[i].label, new Vector3(-4f + 4f * i, -3.2f, 0f), new Vector2(3.2f, 0.8f), O + 5, 0.32f);
        SideScreens.BackButton(root);
        root.gameObject.AddComponent<CreditsGUIManager>();
    }
}
