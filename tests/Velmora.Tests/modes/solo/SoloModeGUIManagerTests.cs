/*
 * Drives the solo screen's interface as a player would, with taps and keys on a booted game: the
 * folding menu, the full screen switch, the back key's order of closing, the menu entries, and the
 * layout at several window shapes. OpenSolo loads the scene, Find and Click reach a control by its
 * path, and ClickEntry unfolds the menu first if needed. Folding takes time, so the tests step 0.4
 * seconds before they use or check the entries. Screens are switched through the one GameManager
 * made in the constructor, which is how stored settings carry over within a test.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.App;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeGUIManagerTests : IDisposable
{
    readonly TestHost host;
    GameManager manager;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case boots its own game and Dispose ends
    /// it; menu state and window size do not pass between cases through these fields.
    /// </summary>
    public SoloModeGUIManagerTests()
    {
        host = new TestHost();
        manager = AppStart.Boot(host);
    }

    public void Dispose() => host.Dispose();

    SoloModeGUIManager OpenSolo()
    {
        manager.LoadScene(GameManager.Scenes.SoloModeScene, false);
        // The frames let the scene load finish before its manager is looked up. A manager found
        // before a reload belongs to the old scene, so callers must take the returned one.
        host.Step(3);
        return Velmora.Platform.Object.FindObjectOfType<SoloModeGUIManager>()!;
    }

    /// <summary>An object by a path whose first part is any shown object's name.</summary>
    internal static GameObject Find(string path)
    {
        // For DownMenu/DownMenuButtons/GameButton the global lookup finds DownMenu, and the rest
        // of the path is searched below it. That keeps two buttons with the same name under
        // different parents apart, as with ChangeSoloModeGUIStateButton. A missing part throws
        // with the path instead of giving null.
        int slash = path.IndexOf('/');
        GameObject? first = GameObject.Find(slash < 0 ? path : path[..slash]);
        Transform? t = first is null ? null : slash < 0 ? first.transform : first.transform.Find(path[(slash + 1)..]);
        return t?.gameObject ?? throw new InvalidOperationException(path + " not found");
    }

    void Click(GameObject button)
    {
        // Taps the middle of the collider rather than the object's origin, since the collider is
        // what a tap hits and its middle may lie elsewhere.
        Vector3 p = button.GetComponent<BoxCollider2D>()!.bounds.center;
        host.Tap(p);
    }

    void ClickEntry(string name)
    {
        // Tapping the menu button while the menu is down would fold it up, so it is tapped just
        // when the menu is folded.
        if (!Velmora.Platform.Object.FindObjectOfType<SoloModeGUIManager>()!.IsMenuDown)
        {
            Click(Find("DownMenu/DownMenuButton"));
            host.StepSeconds(0.4f);
        }
        Click(Find("DownMenu/DownMenuButtons/" + name));
    }

    [Fact]
    public void The_menu_starts_folded_and_its_button_folds_it_out_and_back()
    {
        SoloModeGUIManager gui = OpenSolo();
        Transform column = Find("DownMenu/DownMenuButtons").transform;
        for (int i = 0; i < column.childCount; i++) Assert.False(column.GetChild(i).gameObject.activeSelf);
        Click(Find("DownMenu/DownMenuButton"));
        host.StepSeconds(0.4f);
        Assert.True(gui.IsMenuDown);
        for (int i = 0; i < column.childCount; i++) Assert.True(column.GetChild(i).gameObject.activeSelf, column.GetChild(i).gameObject.name);
        Click(Find("DownMenu/DownMenuButton"));
        host.StepSeconds(0.4f);
        Assert.False(gui.IsMenuDown);
        for (int i = 0; i < column.childCount; i++) Assert.False(column.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void The_full_screen_state_is_stored_and_a_later_start_opens_in_it_at_camera_size_3_415()
    {
        SoloModeGUIManager gui = OpenSolo();
        Camera cam = Camera.main!;
        Assert.Equal(SoloModeCamera.HALF_BACKGROUND_HEIGHT + 0.07f, cam.orthographicSize, 4);
        Click(Find("SoloModeNormalUI/ChangeSoloModeGUIStateButton"));
        Assert.Equal(SoloModeGUIManager.GuiStates.FullScreen, gui.CurrentGuiState);
        Assert.Equal(1, manager.Settings.GetIntValue(Settings.SettingsValuesNames.SoloModeGuiState));
        // The stored text is read straight after the click, which shows that the state is saved at
        // once and not first on leaving the scene.
        Assert.Contains("<string>1</string>", KeyValueStore.GetString(GameManager.SETTINGS_KEY, ""));

        // Going to another screen and back builds a new interface, so full screen can come back
        // just from the settings.
        manager.LoadScene(GameManager.Scenes.RiffPlayerScene, false);
        host.Step(3);
        gui = OpenSolo();
        Assert.Equal(SoloModeGUIManager.GuiStates.FullScreen, gui.CurrentGuiState);
        Assert.Equal(3.415f, Camera.main!.orthographicSize, 4);
        Assert.Null(GameObject.Find("SoloModeNormalUI"));
        Assert.True(Find("SoloModeFullScreenUI/ChangeSoloModeGUIStateButton").activeInHierarchy);

        GameObject back = Find("SoloModeFullScreenUI/ChangeSoloModeGUIStateButton");
        // Tests that the switch is the topmost thing under its own centre before clicking; if
        // another collider covered it, this would fail with a clearer cause than the unchanged
        // state.
        Physics2D.HitTest(host.WorldToScreen(back.GetComponent<BoxCollider2D>()!.bounds.center), out RaycastHit2D hit);
        Assert.Equal(back, hit.collider?.gameObject);
        Click(back);
        Assert.Equal(SoloModeGUIManager.GuiStates.Normal, gui.CurrentGuiState);
        Assert.Equal(3.485f, Camera.main!.orthographicSize, 4);
    }

    [Fact]
    public void In_full_screen_every_string_still_plays_where_it_is_drawn()
    {
        OpenSolo();
        Click(Find("SoloModeNormalUI/ChangeSoloModeGUIStateButton"));
        host.StepSeconds(0.5f);
        SoloModeStringsTouch touch = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>()!;
        Camera cam = Camera.main!;
        for (int s = 0; s < 4; s++)
        {
            // The middle of the view is used because a string's rest height is asked for at a
            // given x, and the tap must land at that same x.
            float x = cam.transform.position.x;
            host.Tap(new Vector2(x, touch.strings[s].RestY(x)));
            Assert.Equal(s, touch.CurrentResult!.StringIndex);
        }
    }

    /// <summary>
    /// Three presses of one key give three results, depending on what is open: the menu folds, then
    /// the exit question appears, then it goes away again. The question must not show up while the
    /// menu is still there to fold.
    /// </summary>
    [Fact]
    public void The_back_key_folds_the_menu_first_then_asks_before_leaving_then_takes_the_question_back()
    {
        SoloModeGUIManager gui = OpenSolo();
        Click(Find("DownMenu/DownMenuButton"));
        host.StepSeconds(0.4f);
        host.TapKey(KeyCode.Escape);
        Assert.False(gui.IsMenuDown);
        Assert.Null(ExitPopUp.Current);
        host.TapKey(KeyCode.Escape);
        Assert.NotNull(ExitPopUp.Current);
        host.TapKey(KeyCode.Escape);
        Assert.Null(ExitPopUp.Current);
        // Current is cleared with the key press, but the pop-up's object is gone from the scene
        // only by the next frame.
        host.Step();
        Assert.Null(GameObject.Find(ExitPopUp.TEMPLATE));
    }

    [Fact]
    public void The_back_key_closes_an_open_rate_pop_up_and_then_the_settings_before_asking_to_leave()
    {
        OpenSolo();
        ClickEntry("SettingsButton");
        host.StepSeconds(1f);
        // The pop-up is opened over the settings panel, so the first back key must close the
        // pop-up alone and leave the panel shown.
        RateUsPopUp.ShowPopUp();
        SettingsPanel panel = SettingsPanel.Existing!;
        Assert.True(panel.IsShown);
        host.TapKey(KeyCode.Escape);
        Assert.Null(RateUsPopUp.Current);
        Assert.True(panel.IsShown);
        host.TapKey(KeyCode.Escape);
        Assert.False(panel.IsShown);
        Assert.Null(ExitPopUp.Current);
        // Gives the closing panel time to finish before the next press, which should then reach
        // the exit question.
        host.StepSeconds(1f);
        host.TapKey(KeyCode.Escape);
        Assert.NotNull(ExitPopUp.Current);
    }

    [Fact]
    public void Yes_on_the_exit_pop_up_saves_the_settings_and_quits()
    {
        OpenSolo();
        host.TapKey(KeyCode.Escape);
        // Written straight into the values, past any setter, so 111 can reach the store just
        // through the save made when Yes is clicked.
        manager.Settings.values![(int)Settings.SettingsValuesNames.Tempo] = "111";
        Click(Find("ExitPopUp/Yes"));
        Assert.True(Application.quitRequested);
        Assert.Contains("<string>111</string>", KeyValueStore.GetString(GameManager.SETTINGS_KEY, ""));
    }

    [Fact]
    public void The_menu_entries_open_the_settings_toggle_the_fret_numbers_and_lead_to_the_other_screens()
    {
        SoloModeGUIManager gui = OpenSolo();
        ClickEntry("SettingsButton");
        Assert.False(gui.IsMenuDown);
        Assert.True(SettingsPanel.Existing!.IsShown);
        // The settings panel is closed and given a second to go before the next entry is clicked,
        // as it would otherwise still be open over the menu.
        SettingsPanel.Existing.Close();
        host.StepSeconds(1f);

        Assert.True(gui.FretNumbersShown);
        ClickEntry("FretNumbersButton");
        Assert.False(gui.FretNumbersShown);

        Assert.Equal("Riffs", Find("DownMenu/DownMenuButtons/PlayModeButton/Label").GetComponent<TextRenderer>()!.text);
        ClickEntry("PlayModeButton");
        host.Step(3);
        Assert.Equal(RiffPlayerScene.NAME, AppStart.ActiveScene);

        // The riff screen has replaced the solo scene, so it is opened anew here and again before
        // the last entry; the old interface object is no use after that.
        gui = OpenSolo();
        ClickEntry("CreditsButton");
        host.Step(3);
        Assert.Equal(CreditsScene.NAME, AppStart.ActiveScene);

        OpenSolo();
        ClickEntry("GameButton");
        host.Step(2);
        Assert.Equal(GameManager.DEMO_SPLASH_SCENE, AppStart.ActiveScene);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(1920, 1080)]
    public void The_row_the_open_menu_and_the_full_screen_switch_fit_the_view_at_any_shape(int width, int height)
    {
        // The window gets its shape before the solo scene opens, so this covers the first layout;
        // the resize test covers a change while the scene is open.
        host.Platform.ScreenWidth = width;
        host.Platform.ScreenHeight = height;
        host.Step();
        OpenSolo();
        Click(Find("DownMenu/DownMenuButton"));
        host.StepSeconds(0.4f);
        Camera cam = Camera.main!;
        Rect view = Camera.main!.GetComponent<SoloModeCamera>()!.CameraRect();
        LayoutAssert.InsideAndApart(Find("SoloModeNormalUI").transform, view, "Back");

        Click(Find("DownMenu/DownMenuButton"));
        host.StepSeconds(0.4f);
        Click(Find("SoloModeNormalUI/ChangeSoloModeGUIStateButton"));
        host.StepSeconds(0.5f);
        // Full screen changes the camera's height, so the view taken before the switch no longer
        // holds and is read again.
        view = cam.GetComponent<SoloModeCamera>()!.CameraRect();
        GameObject back = Find("SoloModeFullScreenUI/ChangeSoloModeGUIStateButton");
        LayoutAssert.InsideAndApart(back.transform, view);
        // Clear of the strings and the fret numbers: the switch sits below both.
        SoloModeStringsTouch touch = Velmora.Platform.Object.FindObjectOfType<SoloModeStringsTouch>()!;
        Bounds b = back.GetComponent<SpriteRenderer>()!.bounds;
        TextRenderer number = Find("Guitar/FretsInfoNumbers/Fret12").GetComponent<TextRenderer>()!;
        float numberBottom = Velmora.Utils.RendererBounds.OfText(number).min.y;
        Assert.True(b.max.y < numberBottom, "the switch's upper edge " + b.max.y + " reaches the fret numbers at " + numberBottom);
        // The last string is the lowest one, so clearing it at the switch's own x clears the
        // others too.
        Assert.True(b.max.y < touch.strings[^1].RestY(b.center.x));
    }

    [Fact]
    public void A_resize_re_lays_the_full_screen_switch_in_its_corner_on_the_next_frame()
    {
        OpenSolo();
        Click(Find("SoloModeNormalUI/ChangeSoloModeGUIStateButton"));
        host.StepSeconds(0.5f);
        host.Platform.ScreenWidth = 800;
        host.Platform.ScreenHeight = 600;
        host.Step();
        Rect view = Camera.main!.GetComponent<SoloModeCamera>()!.CameraRect();
        Bounds b = Find("SoloModeFullScreenUI/ChangeSoloModeGUIStateButton").GetComponent<SpriteRenderer>()!.bounds;
        // The switch sits 0.15 units in from the right and lower edges. One frame after the resize
        // it must already follow the 4:3 view.
        Assert.Equal(view.x + view.width - 0.15f, b.max.x, 2);
        Assert.Equal(view.y + 0.15f, b.min.y, 2);
    }
}
