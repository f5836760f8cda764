/*
 * Drives the chord mode screen through a simulated host and checks what a player would see: layout
 * at several window sizes, the small chord diagram, left-handed mirroring and the back key. Each
 * test builds its own ChordScene, which loads the scene and closes the tutorial and rating pop-up,
 * then taps world positions and reads the live objects back by name or type. Some effects are
 * visible straight after a tap, while others are read only after the host has stepped some frames.
 * The using declaration disposes the scene when the test ends, so objects found through Gui, Panel
 * or GameObject.Find belong to that test alone.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Modes.Chord;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that because they
/// share static state such as GameManager.Instance, Input.touchSupported and Camera.main.
/// </summary>
[Collection("Engine")]
public sealed class ChordModeScreenTests
{
    /// <summary>
    /// Looked up afresh on each access, because every test loads a new scene and a cached object
    /// would belong to an earlier one. Usable only while a ChordScene is alive.
    /// </summary>
    static ChordModeGUIManager Gui => Velmora.Platform.Object.FindObjectOfType<ChordModeGUIManager>()!;
    static ChordsPanel Panel => Velmora.Platform.Object.FindObjectOfType<ChordsPanel>()!;

    /// <summary>
    /// The sizes are 16:9 or 4:3, none flatter than 16:9, so the fixed width holds for them.
    /// Flatter windows follow another rule, which the next test covers.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    public void The_camera_shows_exactly_20_48_units_across_and_everything_stays_on_screen(int width, int height)
    {
        using var scene = new ChordScene(width: width, height: height);
        Camera cam = Camera.main!;
        // orthographicSize is half the view's height, so twice that times the aspect is the full
        // width. At 1280x720 the half height comes to 20.48 / (2 * 1.7778) = 5.76, at 800x600 to
        // 7.68.
        Assert.Equal(20.48f, 2f * cam.orthographicSize * cam.aspect, 3);
        Assert.Equal(new Vector3(0f, -2.2f, -100f), cam.transform.position);
        // The camera's centre lies at y = -2.2, so the edges are not symmetric about zero: at 16:9
        // the top is 3.56 and the bottom -7.96.
        float top = -2.2f + cam.orthographicSize, bottom = -2.2f - cam.orthographicSize;
        foreach (ChordButton b in Panel.chordButtons)
        {
            // The array also holds inactive buttons, which are not on the screen and must not be
            // measured.
            if (!b.gameObject.activeSelf) continue;
            Bounds r = b.SpriteRenderer!.bounds;
            // Clear of the bottom edge and of the header, not touching them.
            Assert.InRange(r.min.y, bottom + 0.25f, top - ChordModeLayout.HEADER_HEIGHT);
            Assert.InRange(r.max.y, bottom, top - ChordModeLayout.HEADER_HEIGHT - 0.25f);
            // The camera stands at x = 0, so the right edge is half of 20.48.
            Assert.InRange(r.max.x, 0f, 10.24f);
        }
        Bounds menu = GameObject.Find("DownMenuButton")!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.InRange(menu.max.y, 0f, top);
        Assert.InRange(menu.max.x, 0f, 10.24f);
        // The strings lie within the view.
        Assert.All(scene.Controller.Strings, s => Assert.InRange(s.startPosition.y, bottom, top));
    }

    /// <summary>
    /// 1280x400 has an aspect of 3.2 and 2560x1080 about 2.37, both flatter than 16:9. With a fixed
    /// width of 20.48 the first would leave a half height of only 3.2 and squeeze the controls
    /// together.
    /// </summary>
    [Theory]
    [InlineData(ChordModeScene.NAME, 640, 360)]
    [InlineData(ChordModeScene.NAME, 1280, 400)]
    [InlineData(ChordModeScene.NAME, 2560, 1080)]
    [InlineData(RiffPlayerScene.NAME, 640, 360)]
    [InlineData(RiffPlayerScene.NAME, 1280, 400)]
    [InlineData(RiffPlayerScene.NAME, 2560, 1080)]
    public void From_the_smallest_window_to_a_flat_one_every_control_and_string_stays_in_view_and_apart(string sceneName, int width, int height)
    {
        using var scene = new ChordScene(sceneName, width, height);
        Camera cam = Camera.main!;
        float s = cam.orthographicSize, halfWidth = s * cam.aspect;
        Vector3 c = cam.transform.position;
        // World y points up, so the rectangle's y is the bottom edge of the view and y + height
        // the top.
        var view = new Rect(c.x - halfWidth, c.y - s, halfWidth * 2f, s * 2f);
        // A flatter view than 16:9 keeps the 16:9 height.
        Assert.True(s >= ChordModeCamera.SizeFor(16f / 9f) - 1e-4f, "half height " + s);

        var controls = new List<(string name, Rect box)>();
        foreach (UIBaseButton b in Velmora.Platform.Object.FindObjectsOfType<UIBaseButton>())
        {
            // Only buttons that are really drawn count: an inactive one, or one without an enabled
            // sprite, can neither be cut off nor cover another.
            if (!b.gameObject.activeInHierarchy || b.gameObject.GetComponent<SpriteRenderer>() is not SpriteRenderer face || !face.enabled) continue;
            // The fold-out menu's entries lie over the screen only while it is open.
            if (b.transform.parent?.gameObject.name == "DownMenuButtons") continue;
            controls.Add((b.gameObject.name, Velmora.Tests.App.LayoutAssert.Box(face.bounds)));
        }
        Assert.NotEmpty(controls);
        foreach ((string name, Rect box) in controls)
            Assert.True(Velmora.Tests.App.LayoutAssert.Inside(box, view), name + " " + box + " is cut off by the view " + view);
        // j starts after i, so a pair is compared once and no control is compared with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(Velmora.Tests.App.LayoutAssert.Overlap(controls[i].box, controls[j].box), controls[i].name + " overlaps " + controls[j].name);
        Assert.All(scene.Controller.Strings, str => Assert.InRange(str.startPosition.y, view.y, view.y + view.height));
    }

    /// <summary>
    /// The expected dots are indices into the positions as written, lowest string first: in "x x x
    /// 3 2 0" the frets 3 and 2 stand at indices 3 and 4. The open string counts as fret 0, so that
    /// chord moves the diagram to 0, not to 2. A lowest fret of 20 is held at 16, and a chord with
    /// no sounding string ends up there too.
    /// </summary>
    [Theory]
    [InlineData("x x x 3 2 0", 0, new[] { 3, 4 })]
    [InlineData("x x 0 0 0 0", 0, new int[0])]
    [InlineData("x x x x x x", 16, new int[0])]
    [InlineData("x x 20 22 22 20", 16, new[] { 2, 3, 4, 5 })]
    [InlineData("x x 5 7 7 5", 5, new[] { 2, 3, 4, 5 })]
    public void The_diagram_moves_to_the_chord_s_first_fret_at_most_16_and_shows_a_dot_per_fretted_string(string positions, int movedTo, int[] dots)
    {
        using var scene = new ChordScene();
        ChordsModeSmallGuitar diagram = Velmora.Platform.Object.FindObjectOfType<ChordsModeSmallGuitar>()!;
        Velmora.Guitar.Chord chord = ChordScene.Make(positions);
        scene.Chords.ActiveChord = chord;
        // No step lies between setting the chord and this check, so the diagram must follow the
        // change at once.
        Assert.Same(chord, diagram.ShownChord);
        Assert.Equal(diagram.GetTransformPositionX(movedTo), diagram.transform.position.x, 4);
        // Pairs each finger with its index before filtering, so the indices of the shown dots
        // survive the Where.
        int[] shown = diagram.fingers.Select((f, i) => (f, i)).Where(p => p.f.IsShown).Select(p => p.i).ToArray();
        Assert.Equal(dots, shown);
        foreach (int i in dots)
            Assert.Equal(diagram.CalculateFingerPosition(i, chord.FretPositions[i]), (Vector2)diagram.fingers[i].transform.localPosition);
        // Frets 0 and 1 share the nut's placement; above them the fret's own left wire meets the left edge.
        Assert.Equal(diagram.GetTransformPositionX(0), diagram.GetTransformPositionX(1));
        // A higher fret gives a smaller x: the diagram slides left as the chord moves up the neck.
        Assert.True(diagram.GetTransformPositionX(8) < diagram.GetTransformPositionX(5));
    }

    [Fact]
    public void The_diagram_shows_the_chord_being_played_the_chord_browsed_while_browsing_and_no_dots_with_no_chord()
    {
        using var scene = new ChordScene();
        ChordsModeSmallGuitar diagram = Velmora.Platform.Object.FindObjectOfType<ChordsModeSmallGuitar>()!;
        // A local function rather than a value, so the dots are examined anew at each check below.
        bool AnyDot() => diagram.fingers.Any(f => f.IsShown);
        // The screen opens with "No chord": no dot may suggest one is held.
        Assert.Null(scene.Chords.ActiveChord);
        Assert.False(AnyDot());

        ChordButton e7 = Panel.chordButtons.First(b => b.Chord?.Id == "E;7;1");
        scene.Host.Tap(e7.transform.position);
        Assert.Equal("E;7;1", diagram.ShownChord?.Id);
        Assert.True(AnyDot());
        // Tapping the chord that is already on switches it off, which leaves no active chord for
        // the rest of the test.
        scene.Host.Tap(e7.transform.position);
        Assert.False(AnyDot());

        scene.Host.Tap(GameObject.Find("ChordsLibraryButton")!.transform.position);
        scene.Host.Step();
        Assert.True(Panel.IsOpen());
        // Key and name are set separately, and the diagram is read after one frame, when both are
        // in place. An id is key, name and derivation joined by semicolons.
        Panel.LibaryKeyNote = "B";
        Panel.LibaryChordName = "sus4";
        scene.Host.Step();
        Assert.Equal("B;sus4;1", diagram.ShownChord?.Id);
        Assert.True(AnyDot());
        Panel.Close();
        scene.Host.Step();
        // With the browser closed the diagram returns to the active chord. E7 was switched off
        // above, so there is none to show.
        Assert.Null(diagram.ShownChord);
        Assert.False(AnyDot());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void The_diagram_s_fret_numbers_sit_above_it_not_over_the_big_neck(int width, int height)
    {
        using var scene = new ChordScene(width: width, height: height);
        Transform diagram = GameObject.Find("ChordsModeSmallGuitar")!.transform;
        Bounds board = diagram.Find("Board")!.gameObject.GetComponent<SpriteRenderer>()!.bounds;
        Camera cam = Camera.main!;
        float top = cam.transform.position.y + cam.orthographicSize;
        TextRenderer[] numbers = diagram.Find("FretNumbers")!.GetComponentsInChildren<TextRenderer>(true);
        Assert.NotEmpty(numbers);
        // Both ends of a number must lie between the board's upper edge and the top of the view,
        // so it neither covers the board nor runs off the screen.
        foreach (TextRenderer n in numbers)
        {
            Bounds b = Velmora.Utils.RendererBounds.OfText(n);
            Assert.InRange(b.min.y, board.max.y, top);
            Assert.InRange(b.max.y, board.max.y, top);
        }
    }

    [Fact]
    public void Left_handed_play_moves_the_menu_to_the_left_edge_mirrored_and_the_setting_is_kept()
    {
        using var scene = new ChordScene();
        Transform menu = GameObject.Find("DownMenu")!.transform;
        // The view reaches 10.24 to either side, so beyond 9 means close to the edge.
        Assert.True(menu.position.x > 9f);
        scene.Host.Tap(GameObject.Find("DownMenuButton")!.transform.position);
        Assert.True(Gui.IsMenuDown);
        scene.Host.Tap(GameObject.Find("LefthandedButton")!.transform.position);
        scene.Host.Step();
        Assert.True(scene.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
        Assert.True(menu.position.x < -9f);
        // Passing true includes inactive renderers, so hidden parts of the menu must be mirrored
        // as well.
        Assert.All(menu.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.True(r.flipX));
        // The menu's column hangs towards the middle and stays on screen.
        Assert.All(GameObject.Find("GUI/DownMenu/DownMenuButtons")!.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.True(r.bounds.min.x > -10.24f));

        // The button is looked up again because mirroring has moved it. The menu is not reopened
        // in between.
        scene.Host.Tap(GameObject.Find("LefthandedButton")!.transform.position);
        scene.Host.Step();
        Assert.False(scene.Settings.GetBoolValue(Settings.SettingsValuesNames.ChordModeFlip));
        Assert.True(menu.position.x > 9f);
    }

    [Fact]
    public void A_stored_left_handed_setting_opens_the_screen_mirrored()
    {
        // ChordScene runs this callback before it loads the scene, so the screen finds the setting
        // already stored when it opens.
        using var scene = new ChordScene(settings: s => s.SetValue(Settings.SettingsValuesNames.ChordModeFlip, true));
        Assert.True(Gui.IsFlipped);
        Assert.True(GameObject.Find("DownMenu")!.transform.position.x < -9f);
    }

    [Fact]
    public void The_back_key_closes_the_rate_pop_up_the_browser_the_settings_and_the_menu_then_asks_before_leaving()
    {
        using var scene = new ChordScene();
        scene.Host.Tap(GameObject.Find("ChordsLibraryButton")!.transform.position);
        Assert.True(Panel.IsOpen());
        scene.Host.Tap(GameObject.Find("DownMenuButton")!.transform.position);
        // While the browser is open, a tap on the menu button must not unfold the menu.
        Assert.False(Gui.IsMenuDown);

        RateUsManager.Show();
        scene.Host.Step();
        scene.Host.TapKey(KeyCode.Escape);
        scene.Host.Step();
        Assert.Null(RateUsPopUp.Current);
        // One press closes only the pop-up on top, and the browser beneath it needs a press of its
        // own.
        Assert.True(Panel.IsOpen());
        scene.Host.TapKey(KeyCode.Escape);
        Assert.False(Panel.IsOpen());
        scene.Host.Tap(GameObject.Find("DownMenuButton")!.transform.position);
        Assert.True(Gui.IsMenuDown);
        scene.Host.Tap(GameObject.Find("GUI/DownMenu/DownMenuButtons/SettingsButton")!.transform.position);
        // The settings are checked a second after the tap, both here and when they close.
        scene.Host.StepSeconds(1f);
        Assert.True(Gui.IsSettingsShown);
        Assert.False(Gui.IsMenuDown);
        scene.Host.TapKey(KeyCode.Escape);
        scene.Host.StepSeconds(1f);
        Assert.False(Gui.IsSettingsShown);
        // The press that closed the settings must not also bring up the question about leaving.
        Assert.False(Gui.IsExitPopUpOpen);
        scene.Host.Tap(GameObject.Find("DownMenuButton")!.transform.position);
        Assert.True(Gui.IsMenuDown);
        scene.Host.TapKey(KeyCode.Escape);
        Assert.False(Gui.IsMenuDown);
        Assert.False(Gui.IsExitPopUpOpen);
        // Nothing is left open now, so this press asks about leaving. The next one dismisses the
        // question, and the scene stays loaded.
        scene.Host.TapKey(KeyCode.Escape);
        Assert.True(Gui.IsExitPopUpOpen);
        scene.Host.TapKey(KeyCode.Escape);
        Assert.False(Gui.IsExitPopUpOpen);
        Assert.Equal(ChordModeScene.NAME, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_menu_leads_to_the_riff_player_and_the_strings_play_there_too()
    {
        using var scene = new ChordScene();
        scene.Host.Tap(GameObject.Find("DownMenuButton")!.transform.position);
        scene.Host.Tap(GameObject.Find("GUI/DownMenu/DownMenuButtons/RiffplayerButton")!.transform.position);
        scene.Host.Step(3);
        Assert.Equal(RiffPlayerScene.NAME, SceneManager.GetActiveScene().name);
        // scene.Controller belongs to the chord scene that was just left, so the riff player's own
        // controller has to be found. Played still fills up, because the event it listens to is
        // static and not tied to one controller.
        ChordsModeController controller = Velmora.Platform.Object.FindObjectOfType<ChordsModeController>()!;
        scene.Host.Step(2);
        scene.Played.Clear();
        scene.Host.Tap(new Vector2(0f, controller.Strings[1].RestY(0f)));
        Assert.Equal(1, scene.Played.Single().String);
    }
}
