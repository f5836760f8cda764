/*
 * Drives the metronome panel and its floating icon with simulated touches, keys and stepped
 * frames, then checks layout, tempo and sound. The icon (metronomOFF) and the panel (metronomeGUI)
 * take turns on screen, and the change between them is spread over frames, so the tests step the
 * host before they look at the result. MetronomeManagerTests uses a MetronomeRig, which has little
 * more than a camera and the metronome, while MetronomeInScenesTests loads whole scenes to see how
 * the metronome shares input and audio with them. Expected positions come from the camera: half
 * the view's height is orthographicSize, and half its width is that times aspect.
 */
using Velmora.Guitar;
using Velmora.Metronome;
using Velmora.Platform;

namespace Velmora.Tests.Metronome;

/// <summary>
/// Rigs share statics such as Settings.Instance, Camera.main and the key-value store, so these
/// tests must not run in parallel with other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class MetronomeManagerTests
{
    static Vector2 World(Transform t) => new(t.position.x, t.position.y);

    /// <summary>
    /// Taps the icon and steps until the controller reports the panel open. The limit of 240 frames
    /// keeps a panel that never opens from hanging the run; the loop itself does not fail then, so
    /// tests assert IsMetronomeOpen where it matters.
    /// </summary>
    static void Open(MetronomeRig rig)
    {
        rig.Host.Tap(World(rig.Manager.metronomOFF!));
        for (int i = 0; i < 240 && !rig.Controller.IsMetronomeOpen; i++) rig.Host.Step();
    }

    /// <summary>Long-presses the icon, drags it to a point of the view (camera units) and lets it go there.</summary>
    static void DragIcon(MetronomeRig rig, Vector2 to)
    {
        Transform icon = rig.Manager.metronomOFF!;
        Vector2 from = World(icon);
        rig.Host.Press(from);
        // The finger rests before it moves, because a quick tap on the icon opens the panel
        // instead of picking the icon up.
        rig.Host.StepSeconds(0.55f);
        // Eight moves at 1/8, 2/8 and so on up to 8/8 of the way, so the last one lands exactly on
        // the target.
        for (int i = 1; i <= 8; i++) rig.Host.MoveTo(Vector2.LerpUnclamped(from, to, i / 8f));
        rig.Host.Release(to);
        // Gives the icon time to travel from the drop point to its dock before a caller reads its
        // position.
        rig.Host.StepSeconds(1f);
    }

    [Fact]
    public void On_first_use_the_icon_sits_where_the_close_button_opens_and_a_tap_opens_the_panel()
    {
        using var rig = new MetronomeRig();
        MetronomeManager m = rig.Manager;
        Transform icon = m.metronomOFF!;
        Assert.Equal(m.closeSideBasePos.x, icon.localPosition.x, 3);
        Assert.Equal(m.closeSideBasePos.y, icon.localPosition.y, 3);
        // The rig's camera has a half-height of 5, so y above 3.5 means the upper part of the
        // view.
        Assert.True(icon.localPosition.x > 7f && icon.localPosition.y > 3.5f, "top right");
        Assert.False(m.metronomeGUI!.gameObject.activeSelf);

        Open(rig);
        Assert.True(rig.Controller.IsMetronomeOpen);
        Assert.Equal(1f, m.metronomeGUI.localScale.x);
        Assert.True(m.closeSide!.gameObject.activeSelf);
        Assert.Equal(m.closeSideBaseScale.x, m.closeSide.localScale.x, 4);
        Assert.Equal(0.9f, m.backgroundSpriteRenderer!.color.a, 3);
        Assert.False(icon.gameObject.activeSelf);
    }

    /// <summary>
    /// False waits for the hidden panel to be built before tapping; true taps while PanelReady is
    /// still false, so opening has to cope with a panel that does not exist yet.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hidden_panel_comes_after_the_first_frames_and_opens_whole_even_when_asked_for_sooner(bool openAtOnce)
    {
        using var rig = new MetronomeRig(tempo: 97, waitForPanel: false);
        MetronomeManager m = rig.Manager;
        Assert.False(m.PanelReady);
        Assert.Null(rig.Controller.transform.Find("MetronomeGUI"));
        if (!openAtOnce)
        {
            for (int i = 0; i < 10 && !m.PanelReady; i++) rig.Host.Step();
            Assert.True(m.PanelReady);
            Assert.False(m.metronomeGUI!.gameObject.activeSelf);
            Assert.False(m.closeSide!.gameObject.activeSelf);
            Assert.False(m.backgroundCollider!.gameObject.activeSelf);
        }

        Open(rig);

        Assert.True(rig.Controller.IsMetronomeOpen);
        Assert.True(m.metronomeGUI!.gameObject.activeInHierarchy);
        Assert.Equal(1f, m.metronomeGUI.localScale.x);
        // The panel's objects are created after the icon, yet must stand before it among the
        // children, so the late build has to put them in their places rather than append them.
        Assert.Equal(["BackgroundCollider", "MetronomeGUI", "close", "metronomeOFF"],
            Enumerable.Range(0, 4).Select(i => rig.Controller.transform.GetChild(i).name).ToArray());
        // The tempo was set before the panel existed, so slider and text must pick up 97 when they
        // are built.
        Assert.Equal(97f, rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!.value);
        Assert.Equal("97", rig.Part("MetronomeGUI/TapVolume_Side/tempo_Txt").gameObject.GetComponent<TextRenderer>()!.text);
        Assert.Equal(m.closeSideBaseScale.x, m.closeSide!.localScale.x, 4);
        Assert.Equal(ShellStage.LAYER_GUI, m.backgroundSpriteRenderer!.sortingLayerName);
    }

    [Fact]
    public void The_close_button_or_the_back_key_turns_the_panel_back_into_the_icon_and_stores_the_tempo()
    {
        using var rig = new MetronomeRig(tempo: 100);
        Open(rig);
        var slider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!;
        // Moving the slider does not touch the shared setting, which still reads 100 on the next
        // line; closing the panel is what stores 133.
        slider.value = 133;
        Assert.Equal(100, rig.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        rig.Host.TapKey(KeyCode.Escape);
        Assert.False(rig.Controller.IsMetronomeOpen);
        Assert.Equal(133, rig.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        // IsMetronomeOpen turns false at once, but the panel object is hidden and the icon shown
        // only after the closing animation, hence the wait.
        rig.Host.StepSeconds(1.5f);
        Assert.False(rig.Manager.metronomeGUI!.gameObject.activeSelf);
        Assert.True(rig.Manager.metronomOFF!.gameObject.activeSelf);
        Assert.Equal(rig.Manager.locScale, rig.Manager.metronomOFF.localScale.x, 4);

        Open(rig);
        rig.Host.Tap(World(rig.Manager.closeSide!));
        Assert.False(rig.Controller.IsMetronomeOpen);
    }

    /// <summary>
    /// fx and fy are fractions of half the view, measured from its centre. In a 16:9 view with
    /// half-height 5, (0.5, 0.06) is the point (4.44, 0.3), which is 4.44 from the right edge and
    /// 4.7 from the top, so the right edge wins.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.06f, "right")]
    [InlineData(-0.6f, -0.1f, "left")]
    [InlineData(0.1f, 0.85f, "top")]
    [InlineData(-0.2f, -0.9f, "bottom")]
    public void A_dragged_icon_docks_inside_the_nearest_edge_and_stays_there_after_a_restart(float fx, float fy, string edge)
    {
        string stored;
        Vector3 docked;
        // The block disposes the first rig before the second starts, since both use the same
        // static state; only the stored text and the docked position outlive it.
        using (var rig = new MetronomeRig())
        {
            Camera cam = Camera.main!;
            float halfW = cam.orthographicSize * cam.aspect, halfH = cam.orthographicSize;
            DragIcon(rig, new Vector2(fx * halfW, fy * halfH));
            MetronomeManager m = rig.Manager;
            docked = m.metronomOFF!.localPosition;
            // A docked icon keeps its centre this far inside the edge, and the distance grows with
            // the icon's scale.
            float inside = 0.8f * m.locScale;
            // Docking moves the icon along one axis only: the coordinate towards the edge is fixed
            // by the margin, and the other stays where the finger let go.
            switch (edge)
            {
                case "right": Assert.Equal(halfW - inside, docked.x, 3); Assert.Equal(fy * halfH, docked.y, 2); break;
                case "left": Assert.Equal(-halfW + inside, docked.x, 3); Assert.Equal(fy * halfH, docked.y, 2); break;
                case "top": Assert.Equal(halfH - inside, docked.y, 3); Assert.Equal(fx * halfW, docked.x, 2); break;
                default: Assert.Equal(-halfH + inside, docked.y, 3); Assert.Equal(fx * halfW, docked.x, 2); break;
            }
            Assert.False(rig.Controller.IsPanelShown);
            // The flag is true by default and has to be false once the icon was dragged.
            Assert.False(rig.Controller.Settings!.beforemetOFFtap);
            stored = KeyValueStore.GetString("MetronomeSettings");
        }
        // beforeMetronome runs before the metronome is added, so the saved document is in the
        // store when the new metronome loads its settings.
        using var again = new MetronomeRig(beforeMetronome: host => KeyValueStore.SetString("MetronomeSettings", stored));
        Assert.Equal(docked.x, again.Manager.metronomOFF!.localPosition.x, 3);
        Assert.Equal(docked.y, again.Manager.metronomOFF.localPosition.y, 3);
    }

    [Fact]
    public void An_icon_dropped_outside_the_view_docks_exactly_on_the_edge()
    {
        using var rig = new MetronomeRig();
        Camera cam = Camera.main!;
        float halfW = cam.orthographicSize * cam.aspect;
        // The drop lies half a unit beyond the right edge, and then the icon's centre goes to the
        // edge itself, without the 0.8 * locScale margin of a drop inside the view.
        DragIcon(rig, new Vector2(halfW + 0.5f, 0f));
        Assert.Equal(halfW, rig.Manager.metronomOFF!.localPosition.x, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_open_panel_fits_the_view_and_its_halves_do_not_overlap(int width, int height)
    {
        // The screen size is set before the metronome is added, so its first layout already uses
        // the tested shape.
        using var rig = new MetronomeRig(beforeMetronome: host => { host.Platform.ScreenWidth = width; host.Platform.ScreenHeight = height; });
        Open(rig);
        Camera cam = Camera.main!;
        Assert.Equal((float)width / height, cam.aspect, 3);
        float halfW = cam.orthographicSize * cam.aspect, halfH = cam.orthographicSize;
        var renderers = new List<SpriteRenderer>();
        rig.Manager.metronomeGUI!.gameObject.GetComponentsInChildren(renderers, false);
        foreach (SpriteRenderer r in renderers)
        {
            Bounds b = r.bounds;
            Assert.True(b.min.x >= cam.transform.position.x - halfW && b.max.x <= cam.transform.position.x + halfW, r.gameObject.name + " across");
            Assert.True(b.min.y >= cam.transform.position.y - halfH && b.max.y <= cam.transform.position.y + halfH, r.gameObject.name + " up");
        }
        // The play side lies to the right and the tap side to the left, so the check compares the
        // leftmost bound of the first with the rightmost bound of the second. Halves that merely
        // touch fail as well, because the comparison is strict.
        float leftEdge = float.MaxValue, rightEdge = float.MinValue;
        foreach (SpriteRenderer r in renderers)
        {
            if (r.transform.IsChildOf(rig.Manager.playMeterSide!)) leftEdge = MathF.Min(leftEdge, r.bounds.min.x);
            if (r.transform.IsChildOf(rig.Manager.tapVolumeSide!)) rightEdge = MathF.Max(rightEdge, r.bounds.max.x);
        }
        Assert.True(rightEdge < leftEdge, "the halves overlap");
    }

    [Fact]
    public void A_narrower_window_lays_the_panel_out_again_and_docks_the_icon_at_the_new_edge()
    {
        using var rig = new MetronomeRig();
        Camera cam = Camera.main!;
        DragIcon(rig, new Vector2(0.5f * cam.orthographicSize * cam.aspect, 0f));
        float before = rig.Manager.locScale;
        rig.Host.Platform.ScreenWidth = 960;
        // A short wait is enough for the new layout to shrink locScale; the longer one below lets
        // the icon reach its new dock.
        rig.Host.StepSeconds(0.3f);
        Assert.True(rig.Manager.locScale < before);
        rig.Host.StepSeconds(1.2f);
        // The half-width is worked out anew because the narrower window has changed the camera's
        // aspect.
        float halfW = cam.orthographicSize * cam.aspect;
        Assert.Equal(halfW - 0.8f * rig.Manager.locScale, rig.Manager.metronomOFF!.localPosition.x, 3);
    }

    [Fact]
    public void A_finger_on_the_tempo_slider_sets_the_tempo_where_it_presses_and_drags()
    {
        using var rig = new MetronomeRig(tempo: 100);
        Open(rig);
        var slider = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo").gameObject.GetComponent<MetronomeSlider>()!;
        // The track is centred on the slider's origin, so its right end is at half its length in
        // local units. TransformPoint adds the panel's scale and position to give the point to
        // touch.
        Vector3 right = slider.transform.TransformPoint(new Vector3(slider.length * 0.5f, 0f, 0f));
        Vector3 middle = slider.transform.TransformPoint(Vector3.zero);
        rig.Host.Press(new Vector2(right.x, right.y));
        // The press alone already sets the value, before any move. The right end gives 240 and the
        // middle 130, which fits an even scale from 20 to 240.
        Assert.Equal(240, rig.Controller.Tempo);
        // The finger first goes past the middle and then comes back, so the final 130 must come
        // from where it last was.
        rig.Host.MoveTo(new Vector2(middle.x - 0.3f, middle.y));
        rig.Host.MoveTo(new Vector2(middle.x, middle.y));
        rig.Host.Release();
        Assert.Equal(130, rig.Controller.Tempo);
        Assert.Equal("Allegro", rig.Controller.TempoName);
    }

    [Fact]
    public void A_held_tempo_arrow_keeps_raising_the_tempo_until_it_is_let_go()
    {
        using var rig = new MetronomeRig(tempo: 100);
        Open(rig);
        Transform up = rig.Part("MetronomeGUI/TapVolume_Side/SliderTempo/arrow_up");
        rig.Host.Press(World(up));
        // 0.45 seconds covers the delay before repeating starts, and ten more frames at 60 a
        // second raise the tempo by about one step each, so 100 ends near 110.
        rig.Host.StepSeconds(0.45f + 10f / 60f);
        int held = rig.Controller.Tempo;
        Assert.InRange(held, 105, 115);
        rig.Host.Release(World(up));
        rig.Host.Step(10);
        // One more step may still land around the release; after that the value must stand still.
        Assert.InRange(rig.Controller.Tempo, held, held + 1);
        // A short tap is one step.
        rig.Host.Tap(World(up));
        // The tap adds one, and the upper bound allows for the single late step accepted above.
        Assert.InRange(rig.Controller.Tempo, held + 1, held + 2);
    }
}

[Collection("Engine")]
public sealed class MetronomeInScenesTests
{
    [Theory]
    [InlineData(SoloModeScene.NAME)]
    [InlineData(ChordModeScene.NAME)]
    [InlineData(RiffPlayerScene.NAME)]
    public void The_back_key_closes_an_open_panel_without_leaving_the_scene_or_asking_to_quit(string sceneName)
    {
        using var host = new TestHost();
        // Set before the scene loads, so that the rating pop-up does not come up in the middle of
        // the test.
        GameManager.Instance!.Settings.SetValue(Settings.SettingsValuesNames.RateUSPopUpStates, (int)RateUsManager.PopUpStates.DontShowAgain);
        host.LoadScene(sceneName);
        host.Step(3);
        // The first launch's tutorial lies over everything; a player gets past it first.
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        host.Step();
        // The full name is needed because a bare Object would be ambiguous between System.Object
        // and the platform's class.
        var c = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        Assert.NotNull(c);
        Transform icon = c.Manager!.metronomOFF!;
        host.Tap(new Vector2(icon.position.x, icon.position.y));
        for (int i = 0; i < 240 && !c.IsMetronomeOpen; i++) host.Step();
        Assert.True(c.IsMetronomeOpen);
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.False(c.IsMetronomeOpen);
        // The panel must use up the key press; had it passed through to the scene, the exit pop-up
        // would be showing.
        Assert.Null(ExitPopUp.Current);
        Assert.Equal(sceneName, SceneManager.GetActiveScene().name);
        // Once the panel has gone, the back key is the scene's again.
        host.StepSeconds(1.5f);
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.NotNull(ExitPopUp.Current);
    }

    [Fact]
    public void Leaving_the_scene_stops_the_queued_clicks()
    {
        using var scene = new Velmora.Tests.Modes.Solo.SoloScene();
        var c = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        c.TogglePlay();
        // Clicks are queued ahead on the eight sources, so some are waiting when the scene
        // changes, and those must be stopped too.
        scene.Host.StepSeconds(0.3f);
        scene.Host.LoadScene(CreditsScene.NAME);
        scene.Host.Step(2);
        for (var n = Velmora.Audio.AudioSourceNames.MetronomAudioSource1; n <= Velmora.Audio.AudioSourceNames.MetronomAudioSource8; n++)
            Assert.False(scene.Voice(n).isPlaying, n + " still plays");
        // Drops what was heard before the scene change, so the next four seconds hold only sound
        // that wrongly survived it. Onsets reports a click wherever sound follows at least 50 ms
        // of silence, and the list must be empty.
        scene.Host.Audio.ClearCapture();
        scene.Host.StepSeconds(4f);
        Assert.Empty(MetronomeRig.Onsets(scene.Host.Audio));
    }

    [Fact]
    public void An_icon_docked_over_the_strings_is_pressed_instead_of_them()
    {
        using var scene = new Velmora.Tests.Modes.Solo.SoloScene();
        var c = Velmora.Platform.Object.FindObjectOfType<MetronomGUIController>()!;
        Transform icon = c.Manager!.metronomOFF!;
        Vector2 from = new(icon.position.x, icon.position.y);
        Vector2 to = scene.At(1, 3);
        // The same long press and drag as DragIcon, written out because that helper takes a
        // MetronomeRig and this test runs in a full scene.
        scene.Host.Press(from);
        scene.Host.StepSeconds(0.55f);
        for (int i = 1; i <= 8; i++) scene.Host.MoveTo(Vector2.LerpUnclamped(from, to, i / 8f));
        scene.Host.Release(to);
        scene.Host.StepSeconds(1f);
        // The position is read again after docking, since the icon may have moved away from the
        // drop point.
        Vector2 docked = new(icon.position.x, icon.position.y);
        Assert.NotNull(Physics2D.OverlapPoint(docked));
        // The strings have colliders here too, so the point query has to return the icon for the
        // tap below to open the panel.
        Assert.Same(icon.gameObject, Physics2D.OverlapPoint(docked)!.gameObject);
        scene.Host.Tap(docked);
        for (int i = 0; i < 240 && !c.IsMetronomeOpen; i++) scene.Host.Step();
        Assert.True(c.IsMetronomeOpen);
    }
}
