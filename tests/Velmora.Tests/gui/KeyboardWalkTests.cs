/*
 * Drives the program through simulated key presses on a TestHost and checks the scene, focus,
 * panel or text that results. The keyboard walks first let Settle clear whatever opens at the
 * start, then reach other scenes through ChooseFromMenu and WaitFor. The later classes press
 * buttons through FocusRing.Press and check stored chords, label sizes and the notice bubble.
 * State lives in statics such as FocusRing.Instance, GameManager.Instance and SceneManager, so a
 * host must exist before they are read, and the shared "Engine" collection keeps these classes
 * from running in parallel.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

/// <summary>The program driven by the keys alone, started the way the program starts.</summary>
[Collection("Engine")]
public sealed class KeyboardWalkTests
{
    static GameObject? Focused => FocusRing.Instance?.Focused?.gameObject;

    static string Active => SceneManager.GetActiveScene().name;

    /// <summary>
    /// An item without text gives an empty string, so it simply fails to match a menu label and the
    /// search goes on to the next item.
    /// </summary>
    static string LabelOf(GameObject go) => go.GetComponentInChildren<TextRenderer>(true)?.text ?? "";

    /// <summary>
    /// Clears the way for the keys of a test: an open tutorial or popup would otherwise take them.
    /// It has to run before the first menu choice, and WaitFor runs it again for the scene it
    /// arrives in.
    /// </summary>
    static void Settle(TestHost host)
    {
        host.StepSeconds(2.5f);
        if (TutorialManager.IsActive())
        {
            // The first start's tutorial starts on "Next": Enter turns its pages to the end.
            for (int i = 0; i < 12 && TutorialManager.IsActive(); i++)
            {
                // Enter turns one page and two frames let the change take hold. Twelve presses are
                // the limit, so a tutorial that never ends fails the assertion below instead of
                // hanging the test.
                host.TapKey(KeyCode.Return);
                host.Step(2);
            }
            Assert.False(TutorialManager.IsActive());
        }
        // Escape is sent only when the popup is really up, because on a bare Solo mode scene the
        // same key opens the quit question.
        if (RateUsPopUp.Current is not null)
        {
            host.TapKey(KeyCode.Escape);
            host.Step(2);
        }
    }

    /// <summary>F10, then Down until the ring is on the item of that label, then Enter.</summary>
    static void ChooseFromMenu(TestHost host, string label)
    {
        // From wherever the ring was: F10 on a menu the ring is in would fold it.
        FocusRing.Instance!.Hide();
        host.TapKey(KeyCode.F10);
        host.StepSeconds(1f);
        // The label is compared before each press, so an item that already has the ring needs no
        // Down. The match is exact and at most ten steps are made; if the label is not found, the
        // assertion reports the parent, name and text of the item where the ring stopped.
        for (int i = 0; i < 10 && LabelOf(Focused!) != label; i++) host.TapKey(KeyCode.DownArrow);
        Assert.True(label == LabelOf(Focused!), Focused!.transform.parent?.name + "/" + Focused.name + " '" + LabelOf(Focused) + "'");
        host.TapKey(KeyCode.Return);
    }

    /// <summary>
    /// Steps up to 900 frames for a scene change, stopping on the first frame the scene is active,
    /// then settles it so that the caller can send keys at once.
    /// </summary>
    static void WaitFor(TestHost host, string scene)
    {
        for (int i = 0; i < 900 && Active != scene; i++) host.Step();
        Assert.Equal(scene, Active);
        Settle(host);
    }

    [Fact]
    public void Solo_mode_a_setting_the_game_and_back_and_the_riff_player_by_keys_alone()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        Settle(host);

        ChooseFromMenu(host, "Settings");
        host.StepSeconds(1f);
        SettingsPanel panel = SettingsPanel.Existing!;
        Assert.True(panel.IsShown);
        host.TapKey(KeyCode.Tab);
        // Tab is pressed once to move into the panel, then up to 20 times more until the focused
        // object carries a UISlider. Whichever slider comes first is used, so the test does not
        // depend on the order of the settings.
        for (int i = 0; i < 20 && Focused!.GetComponent<UISlider>() is null; i++) host.TapKey(KeyCode.Tab);
        UISlider slider = Focused!.GetComponent<UISlider>()!;
        float before = slider.Value;
        // The comparison is strict, so the slider found must not start at its lowest value.
        host.TapKey(KeyCode.LeftArrow);
        Assert.True(slider.Value < before);
        host.TapKey(KeyCode.Escape);
        host.StepSeconds(1f);
        Assert.False(panel.IsShown);

        ChooseFromMenu(host, "Rhythm game");
        // The menu item may lead straight to the game or to the song list first. Both count as
        // arrival here, and on the list Enter starts the focused song.
        for (int i = 0; i < 900 && Active != GuitarGame.Game.DemoGuitarScene.NAME && Active != GuitarGame.Library.SongListScene.NAME; i++) host.Step();
        if (Active == GuitarGame.Library.SongListScene.NAME)
        {
            host.StepSeconds(0.5f);
            host.TapKey(KeyCode.Return);
            for (int i = 0; i < 900 && Active != GuitarGame.Game.DemoGuitarScene.NAME; i++) host.Step();
        }
        Assert.Equal(GuitarGame.Game.DemoGuitarScene.NAME, Active);
        host.StepSeconds(2f);
        // Paused by Escape, and Backspace goes back to the bass.
        host.TapKey(KeyCode.Escape);
        host.StepSeconds(0.5f);
        host.TapKey(KeyCode.Backspace);
        // The way back has the same fork: Backspace may land on the song list, and then Escape
        // leaves it for Solo mode.
        for (int i = 0; i < 900 && Active != SoloModeScene.NAME && Active != GuitarGame.Library.SongListScene.NAME; i++) host.Step();
        if (Active == GuitarGame.Library.SongListScene.NAME)
        {
            host.StepSeconds(0.5f);
            host.TapKey(KeyCode.Escape);
        }
        WaitFor(host, SoloModeScene.NAME);

        ChooseFromMenu(host, "Riffs");
        WaitFor(host, RiffPlayerScene.NAME);
    }

    [Fact]
    public void Solo_modes_menu_opens_chord_mode_too()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        Settle(host);
        ChooseFromMenu(host, "Chords");
        WaitFor(host, ChordModeScene.NAME);
    }

    [Fact]
    public void Chord_mode_by_keys_a_chord_button_and_the_way_to_Solo_mode_and_out()
    {
        using TestHost host = TestHost.StartProgram(ChordModeScene.NAME);
        Settle(host);
        ChordsManager chords = GameManager.Instance!.ChordsManager!;
        // The ring is placed by hand, so the result of Down does not depend on where it starts.
        // Down from ChordButton5 reaches ChordButton4: the numbers fall on the way down.
        Assert.True(FocusRing.FocusOn(GameObject.Find("ChordButton5")!));
        host.TapKey(KeyCode.DownArrow);
        Assert.Equal("ChordButton4", Focused!.name);
        host.TapKey(KeyCode.Return);
        host.Step(3);
        Assert.NotNull(chords.ActiveChord);
        FocusRing.Instance!.Hide();

        ChooseFromMenu(host, "Solo mode");
        WaitFor(host, SoloModeScene.NAME);

        // And out: the quit question opens on "Yes".
        host.TapKey(KeyCode.Escape);
        host.Step(2);
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Fret_numbers_in_the_menu_say_whether_they_are_shown()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        Settle(host);
        SoloModeGUIManager gui = Velmora.Platform.Object.FindObjectOfType<SoloModeGUIManager>()!;
        Assert.True(gui.FretNumbersShown);
        // The label names the present state and choosing it flips that state. As ChooseFromMenu
        // needs an exact match, finding "Fret numbers: off" on the second visit also proves that
        // the text followed the flag.
        ChooseFromMenu(host, "Fret numbers: on");
        host.StepSeconds(1f);
        Assert.False(gui.FretNumbersShown);
        ChooseFromMenu(host, "Fret numbers: off");
        host.StepSeconds(1f);
        Assert.True(gui.FretNumbersShown);
    }

    [Fact]
    public void Any_key_skips_the_splash_on_the_way_to_the_game()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        Settle(host);
        ChooseFromMenu(host, "Rhythm game");
        // Stepped one frame at a time, because the splash leaves by itself and a longer step could
        // pass over it.
        for (int i = 0; i < 600 && Active != DemoGuitarSplashScene.NAME; i++) host.Step();
        Assert.Equal(DemoGuitarSplashScene.NAME, Active);
        host.Step(2);
        host.TapKey(KeyCode.Space);
        // Well before the splash's own second is up.
        for (int i = 0; i < 20 && Active == DemoGuitarSplashScene.NAME; i++) host.Step();
        Assert.NotEqual(DemoGuitarSplashScene.NAME, Active);
    }

    [Fact]
    public void The_riff_players_root_is_chosen_by_arrows_and_Enter()
    {
        using TestHost host = TestHost.StartProgram(RiffPlayerScene.NAME);
        Settle(host);
        Assert.True(FocusRing.FocusOn(GameObject.Find("ChordButton_C")!));
        host.TapKey(KeyCode.RightArrow);
        host.TapKey(KeyCode.RightArrow);
        Assert.Equal("ChordButton_D", Focused!.name);
        host.TapKey(KeyCode.Return);
        host.Step(2);
        // Looks at a second button as well, so a choice that enabled all the roots would fail.
        Assert.Equal(UIBaseButton.BUTTON_STATE.ENABLE, Focused.GetComponent<UIBaseButton>()!.state);
        Assert.Equal(UIBaseButton.BUTTON_STATE.NORMAL, GameObject.Find("ChordButton_E")!.GetComponent<UIBaseButton>()!.state);
    }

    [Fact]
    public void The_metronome_gives_the_back_key_back_as_soon_as_it_closes()
    {
        using TestHost host = TestHost.StartProgram(ChordModeScene.NAME);
        Settle(host);
        FocusRing.Press(GameObject.Find("metronomeOFF")!);
        host.StepSeconds(1.5f);
        Assert.True(Velmora.Metronome.MetronomGUIController.TakesEscape);
        host.TapKey(KeyCode.Escape);
        host.Step();
        // Closed for the back key at once, though the panel is still folding into its icon.
        Assert.False(Velmora.Metronome.MetronomGUIController.TakesEscape);
    }
}

/// <summary>
/// Runs the program twice over one set of stored data: the first run chooses a chord, its data
/// folder is copied, and the second run starts on the copy and must show the same chord. The other
/// test checks that a long name fits its button.
/// </summary>
[Collection("Engine")]
public sealed class ChordHeaderAfterRestartTests
{
    [Fact]
    public void After_a_restart_the_header_names_the_chord_chosen_before()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-header-" + Guid.NewGuid().ToString("N"));
        string chosen;
        TestHost host = TestHost.StartProgram(ChordModeScene.NAME);
        try
        {
            host.StepSeconds(2.5f);
            if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
            host.Step();
            FocusRing.Press(GameObject.Find("ChordButton4")!);
            host.StepSeconds(0.5f);
            chosen = GameManager.Instance!.ChordsManager!.ActiveChord!.FullName;
            // Has to come before the copy; a write still under way could leave the chosen chord
            // out of it.
            KeyValueStore.WaitForWrites();
            // The stored documents of this run are the next start's.
            CopyFolder(host.DataFolder, folder);
        }
        finally { host.Dispose(); }
        using TestHost again = TestHost.StartProgram(ChordModeScene.NAME, dataFolder: folder);
        again.StepSeconds(2.5f);
        // The restored chord and the header text are checked separately, since the chord could be
        // restored without the header being refreshed.
        Assert.Equal(chosen, GameManager.Instance!.ChordsManager!.ActiveChord?.FullName);
        Assert.Equal(chosen, GameObject.Find("ChordName")!.GetComponent<TextRenderer>()!.text);
    }

    [Theory]
    [InlineData(1280, 720, 11f)]
    [InlineData(640, 360, 8f)]
    public void A_long_chord_name_fits_its_button_and_stays_readable(int width, int height, float least)
    {
        using TestHost host = TestHost.StartProgram(ChordModeScene.NAME, width: width, height: height);
        host.StepSeconds(2.5f);
        ChordButton button = GameObject.Find("ChordButton0")!.GetComponent<ChordButton>()!;
        button.Chord = Velmora.Tests.Modes.Chord.ChordScene.Make("-1;6;5;3;-1;-1", key: "D#", name: "maj7");
        host.Step();
        TextRenderer label = button.text!;
        Assert.Equal("D#maj7", label.text);
        // Estimates the width as 0.6 of the character size per letter. "D#maj7" has 6 letters, so
        // 3.6 times the character size must not exceed the width of the button's collider.
        Assert.True(label.text.Length * 0.6f * label.characterSize <= button.GetComponent<BoxCollider2D>()!.size.x, "the name runs off its button");
        Assert.True(Velmora.Tests.App.TextSizeTests.SmallTexts(host, least).Count == 0, string.Join(", ", Velmora.Tests.App.TextSizeTests.SmallTexts(host, least)));
    }

    /// <summary>
    /// Creates the folders first so that each file has a place to go. It runs while the first host
    /// is still alive, and files ending in .lock are left behind.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(".lock")) File.Copy(file, file.Replace(from, to), true);
    }
}

[Collection("Engine")]
public sealed class LinkBubbleTests
{
    [Fact]
    public void A_link_no_browser_can_open_says_so_in_a_bubble()
    {
        using TestHost host = TestHost.StartProgram(CreditsScene.NAME);
        host.StepSeconds(1f);
        // Stands in for a system without a browser by making the opener throw. The opener is
        // static, so the finally block clears it again for the tests that follow.
        Application.urlOpener = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        try
        {
            FocusRing.Press(GameObject.Find("UIVelmoraButton")!);
            host.Step(3);
            Assert.Equal(AppLinks.CANNOT_OPEN, NoticeBubble.Current?.Text);
            Assert.Contains(host.Log.Entries, e => e.Message.Contains("failed"));
            // Half a second beyond the display time leaves room for the bubble to go away.
            host.StepSeconds(NoticeBubble.SHOWN_SECONDS + 0.5f);
            Assert.Null(NoticeBubble.Current);
        }
        finally { Application.urlOpener = null; }
    }
}
