/*
 * Measures the text commands in the engine's draw list and fails when one is smaller than a pixel
 * limit. Open starts a scene as the command line does, SmallTexts collects the offending texts of
 * the current frame, and two theories use them: one watches a scene's first frames, the other
 * opens a sheet, pop-up or panel first. The second theory also compares the number of texts before
 * and after, because a part that stayed shut would otherwise pass unnoticed.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

/// <summary>Every text a screen draws is big enough to read: its line height in the draw list, in pixels.</summary>
[Collection("Engine")]
public sealed class TextSizeTests
{
    /// <summary>
    /// Pairs each scene with two window sizes. The limit falls from 11 to 8 pixels while the window
    /// halves, so text that merely scales with the window needs 16 pixels at 720 lines to keep 8 at
    /// 360.
    /// </summary>
    public static TheoryData<string, int, int, float> Screens()
    {
        var data = new TheoryData<string, int, int, float>();
        string[] scenes = [SplashScreenScene.NAME, SoloModeScene.NAME, ChordModeScene.NAME, RiffPlayerScene.NAME, MoreAppsScene.NAME,
            CreditsScene.NAME, DemoGuitarSplashScene.NAME, GuitarGame.Game.DemoGuitarScene.NAME, GuitarGame.Library.SongListScene.NAME];
        foreach (string scene in scenes)
        {
            data.Add(scene, 1280, 720, 11f);
            data.Add(scene, 640, 360, 8f);
        }
        return data;
    }

    /// <summary>The texts of the frame's draw list smaller than <paramref name="least"/> pixels, as "text (size)".</summary>
    internal static List<string> SmallTexts(TestHost host, float least)
    {
        var small = new List<string>();
        foreach (DrawCommand c in host.Engine.DrawList.Commands)
        {
            // Blank texts and those with an alpha of 0.05 or less are passed over, since nobody
            // could read them at any size.
            if (c.kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.text) || c.color.a <= 0.05f) continue;
            if (c.size < least) small.Add("\"" + c.text!.Replace("\n", " ") + "\" (" + c.size.ToString("0.0") + " px)");
        }
        return small;
    }

    /// <summary>A scene opened the way <c>--scene NAME</c> opens it, after its first seconds.</summary>
    internal static TestHost Open(string scene, int width, int height)
    {
        // The host must exist before the scene is opened, because the start code runs on the
        // engine it sets up. The caller owns the returned host and disposes it.
        var host = new TestHost(width, height);
        Assert.True(Velmora.Desktop.GameStart.OpenFirstScene(new Velmora.Desktop.LaunchOptions { Scene = scene }, TextWriter.Null));
        return host;
    }

    /// <summary>
    /// Counts nearly transparent texts too, unlike SmallTexts; it serves only to compare two
    /// moments of the same scene.
    /// </summary>
    static int Texts(TestHost host)
    {
        int n = 0;
        foreach (DrawCommand c in host.Engine.DrawList.Commands) if (c.kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.text)) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_drawn_text_is_tall_enough_to_read(string scene, int width, int height, float least)
    {
        using var host = Open(scene, width, height);
        // Every frame of its first seconds: the splash screens and the loading screen pass by in them.
        var small = new SortedSet<string>();
        // A text seen in many frames is listed once, as the set drops duplicates. The active
        // scene's name is put before it because the scene may change during these frames.
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            foreach (string s in SmallTexts(host, least)) small.Add(SceneManager.GetActiveScene().name + ": " + s);
        }
        Assert.True(small.Count == 0, scene + " at " + width + "x" + height + ": " + string.Join(", ", small));
    }

    public static TheoryData<string, string, int, int, float> OpenParts()
    {
        var data = new TheoryData<string, string, int, int, float>();
        (string, string)[] parts = [(SoloModeScene.NAME, "settings"), (SoloModeScene.NAME, "help"), (SoloModeScene.NAME, "exit"), (SoloModeScene.NAME, "menu"),
            (ChordModeScene.NAME, "metronome"), (ChordModeScene.NAME, "library"), (ChordModeScene.NAME, "menu"), (RiffPlayerScene.NAME, "settings"), (RiffPlayerScene.NAME, "strums")];
        foreach ((string scene, string part) in parts)
        {
            data.Add(scene, part, 1280, 720, 11f);
            data.Add(scene, part, 640, 360, 8f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OpenParts))]
    public void Every_text_of_an_open_sheet_pop_up_or_panel_is_tall_enough_to_read(string scene, string part, int width, int height, float least)
    {
        using TestHost host = Open(scene, width, height);
        // The tutorial and the rating pop-up are closed before the count is taken, so their texts
        // neither raise the starting number nor get measured as part of the opened panel.
        host.StepSeconds(2.5f);
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        RateUsPopUp.Current?.Close();
        host.Step();
        int before = Texts(host);
        // A part name without a case here opens nothing and is caught by the count check below.
        switch (part)
        {
            case "settings": SettingsPanel.Instance!.Show(); break;
            case "help": host.TapKey(KeyCode.F1); break;
            case "exit": host.TapKey(KeyCode.Escape); break;
            case "menu": host.TapKey(KeyCode.F10); break;
            case "metronome": Velmora.VelmoraGUI.FocusRing.Press(GameObject.Find("metronomeOFF")!); break;
            case "library": Velmora.VelmoraGUI.FocusRing.Press(GameObject.Find("ChordsLibraryButton")!); break;
            case "strums": Velmora.VelmoraGUI.FocusRing.Press(GameObject.Find("StrummingMenuButton")!); break;
        }
        // Leaves time for the part to finish opening, so its texts are measured at their settled
        // size.
        host.StepSeconds(1.5f);
        Assert.True(Texts(host) > before, part + " did not open");
        List<string> small = SmallTexts(host, least);
        Assert.True(small.Count == 0, scene + " " + part + " at " + width + "x" + height + ": " + string.Join(", ", small));
    }
}
