/*
 * Drives the riff screen as a player would and checks what comes out. Nearly every test builds a
 * RiffRig, sends taps, presses or queued keys through its host and steps time so that they take
 * effect. Results are then read from the buttons' states and colours, from the model, riff and
 * strumming objects, and from the notes gathered in rig.Played. The layout tests compare
 * positions, scales and bounds instead, and the aspect test needs only a bare TestHost with a
 * camera. Input order matters throughout, since toggles and held keys carry state from one step to
 * the next.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Modes.Riff;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because the tests
/// reach the engine through statics such as GameObject.Find, Camera.main and
/// ChordsManager.Instance, which a test running alongside could change.
/// </summary>
[Collection("Engine")]
public sealed class RiffScreenTests
{
    /// <summary>
    /// Looks an object up by its scene name, so renaming a button object breaks the tests that ask
    /// for it. The ! operators check nothing at run time: a null from Find shows up as a null
    /// reference, not as a failed assertion.
    /// </summary>
    static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Reads the text a player sees, through the fixed child path LabelText/Canvas/Text; a button
    /// built with another hierarchy fails here.
    /// </summary>
    static string Label(Component button) => button.transform.Find("LabelText/Canvas/Text")!.GetComponent<TextRenderer>()!.text;

    [Fact]
    public void The_screen_offers_a_toggle_per_riff_and_the_twelve_roots_with_E_chosen()
    {
        using var rig = new RiffRig();
        MainMenuController menu = Velmora.Platform.Object.FindObjectOfType<MainMenuController>()!;
        // The ids run from 4 to 11 while the faces read 1 to 8, so neither can stand in for the
        // other.
        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11], menu.riffButtons.Select(b => b.Id));
        Assert.Equal(["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"], menu.chordsButtons.Select(Label));
        // A sharp is written # on the face but h in the object name and the enum, so A# is found
        // as ChordButton_Ah.
        Assert.Equal(RiffModel.Chords.Ah, Find<UIChordButton>("ChordButton_Ah").Chord);
        // Filtering all the root buttons and comparing with a list of one proves two things: E is
        // lit, and no other root is.
        Assert.Equal([RiffModel.Chords.E], menu.chordsButtons.Where(b => b.state == UIBaseButton.BUTTON_STATE.ENABLE).Select(b => b.Chord));
        Assert.Equal(0, rig.Model.HalfNoteAdd);
        // The chosen root reads dark on its lit face.
        Assert.Equal(RiffPlayerArt.LitText, Find<UIChordButton>("ChordButton_E").transform.Find("LabelText/Canvas/Text")!.GetComponent<TextRenderer>()!.color);
        Assert.Equal(RiffPlayerArt.Label, Find<UIChordButton>("ChordButton_F").transform.Find("LabelText/Canvas/Text")!.GetComponent<TextRenderer>()!.color);
    }

    [Fact]
    public void Tapping_a_root_chooses_it_and_a_riff_then_plays_in_its_hand_position()
    {
        using var rig = new RiffRig();
        rig.Host.Tap(Find<UIChordButton>("ChordButton_A").transform.position);
        // HalfNoteAdd counts semitones up from E: F 1, F# 2, G 3, G# 4, A 5.
        Assert.Equal(5, rig.Model.HalfNoteAdd);
        Assert.Equal(UIBaseButton.BUTTON_STATE.NORMAL, Find<UIChordButton>("ChordButton_E").state);

        rig.Host.Tap(Find<UIRiffButton>("RiffButton_5").transform.position);
        Assert.True(rig.Model.IsRiffPlaying);
        rig.Host.StepSeconds(0.5f);
        // Octave pumping on A: A1 on the E string at fret 5, A2 on the D string at fret 7.
        Assert.Equal((3, 5), (rig.Played[0].stringIndex, rig.Played[0].fret));
        // Only the first note has its place pinned; the octave may come anywhere within the half
        // second played.
        Assert.Contains((1, 7), rig.Played.Select(p => (p.stringIndex, p.fret)));
    }

    [Fact]
    public void A_riff_toggle_tapped_again_stops_its_riff_and_another_takes_its_place()
    {
        using var rig = new RiffRig();
        UIRiffButton four = Find<UIRiffButton>("RiffButton_4"), six = Find<UIRiffButton>("RiffButton_6");
        rig.Host.Tap(four.transform.position);
        Assert.Equal(UIBaseButton.BUTTON_STATE.ENABLE, four.state);
        // The state alone would not show that the button looks lit, so the sprite's tint is
        // checked too: activeColor when on, white when off.
        Assert.Equal(four.activeColor, four.SpriteRenderer!.color);
        rig.Host.Tap(six.transform.position);
        Assert.Equal(UIBaseButton.BUTTON_STATE.NORMAL, four.state);
        Assert.Equal(Color.white, four.SpriteRenderer!.color);
        // The pattern id is one less than the button's id, so RiffButton_6 gives 5.
        Assert.Equal(5, rig.Riff.currentRiffPatternId);
        rig.Host.Tap(six.transform.position);
        Assert.False(rig.Model.IsRiffPlaying);
        // The count is taken after the stop and compared a second later, so a note still sounding
        // from the riff's schedule would be caught.
        int played = rig.Played.Count;
        rig.Host.StepSeconds(1f);
        Assert.Equal(played, rig.Played.Count);
    }

    [Fact]
    public void The_riff_toggles_are_numbered_1_to_8_from_the_left_as_the_keys_that_toggle_them()
    {
        using var rig = new RiffRig();
        // Sorted by x because the claim is about left to right on screen, which the order of the
        // search result need not follow.
        List<UIRiffButton> onScreen = [.. Velmora.Platform.Object.FindObjectsOfType<UIRiffButton>().OrderBy(b => b.transform.position.x)];
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], onScreen.Select(Label));
        for (int key = 1; key <= 8; key++)
        {
            // Relies on the digit key codes being consecutive: Alpha0 + 3 is Alpha3.
            rig.Host.TapKey(KeyCode.Alpha0 + key);
            // Expects exactly one lit toggle after each key. Key 3 must light "3" and also put out
            // "2", which the round before left on.
            Assert.Equal([key.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                onScreen.Where(b => b.state == UIBaseButton.BUTTON_STATE.ENABLE).Select(Label));
        }
    }

    [Fact]
    public void Keys_hold_the_first_strumming_pattern_toggle_the_riffs_in_screen_order_and_sync_and_the_track()
    {
        using var rig = new RiffRig();
        // Queues only the key going down, so Space stays held over the 0.3 s that follow; a tap
        // would not test holding.
        rig.Host.Platform.QueueKey(KeyCode.Space, true);
        rig.Host.StepSeconds(0.3f);
        Assert.True(rig.Strumming.IsPlaying);
        rig.Host.Platform.QueueKey(KeyCode.Space, false);
        // The queued release needs a frame to be handled before the strumming can be seen to stop.
        rig.Host.Step();
        Assert.False(rig.Strumming.IsPlaying);

        rig.Host.TapKey(KeyCode.Alpha2);
        Assert.Equal(UIBaseButton.BUTTON_STATE.ENABLE, Find<UIRiffButton>("RiffButton_5").state);
        Assert.True(rig.Model.IsRiffPlaying);
        // Key 2 reaches the second toggle from the left, RiffButton_5, whose pattern id is 4.
        Assert.Equal(4, rig.Riff.currentRiffPatternId);
        rig.Host.TapKey(KeyCode.Alpha2);
        Assert.False(rig.Model.IsRiffPlaying);

        rig.Host.TapKey(KeyCode.S);
        Assert.True(rig.Model.IsSyncOn);
        Assert.Equal(UIBaseButton.BUTTON_STATE.ENABLE, Find<UISyncButton>("SyncButton").state);
        rig.Host.TapKey(KeyCode.B);
        Assert.True(rig.Model.IsBackMusicOn);
        rig.Host.TapKey(KeyCode.B);
        Assert.False(rig.Model.IsBackMusicOn);
    }

    [Fact]
    public void Sync_and_backing_track_toggles_reach_the_model_and_leaving_turns_the_track_off()
    {
        using var rig = new RiffRig();
        // A tempo different from the track's 102 makes both the change and the return to 90
        // visible.
        rig.App.Settings.SetValue(Settings.SettingsValuesNames.Tempo, 90);
        rig.Host.Tap(Find<UISyncButton>("SyncButton").transform.position);
        Assert.True(rig.Model.IsSyncOn);
        rig.Host.Tap(Find<UIBackgroundMusicButton>("BackgroundMusicButton").transform.position);
        Assert.True(rig.Model.IsBackMusicOn);
        Assert.Equal(102, rig.App.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        Assert.Equal(102, rig.Model.tempo);
        Assert.True(GuitarAudioManager.isBackMusicPlaying);
        // Sets the flag again while it is already on. If that took the current 102 as the tempo to
        // go back to, the last assertion would find 102 instead of 90.
        rig.Model.IsBackMusicOn = true;

        rig.App.LoadScene(GameManager.Scenes.SoloModeScene, false);
        rig.Host.Step(3);
        Assert.False(rig.Model.IsBackMusicOn);
        Assert.False(GuitarAudioManager.isBackMusicPlaying);
        Assert.Equal(90, rig.App.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
    }

    [Fact]
    public void Quitting_with_the_backing_track_on_keeps_the_players_own_tempo_on_disk()
    {
        using var rig = new RiffRig();
        rig.App.Settings.SetValue(Settings.SettingsValuesNames.Tempo, 90);
        rig.Host.Tap(Find<UIBackgroundMusicButton>("BackgroundMusicButton").transform.position);
        Assert.Equal(102, rig.App.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        // The exit pop-up's quit saves the settings as they stand, the track still on.
        rig.App.SaveSettings();
        // Settings.Load below reads the store afresh, so pending writes must be finished first or
        // it could see older values.
        Velmora.Platform.KeyValueStore.WaitForWrites();

        Assert.Equal(90, Settings.Load().GetIntValue(Settings.SettingsValuesNames.Tempo));
        // The running program still plays at the track's tempo.
        Assert.Equal(102, rig.App.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
    }

    [Fact]
    public void Holding_a_strumming_button_plays_its_pattern_until_the_finger_lifts()
    {
        using var rig = new RiffRig();
        rig.Host.Tap(Find<UIStrummingMenuButton>("StrummingMenuButton").transform.position);
        // The button's place is read only after 0.4 s, so that the opened menu has time to settle
        // before the press is aimed at it.
        rig.Host.StepSeconds(0.4f);
        UIStrummingButton pick = Find<UIStrummingButton>("Strumming3Button");
        rig.Host.Press(pick.transform.position);
        Assert.True(rig.Strumming.IsPlaying);
        Assert.True(rig.Strumming.playInactiveStrings);
        rig.Host.StepSeconds(1f);
        rig.Host.Release();
        Assert.False(rig.Strumming.IsPlaying);
        Assert.True(rig.Played.Count >= 3);
    }

    [Fact]
    public void Pick_with_no_chord_chosen_plays_the_open_E_root_on_beats_1_and_3()
    {
        using var rig = new RiffRig();
        // With no active chord the pattern has to take its notes from the chosen root, which is E
        // on a fresh screen.
        ChordsManager.Instance!.ActiveChord = null;
        int tempo = rig.App.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
        rig.Host.Tap(Find<UIStrummingMenuButton>("StrummingMenuButton").transform.position);
        rig.Host.StepSeconds(0.4f);
        rig.Played.Clear();
        rig.Host.Press(Find<UIStrummingButton>("Strumming3Button").transform.position);
        // Holds for one bar of four beats and a little more. At a tempo of 120 that is 4 * 60 /
        // 120 = 2 s plus 0.1 s, enough for the eight notes compared below.
        rig.Host.StepSeconds(4 * 60f / tempo + 0.1f);
        rig.Host.Release();

        // Roots on the beats 1 and 3, the G string on 2 and 4, the D string between them: the chord of the root E.
        Assert.Equal([(3, 0), (1, 2), (0, 0), (1, 2), (3, 0), (1, 2), (0, 0), (1, 2)], rig.Played.Take(8).Select(p => (p.stringIndex, p.fret)));
        // Notes 0 and 4 are the roots on beats 1 and 3, two beats apart. At a tempo of 120 that is
        // one second, or RATE samples, with one sample allowed either way for rounding.
        Assert.InRange(rig.Played[4].sample - rig.Played[0].sample, 2 * 60.0 / tempo * RiffRig.RATE - 1, 2 * 60.0 / tempo * RiffRig.RATE + 1);
    }

    [Fact]
    public void Mirroring_swaps_the_sides_and_flipping_twice_returns_them_and_stores_false()
    {
        using var rig = new RiffRig();
        MainMenuController menu = Velmora.Platform.Object.FindObjectOfType<MainMenuController>()!;
        Vector3 riff = menu.riffContainer!.localPosition, chords = menu.chordsContainer!.localPosition;
        menu.Flip();
        Assert.True(rig.App.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
        Assert.Equal(riff.x + MainMenuController.MIRROR_SHIFT, menu.riffContainer.localPosition.x, 4);
        Assert.Equal(chords.x - MainMenuController.MIRROR_SHIFT, menu.chordsContainer.localPosition.x, 4);
        // The two sides change places on screen.
        Assert.Equal(-riff.x, menu.riffContainer.localPosition.x, 2);
        menu.Flip();
        Assert.False(rig.App.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
        // Compares whole vectors, so the two flips must leave y and z as they were and not only
        // undo the shift in x.
        Assert.Equal(riff, menu.riffContainer.localPosition);
        Assert.Equal(chords, menu.chordsContainer.localPosition);
    }

    /// <summary>
    /// At 2:1 the menu goes to 0.777 and its backing to 1.223. The backing is a child of the menu,
    /// so its net scale is 0.777 * 1.223, about 0.95. At 16:9 and narrower both stay at 1, and 4:1
    /// expects the same change as 2:1.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.223f)]
    [InlineData(16f / 9f, 0f)]
    [InlineData(4f / 3f, 0f)]
    [InlineData(4f, 0.223f)]
    public void The_strumming_menu_shrinks_on_screens_wider_than_16_9_and_its_backing_grows(float aspect, float change)
    {
        using var host = new TestHost();
        Camera cam = host.AddMainCamera();
        cam.aspect = aspect;
        var menu = new GameObject("StrummingMenu");
        var sprite = new GameObject("Sprite");
        sprite.transform.SetParent(menu.transform, false);
        StrummingMenuRelativeScale scale = menu.AddComponent<StrummingMenuRelativeScale>();
        // The camera must be set, and the Sprite child attached, before TransformObject runs,
        // since it works from the one and rescales the other.
        scale.mainCamera = cam;
        scale.TransformObject();
        Assert.Equal(1f - change, menu.transform.localScale.x, 2);
        Assert.Equal(1f - change, menu.transform.localScale.y, 2);
        // Past 2:1 the shrink stops where it was: a flatter window keeps the 16:9 height and squeezes nothing.
        Assert.Equal(1f + change, sprite.transform.localScale.x, 2);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1680, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_rows_stay_in_view_above_the_neck_and_the_strumming_row_below_it_whatever_the_window(int width, int height)
    {
        using var rig = new RiffRig(width: width, height: height);
        rig.Host.Step(2);
        Camera cam = Camera.main!;
        // The orthographic size is half the view's height, so adding it to and taking it from the
        // camera's y gives the two edges.
        float top = cam.transform.position.y + cam.orthographicSize, bottom = cam.transform.position.y - cam.orthographicSize;
        float neckTop = ChordGuitarStage.GUITAR_Y + ChordGuitarStage.BOARD_HALF_HEIGHT;
        MainMenuController menu = Velmora.Platform.Object.FindObjectOfType<MainMenuController>()!;
        // Copies the riff buttons into a new list, so the additions below leave the menu's own
        // collection alone.
        var buttons = new List<UIBaseButton>(menu.riffButtons);
        buttons.AddRange(menu.chordsButtons);
        buttons.Add(Find<UISyncButton>("SyncButton"));
        foreach (UIBaseButton b in buttons)
        {
            Bounds box = b.SpriteRenderer!.bounds;
            // The tolerance of 0.001 lets a button touch an edge exactly without failing on float
            // rounding.
            Assert.True(box.max.y <= top + 1e-3f && box.min.y >= neckTop - 1e-3f, b.gameObject.name + " at " + box.min.y + ".." + box.max.y + " outside " + neckTop + ".." + top);
        }
        Bounds strum = Find<UIStrummingMenuButton>("StrummingMenuButton").SpriteRenderer!.bounds;
        Assert.InRange(strum.min.y, bottom, top);
        // Four strings spread evenly about GUITAR_Y lie 0.5 and 1.5 spacings from it, so the
        // lowest one is 1.5 spacings down.
        Assert.True(strum.max.y <= ChordGuitarStage.GUITAR_Y - 1.5f * ChordGuitarStage.STRING_SPACING, "the strumming row reaches the lowest string");
    }
}
