using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Guitar.Learn;

/// <summary>
/// Learn mode: Solo mode's neck, strings and camera as they are, and over them the song's bass part coming
/// along the strings, the tab strip at the top, a line of counts at the bottom and the result at the end.
/// </summary>
public static class LearnScene
{
    public const string NAME = "LearnScene";

    /// <summary>The song the next Learn scene plays; none plays the library's first.</summary>
    public static ILibrarySong? Pending { get; set; }

    /// <summary>Wait mode, kept across songs of a session.</summary>
    public static bool Wait { get; set; }

    internal static void ResetStatics()
    {
        Pending = null;
        Wait = false;
    }

    public static void Build()
    {
        SoloModeScene.Build();
        SoloModeStringsTouch? strings = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>();
        SoloModeCamera? camera = Velmora.Platform.Object.FindObjectOfType<SoloModeCamera>();

        var learn = new GameObject("Learn");
        learn.SetActive(false);
        LearnController controller = learn.AddComponent<LearnController>();
        controller.strings = strings;
        controller.soloCamera = camera;

        var notes = new GameObject("LearnNotes");
        notes.transform.SetParent(learn.transform, false);
        LearnNoteViews views = notes.AddComponent<LearnNoteViews>();
        views.strings = strings;
        views.soloCamera = camera;
        controller.noteViews = views;

        if (camera is not null)
        {
            var tab = new GameObject("LearnTab");
            tab.transform.SetParent(camera.transform, false);
            LearnTabView tabView = tab.AddComponent<LearnTabView>();
            tabView.soloCamera = camera;
            tabView.guitar = Velmora.Platform.Object.FindObjectOfType<GuitarModel>()?.transform;
            controller.tabView = tabView;

            // Along the top edge, over the G string's far side: the song and the counts so far.
            controller.statusText = SoloModeArt.Label(camera.transform, "LearnStatus", new Vector3(0f, 3.25f, 10f), "", 0.22f, SoloModeArt.HintText, 64);

            var panel = new GameObject("LearnResult");
            panel.transform.SetParent(camera.transform, false);
            panel.transform.localPosition = new Vector3(0f, 0f, 9f);
            SoloModeArt.Quad(panel.transform, "Back", Vector3.zero, new Vector2(9.5f, 2.6f), new Color(0.04f, 0.03f, 0.04f, 0.9f), null, 70);
            controller.resultText = SoloModeArt.Label(panel.transform, "Text", new Vector3(0f, 0f, -0.01f), "", 0.3f, SoloModeArt.ButtonText, 71);
            controller.resultPanel = panel;
            panel.SetActive(false);
        }
        learn.SetActive(true);
    }
}
