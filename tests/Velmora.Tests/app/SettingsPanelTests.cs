/*
 * Drives the sliding settings sheet in booted scenes and checks its movement, its layout and the
 * way its controls write to the settings. Open loads a scene and hands out that scene's panel; the
 * tests then show it, let time pass until the slide has ended, and use taps, drags and keys at
 * world positions. Results are read from the controls, the manager's settings, the audio mixer and
 * the stored document. Positions are taken after the slide, because the controls travel with the
 * sheet.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// Shared by the steps of a single test only: xUnit builds a new instance, and so a newly
    /// booted app, for each case.
    /// </summary>
    readonly TestHost host = new();
    readonly GameManager manager;

    public SettingsPanelTests()
    {
        manager = AppStart.Boot(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The three frames after loading give the scene time to build before the panel is asked for.
    /// The returned sheet is not yet shown; the tests call Show themselves.
    /// </summary>
    SettingsPanel Open(string scene)
    {
        host.LoadScene(scene);
        host.Step(3);
        SettingsPanel panel = SettingsPanel.Instance!;
        Assert.NotNull(panel);
        return panel;
    }

    static Rect ViewRect()
    {
        Camera cam = Camera.main!;
        Vector3 p = cam.transform.position;
        // Half the height is the orthographic size and half the width follows from the aspect. It
        // is computed anew at each call, so after a change of the window size it must be read once
        // a frame has passed.
        float h = cam.orthographicSize, w = h * cam.aspect;
        return new Rect(p.x - w, p.y - h, 2f * w, 2f * h);
    }

    [Fact]
    public void Two_quick_presses_run_one_slide_that_ends_hidden_at_the_last_target()
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.ShowHide();
        host.Step(3);
        panel.ShowHide();
        // The second press comes while the first slide is still running. It turns the running
        // slide round instead of starting another, which is why the counter below stays at 1 and
        // the sheet ends inactive at its outer margin.
        Assert.True(panel.IsMoving);
        host.StepSeconds(2f);
        Assert.Equal(1, panel.SlidesStarted);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(panel.OutMargin, panel.Margin);
    }

    [Fact]
    public void Shown_the_sheet_lies_flush_with_the_right_edge_of_the_view_and_fills_its_height()
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.Show();
        host.StepSeconds(1.5f);
        Assert.False(panel.IsMoving);
        Assert.Equal(SettingsPanel.inMargin, panel.Margin);
        Bounds plate = panel.transform.Find("Plate")!.gameObject.GetComponent<SpriteRenderer>()!.bounds;
        Rect view = ViewRect();
        // The plate reaches 0.01 units past the right edge of the view, so the expected edge
        // includes that overlap.
        Assert.Equal(view.x + view.width + 0.01f, plate.max.x, 3);
        Assert.Equal(view.height, plate.size.y, 2);
        Assert.Equal(view.y + view.height * 0.5f, plate.center.y, 3);
    }

    [Fact]
    public void Closing_writes_the_tempo_even_when_it_was_not_touched()
    {
        SettingsPanel panel = Open(RiffPlayerScene.NAME);
        panel.Show();
        host.Step(5);
        // Emptying the entry in the array directly goes round SetValue, so the sheet is not told.
        // The value 102 found afterwards can therefore only have been written by Close.
        manager.Settings.values![(int)Settings.SettingsValuesNames.Tempo] = null;
        panel.Close();
        Assert.Equal("102", manager.Settings.GetStringValue(Settings.SettingsValuesNames.Tempo));
        Assert.Contains("<string>102</string>", KeyValueStore.GetString(GameManager.SETTINGS_KEY, ""));
    }

    [Fact]
    public void The_tempo_slider_is_greyed_while_the_backing_track_plays_and_usable_again_when_it_stops()
    {
        SettingsPanel panel = Open(ChordModeScene.NAME);
        panel.Show();
        host.Step(2);
        UISlider slider = panel.TempoSlider!.Slider!;
        Assert.True(slider.Interactable);
        Assert.True(slider.wholeNumbers);

        // Switching the music on locks the slider at once, with no frame in between, and fades its
        // fill to 0.3 alpha.
        manager.RiffModel.IsBackMusicOn = true;
        Assert.False(slider.Interactable);
        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), slider.fill!.color);
        float before = slider.Value;
        // The tap lands on the track away from the centre, where a usable slider would change its
        // value.
        host.Tap(slider.transform.position + new Vector3(1.2f, 0f, 0f));
        Assert.Equal(before, slider.Value);

        manager.RiffModel.IsBackMusicOn = false;
        Assert.True(slider.Interactable);
        // The slider's local origin is the middle of its track, so a quarter of the length to the
        // right is three quarters of the way along, which gives a tempo of 190.
        host.Tap(slider.transform.TransformPoint(new Vector3(slider.length * 0.25f, 0f, 0f)));
        Assert.Equal(190f, slider.Value);
        Assert.Equal(190, manager.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
    }

    /// <summary>
    /// The values are rounded to whole decibels before the sign is chosen: -0.4 becomes 0 and shows
    /// a plus, while 5.6 goes up to 6 and -10.4 to -10.
    /// </summary>
    [Theory]
    [InlineData(-10.4f, "-10 dB")]
    [InlineData(0.3f, "+0 dB")]
    [InlineData(-0.4f, "+0 dB")]
    [InlineData(5.6f, "+6 dB")]
    public void The_read_out_shows_whole_decibels_with_a_plus_from_zero(float value, string text)
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.Show();
        host.Step(2);
        SliderSettings master = panel.transform.Find("MasterVolume/Slider")!.gameObject.GetComponent<SliderSettings>()!;
        master.Slider!.Value = value;
        host.Step();
        TextRenderer info = master.infoText!;
        Assert.True(info.gameObject.activeSelf);
        Assert.Equal(text, info.text);
    }

    [Fact]
    public void A_volume_slider_moves_the_mixer_while_dragged_and_its_read_out_hides_after_three_quarters_of_a_second()
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.Show();
        host.StepSeconds(1.5f);
        SliderSettings guitar = panel.transform.Find("GuitarVolume/Slider")!.gameObject.GetComponent<SliderSettings>()!;
        UISlider slider = guitar.Slider!;
        // The left end lies half a length from the local origin. Going through TransformPoint
        // keeps the points right under the scale and position of the sheet.
        Vector3 left = slider.transform.TransformPoint(new Vector3(-slider.length * 0.5f, 0f, 0f));
        Vector3 middle = slider.transform.TransformPoint(Vector3.zero);
        host.Press(middle);
        host.MoveTo(Vector2.Lerp(middle, left, 0.5f));
        host.MoveTo(left);
        Assert.Equal(SettingsPanelTemplates.VOLUME_MIN, slider.Value, 3);
        // The finger is still down here, so the mixer must follow the drag itself and not wait for
        // the release.
        Assert.True(Velmora.Audio.AudioManager.Instance.AudioMixerGetParameterValue(Velmora.Audio.AudioManager.AudioMixerParameters.GuitarVolume, out float db));
        Assert.Equal(SettingsPanelTemplates.VOLUME_MIN, db, 3);
        Assert.Equal("-40 dB", guitar.infoText!.text);
        host.Release(left);
        // The read-out counts from the release: after 0.6 seconds it is still there, after 0.9 in
        // total it is gone.
        host.StepSeconds(0.6f);
        Assert.True(guitar.InfoShowing);
        host.StepSeconds(0.3f);
        Assert.False(guitar.InfoShowing);
        Assert.False(guitar.infoText.gameObject.activeSelf);
        Assert.Equal(-40f, manager.Settings.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume), 3);
    }

    [Fact]
    public void The_arrow_keys_step_a_slider_only_while_the_pointer_hovers_over_it()
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.Show();
        host.StepSeconds(1.5f);
        UISlider slider = panel.transform.Find("MasterVolume/Slider")!.gameObject.GetComponent<UISlider>()!;
        float start = slider.Value;
        // Two units above the slider the pointer no longer hovers over it, so the key press must
        // change nothing.
        host.Platform.MousePosition = host.WorldToScreen(slider.transform.position + new Vector3(0f, 2f, 0f));
        host.TapKey(KeyCode.RightArrow);
        Assert.Equal(start, slider.Value);
        host.Platform.MousePosition = host.WorldToScreen(slider.transform.position);
        host.TapKey(KeyCode.RightArrow);
        host.TapKey(KeyCode.RightArrow);
        host.TapKey(KeyCode.LeftArrow);
        // One key press moves the slider by a twentieth of its range. Two presses to the right and
        // one to the left leave a single step.
        float step = (SettingsPanelTemplates.VOLUME_MAX - SettingsPanelTemplates.VOLUME_MIN) / 20f;
        Assert.Equal(start + step, slider.Value, 4);
    }

    [Fact]
    public void A_tick_box_shows_its_setting_and_a_click_stores_the_other_value()
    {
        SettingsPanel panel = Open(SoloModeScene.NAME);
        panel.Show();
        host.StepSeconds(1.5f);
        UIButtonSettingsTick names = panel.transform.Find("FretSoundNamesTick")!.gameObject.GetComponent<UIButtonSettingsTick>()!;
        SpriteRenderer tick = names.gameObject.GetComponent<SpriteRenderer>()!;
        // The setting is on at the start, so the click below has to turn it off; an empty sprite
        // is how the box shows that.
        Assert.Equal(GuiArt.Tick(), tick.sprite);
        // The label is part of the box's touch area.
        host.Tap(names.transform.Find("Label")!.position + new Vector3(0.5f, 0f, 0f));
        Assert.Null(tick.sprite);
        Assert.False(manager.Settings.GetBoolValue(Settings.SettingsValuesNames.FretSoundNames));
        // Reads the entry from the stored document, which shows that the click was saved and not
        // just kept in memory.
        Assert.Equal("false", AppStart.StoredSettings()[(int)Settings.SettingsValuesNames.FretSoundNames]);
    }

    [Fact]
    public void The_chord_screen_s_menu_slides_its_sheet_in_and_the_back_key_out()
    {
        manager.LoadScene(GameManager.Scenes.ChordModeScene, false);
        host.Step(3);
        // The menu has to be opened and given its half second first, since the settings button is
        // part of what it unfolds.
        Tap("GUI/DownMenu/DownMenuButton");
        host.StepSeconds(0.5f);
        Tap("GUI/DownMenu/DownMenuButtons/SettingsButton");
        host.StepSeconds(1f);
        SettingsPanel panel = SettingsPanel.Existing!;
        Assert.Equal("ChordModeSettingsPanel", panel.gameObject.name);
        Assert.True(panel.IsShown);
        Assert.Equal(SettingsPanel.inMargin, panel.Margin);
        Assert.NotNull(panel.TempoSlider);
        host.TapKey(KeyCode.Escape);
        host.StepSeconds(1f);
        Assert.False(panel.gameObject.activeSelf);
        // The back key must be used up by closing the sheet; the same press may not also bring up
        // the exit question.
        Assert.Null(ExitPopUp.Current);
    }

    /// <summary>
    /// Taps the centre of the object's collider, found by its full path in the scene. The object
    /// needs a BoxCollider2D.
    /// </summary>
    void Tap(string path)
    {
        GameObject b = GameObject.Find(path)!;
        host.Tap(b.GetComponent<BoxCollider2D>()!.bounds.center);
    }

    [Theory]
    [InlineData(SoloModeScene.NAME)]
    [InlineData(ChordModeScene.NAME)]
    public void An_open_sheet_takes_the_new_shape_of_a_resized_window_on_the_next_frame(string scene)
    {
        SettingsPanel panel = Open(scene);
        panel.Show();
        host.StepSeconds(1.5f);
        host.Platform.ScreenWidth = 800;
        host.Platform.ScreenHeight = 600;
        // A single frame is all the open sheet gets to adapt, without a new slide. The plate and
        // the view are measured after it, so both belong to the 800 by 600 window.
        host.Step();
        Bounds plate = panel.transform.Find("Plate")!.gameObject.GetComponent<SpriteRenderer>()!.bounds;
        Rect view = ViewRect();
        Assert.Equal(view.x + view.width + 0.01f, plate.max.x, 3);
        Assert.Equal(view.height, plate.size.y, 2);
        LayoutAssert.InsideAndApart(panel.transform, view, "Plate");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void Every_control_of_both_sheets_lies_on_the_sheet_inside_the_view_without_overlap(int width, int height)
    {
        // The size is set before the scenes are opened, so the sheets are laid out for it from the
        // start.
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        foreach (string scene in new[] { SoloModeScene.NAME, ChordModeScene.NAME })
        {
            SettingsPanel panel = Open(scene);
            panel.Show();
            host.StepSeconds(1.5f);
            LayoutAssert.InsideAndApart(panel.transform, ViewRect(), "Plate");
            // Closes the sheet and lets its slide end before the loop loads the next scene.
            panel.Close();
            host.StepSeconds(1f);
        }
    }
}
