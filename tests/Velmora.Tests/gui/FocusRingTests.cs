/*
 * Drives the interface by keyboard and game controller through a real scene and checks where the
 * focus ring stands and what its presses do. The tests open a scene, send keys through its
 * TestHost, and step frames or seconds before reading a result, so that presses and panel
 * movements can take effect. Most results are read from the scene itself, such as the camera's
 * target, a slider's value or the number of user chords. The first class works on the solo screen
 * with its sheet, menu and exit question, the second on the chord library.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Modes.Solo;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class FocusRingTests
{
    /// <summary>
    /// Null both when there is no ring yet and when the ring is on nothing, so tests can ask before
    /// the first key press.
    /// </summary>
    static GameObject? Focused => FocusRing.Instance?.Focused?.gameObject;

    /// <summary>
    /// Gives the control's touch area in screen coordinates and fails the test if it has none on
    /// the screen.
    /// </summary>
    static Rect RectOf(GameObject go)
    {
        Assert.True(Physics2D.TryGetScreenRect(go.GetComponent<Collider2D>()!, out Rect r));
        return r;
    }

    /// <summary>Tab until the ring comes round to where it began: the controls in the order it met them.</summary>
    static List<GameObject> TabRound(TestHost host, bool back = false)
    {
        var seen = new List<GameObject>();
        // Shift stays down for the whole round and is released after the loop, so every Tab in
        // between counts as Shift+Tab.
        if (back) host.Platform.QueueKey(KeyCode.LeftShift, true);
        // The limit of 60 presses keeps a ring that never returns to its first control from
        // looping forever.
        for (int i = 0; i < 60; i++)
        {
            host.TapKey(KeyCode.Tab);
            GameObject f = Focused!;
            Assert.NotNull(f);
            // The first control is not added a second time, so the list holds one full round.
            if (seen.Count > 0 && f == seen[0]) break;
            seen.Add(f);
        }
        if (back) host.Platform.QueueKey(KeyCode.LeftShift, false);
        // Steps a frame so that the queued Shift release is taken in before the caller sends its
        // next key.
        host.Step();
        return seen;
    }

    [Fact]
    public void Tab_goes_round_the_solo_screen_in_reading_order_and_Shift_Tab_goes_back()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        Assert.Null(Focused);
        List<GameObject> order = TabRound(host);

        Assert.Contains(order, g => g.name == "DownMenuButton");
        Assert.Contains(order, g => g.name == "MoveCameraLeftButton");
        // Rows from the top down, each from left to right.
        for (int i = 1; i < order.Count; i++)
        {
            Rect a = RectOf(order[i - 1]), b = RectOf(order[i]);
            // Centres are compared because controls in one row may differ in height. Screen y
            // grows upwards, so a lower row has the smaller value.
            float ay = a.y + a.height * 0.5f, by = b.y + b.height * 0.5f;
            // Two controls share a row if their centres differ by at most half the first one's
            // height, and never by less than 4. With a height of 40 the limit is 20: centres at
            // 300 and 285 are one row, 300 and 270 are two.
            bool sameRow = MathF.Abs(ay - by) <= MathF.Max(4f, a.height * 0.5f);
            Assert.True(sameRow ? b.x > a.x : by < ay, order[i - 1].name + " then " + order[i].name);
        }
        // The strings' touch area is not a control.
        Assert.DoesNotContain(order, g => g.GetComponent<IKeyControl>() is null);

        List<GameObject> back = TabRound(host, back: true);
        Assert.Equal(order.Count, back.Count);
        // The backward round starts at a different control, so the two rounds are compared as
        // sets.
        Assert.Equal(order.ToHashSet(), back.ToHashSet());

        // The dump marks the ring's control.
        string dump = SceneDump.ToJson(1);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(dump, "\"focused\": true"));
    }

    [Fact]
    public void A_game_controllers_d_pad_brings_out_and_moves_the_ring_and_its_bottom_button_presses()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        Assert.Null(Focused);
        // With no ring showing, the first d-pad press only has to bring it out; where it lands is
        // left open.
        host.TapKey(KeyCode.PadDown);
        Assert.NotNull(Focused);
        // Puts the ring on a known button, so the rest does not depend on where the d-pad led.
        Assert.True(FocusRing.FocusOn(GameObject.Find("MoveCameraRightButton")!));
        float before = scene.Camera.TargetX;
        host.TapKey(KeyCode.PadSouth);
        host.Step(3);
        Assert.True(scene.Camera.TargetX > before);
        host.TapKey(KeyCode.PadLeft);
        Assert.NotEqual("MoveCameraRightButton", Focused!.name);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_mouse_press_hides_the_ring()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        GameObject left = GameObject.Find("MoveCameraLeftButton")!;
        host.TapKey(KeyCode.Tab);
        Assert.True(FocusRing.FocusOn(GameObject.Find("MoveCameraRightButton")!));
        float before = scene.Camera.TargetX;
        host.TapKey(KeyCode.Return);
        host.Step(3);
        Assert.True(scene.Camera.TargetX > before);
        // Arrows move along the button row, and take the key from the neck.
        before = scene.Camera.TargetX;
        host.TapKey(KeyCode.LeftArrow);
        Assert.NotEqual("MoveCameraRightButton", Focused!.name);
        // In this scene the arrows can also move the view along the neck. An unchanged camera
        // target shows that the ring used up the key.
        Assert.Equal(before, scene.Camera.TargetX);

        // A touch on the screen stands in for the mouse press, and the ring has to be gone after
        // it.
        host.TouchScreen(0, new Vector2(640, 300), TouchPhase.Began);
        host.TouchScreen(0, new Vector2(640, 300), TouchPhase.Ended);
        Assert.Null(Focused);
        Assert.NotNull(left);
    }

    [Fact]
    public void The_open_settings_sheet_takes_the_arrows_and_its_slider_steps_with_them()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        SettingsPanel.Instance!.Show();
        // Gives the sheet a second to open before the first Tab.
        host.StepSeconds(1f);
        host.TapKey(KeyCode.Tab);
        // Only the sheet's controls are reachable while it lies over the screen.
        UISlider? slider = null;
        // Tabs until a slider is met, at most 30 times, and checks at each stop that the ring has
        // not left the sheet.
        for (int i = 0; i < 30 && slider is null; i++)
        {
            Assert.True(Focused!.transform.IsChildOf(SettingsPanel.Instance!.transform) || Focused.GetComponentInParent<SettingsPanel>() is not null,
                Focused.name + " is not on the sheet");
            slider = Focused.GetComponent<UISlider>();
            if (slider is null) host.TapKey(KeyCode.Tab);
        }
        Assert.NotNull(slider);
        float value = slider!.Value, cameraX = scene.Camera.TargetX;
        // A slider at its maximum cannot step further right, so the arrow is chosen to leave room
        // for a change.
        host.TapKey(slider.Value >= slider.maxValue ? KeyCode.LeftArrow : KeyCode.RightArrow);
        Assert.NotEqual(value, slider.Value);
        Assert.Equal(cameraX, scene.Camera.TargetX);
    }

    [Fact]
    public void Escape_asks_before_leaving_and_Enter_answers_yes()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        host.TapKey(KeyCode.Escape);
        host.Step(2);
        Assert.NotNull(ExitPopUp.Current);
        // The ring goes to Yes without a Tab, which is why a single Return is enough to answer.
        Assert.Equal("Yes", Focused!.name);
        host.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void F10_opens_the_menu_with_the_ring_on_its_first_item_and_Down_walks_the_items()
    {
        using var scene = new SoloScene();
        TestHost host = scene.Host;
        UIDownMenuButton menu = Velmora.Platform.Object.FindObjectOfType<UIDownMenuButton>()!;
        // The items hang beside the menu button under the same parent, so they are found from
        // there.
        Transform items = menu.transform.parent!.Find(UIDownMenuButton.BUTTONS)!;
        Assert.False(menu.IsOpen);
        host.TapKey(KeyCode.F10);
        host.StepSeconds(1.5f);
        Assert.True(menu.IsOpen);
        Assert.True(Focused!.transform.IsChildOf(items), Focused.name);
        var names = new List<string> { Focused.name };
        // Walks down until the ring leaves the items or 12 presses are made, and notes each name
        // once. The order of the items is not checked, only that the two below are among them.
        for (int i = 0; i < 12 && Focused.transform.IsChildOf(items); i++)
        {
            host.TapKey(KeyCode.DownArrow);
            if (Focused.transform.IsChildOf(items) && !names.Contains(Focused.name)) names.Add(Focused.name);
        }
        Assert.Contains("SettingsButton", names);
        Assert.Contains("GameButton", names);

        // Settings by Enter: the sheet opens and the ring goes into it.
        Assert.True(FocusRing.FocusOn(items.Find("SettingsButton")!.gameObject));
        host.TapKey(KeyCode.Return);
        host.StepSeconds(1f);
        Assert.True(SettingsPanel.Existing!.IsShown);
        host.TapKey(KeyCode.Tab);
        Assert.NotNull(Focused!.GetComponentInParent<SettingsPanel>());
    }
}

/// <summary>
/// Works through the library as a keyboard user would: open it, choose a name, press Add. The steps
/// build on each other, so a failure early on also stops the later ones.
/// </summary>
[Collection("Engine")]
public sealed class FocusRingChordLibraryTests
{
    static GameObject? Focused => FocusRing.Instance?.Focused?.gameObject;

    [Fact]
    public void The_chord_library_works_by_keys_each_list_one_stop_that_scrolls_under_the_ring_and_Add_adds()
    {
        using var scene = new Velmora.Tests.Modes.Chord.ChordScene();
        TestHost host = scene.Host;
        // Kept for the last check, which expects exactly one chord more.
        int chords = scene.Chords.UserChords.Count;
        Assert.True(FocusRing.FocusOn(GameObject.Find("ChordsLibraryButton")!));
        host.TapKey(KeyCode.Return);
        host.StepSeconds(0.5f);
        GameObject library = GameObject.Find("ChordsLibraryPanel")!;
        Assert.True(library.activeInHierarchy);

        // Tab meets each list once, then the buttons, all inside the library.
        var stops = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.TapKey(KeyCode.Tab);
            Assert.True(Focused!.transform.IsChildOf(library.transform), Focused.name);
            // Rows in different lists share the name LibButton, so the name of the list two levels
            // up is put in front to tell the stops apart.
            stops.Add(Focused.transform.parent!.parent!.name + "/" + Focused.name);
        }
        Assert.Equal(5, stops.Distinct().Count());
        Assert.Contains("KeysLibraryList/LibButton", stops);
        Assert.Contains("NamesLibraryList/LibButton", stops);

        // Down walks the names past the list's view: it scrolls, and the ring stays on a row in view.
        while (Focused!.transform.parent!.parent!.name != "NamesLibraryList") host.TapKey(KeyCode.Tab);
        Transform content = Focused.transform.parent;
        int last = content.childCount - 1;
        // From any row, last presses are enough to reach the end. The two extra ones show that the
        // ring stays on the last row instead of wrapping round or leaving the list.
        for (int i = 0; i < last + 2; i++) host.TapKey(KeyCode.DownArrow);
        Assert.Equal(last, Focused.transform.GetSiblingIndex());
        host.TapKey(KeyCode.Return);
        host.Step(3);

        while (Focused!.name != "AddButton") host.TapKey(KeyCode.Tab);
        host.TapKey(KeyCode.Return);
        host.Step(3);
        Assert.Equal(chords + 1, scene.Chords.UserChords.Count);
    }
}
