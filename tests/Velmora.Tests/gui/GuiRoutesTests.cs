/*
 * Follows a click or key from the control that takes it to whoever acts on it: the scene's GUI
 * manager, the pop-up above the button, a clip animation, a static back-key event or a stored
 * setting. Tests that need the game manager or GUI manager boot them through AppStart before
 * building buttons. Listeners on static events come off in a finally block, because those events
 * outlive the host and a leftover listener would count clicks from later tests. The Engine
 * collection keeps these tests from running in parallel with others in it.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.App;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.UIBaseButton;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class GuiRoutesTests
{
    /// <summary>
    /// Stands above the buttons as their pop-up and logs each call as text, so one list comparison
    /// checks the calls, their arguments and their order.
    /// </summary>
    sealed class RecordingPopUp : Component, IPopUpInterface
    {
        public readonly List<string> Calls = new();
        public void Show() => Calls.Add("Show");
        public void Close() => Calls.Add("Close");
        public void ButtonTextClick(string name) => Calls.Add("Text " + name);
    }

    [Theory]
    [InlineData(BUTTON_STATE.NORMAL)]
    [InlineData(BUTTON_STATE.DISABLE)]
    public void A_scene_manager_button_hands_its_click_to_the_scene_manager_whatever_its_state(BUTTON_STATE look)
    {
        using var host = new TestHost();
        AppStart.Boot(host);
        // The recording manager replaces the booted one before the press, so the click lands in
        // its Senders list.
        var manager = AppStart.ReplaceGui<RecordingGuiManager>();
        var button = ButtonFixture.Make<UIButtonSceneManagerClick>();
        button.state = look;
        int broadcasts = 0;
        EventHandler count = (_, _) => broadcasts++;
        UIBaseButton.ButtonClicked += count;
        try
        {
            button.OnPressed(ButtonFixture.On(button));
            button.OnReleased(ButtonFixture.On(button));
        }
        finally { UIBaseButton.ButtonClicked -= count; }
        Assert.Equal([button], manager.Senders);
        // This kind of button goes to the manager alone. A broadcast as well would let one click
        // be handled twice.
        Assert.Equal(0, broadcasts);
    }

    [Fact]
    public void A_pop_up_button_broadcasts_then_names_itself_to_its_pop_up_and_a_close_button_closes_it()
    {
        using var host = new TestHost();
        var popUpObject = new GameObject("PopUp");
        RecordingPopUp popUp = popUpObject.AddComponent<RecordingPopUp>();
        var yes = ButtonFixture.Make<UIButtonPopUp>("YesButton", popUpObject.transform);
        var close = ButtonFixture.Make<UICloseButton>("Close", popUpObject.transform);
        var broadcasts = new List<string>();
        // The listener writes into the pop-up's own list, so the broadcast and the pop-up call can
        // be compared in order.
        EventHandler record = (s, _) => { broadcasts.Add(((UIBaseButton)s!).name); popUp.Calls.Add("Broadcast"); };
        UIBaseButton.ButtonClicked += record;
        try
        {
            yes.ButtonClick();
            close.ButtonClick();
        }
        finally { UIBaseButton.ButtonClicked -= record; }
        // The single "Broadcast" comes from the yes button. The close button calls Close without
        // raising ButtonClicked, so listeners hear nothing of it.
        Assert.Equal(["Broadcast", "Text YesButton", "Close"], popUp.Calls);
        Assert.Equal(["YesButton"], broadcasts);
    }

    [Fact]
    public void An_animated_menu_button_opens_with_the_clip_backward_and_closes_with_it_forward()
    {
        using var host = new TestHost();
        AppStart.Boot(host);
        var menu = new GameObject("Menu");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(menu.transform, false);
        ClipAnimation animation = panel.AddComponent<ClipAnimation>();
        // The length matters: playing backward has to start from the clip's end, which is why the
        // time is expected to be 0.5 after the first press.
        animation.AddClip(new AnimationClip("MenuOpen") { length = 0.5f });
        AnimationState clip = animation.defaultState!;
        var button = ButtonFixture.Make<UIAnimatedButtonClick>("MenuButton", menu.transform);

        button.OnPressed(ButtonFixture.On(button));
        Assert.True(button.IsOpen);
        Assert.Equal(-1f, clip.speed);
        Assert.Equal(0.5f, clip.time);
        Assert.True(animation.isPlaying);

        // The release must not toggle the menu. If it did, the next press would open it again
        // instead of closing it.
        button.OnReleased(ButtonFixture.On(button));
        button.OnPressed(ButtonFixture.On(button));
        Assert.False(button.IsOpen);
        Assert.Equal(1f, clip.speed);

        button.OnPressed(ButtonFixture.On(button));
        // Rewinding has to leave the button marked closed, whatever the presses before it did.
        button.RewindAnimation();
        Assert.False(button.IsOpen);
    }

    [Fact]
    public void The_back_key_is_one_event_per_release_even_with_two_listeners_in_the_scene()
    {
        using var host = new TestHost();
        new GameObject("A").AddComponent<UIEscapeAction>();
        new GameObject("B").AddComponent<UIEscapeAction>();
        int escapes = 0;
        UIEscapeAction.EscapeAction count = () => escapes++;
        UIEscapeAction.OnEscape += count;
        try
        {
            host.Step();
            host.Platform.QueueKey(KeyCode.Escape, true);
            host.Step();
            // Pressing the key down raises nothing; the event belongs to the release.
            Assert.Equal(0, escapes);
            host.Platform.QueueKey(KeyCode.Escape, false);
            host.Step();
            // The second frame has no new key input, so it would expose a release that is reported
            // again.
            host.Step();
        }
        finally { UIEscapeAction.OnEscape -= count; }
        Assert.Equal(1, escapes);
    }

    [Fact]
    public void The_auto_rotation_action_flips_the_setting_and_tells_the_buttons()
    {
        using var host = new TestHost();
        GameManager manager = AppStart.Boot(host);
        var button = new GameObject("AutoRotation");
        button.AddComponent<SpriteRenderer>();
        var shows = button.AddComponent<AutorotationButtonController>();
        shows.OnSprite = ButtonFixture.Pressed;
        shows.OffSprite = ButtonFixture.Normal;
        // The sprites are assigned after the component was added, so it is switched off and on to
        // make it show the stored setting with them.
        shows.enabled = false;
        shows.enabled = true;
        Assert.Equal("pressed", button.GetComponent<SpriteRenderer>()!.sprite!.name);

        var action = ButtonFixture.Make<UIButtonSceneManagerClick>();
        action.buttonClickAction = GUIModel.GuiActions.AutoRotation;
        // The action was also set after the component was added. Switching it off and on again
        // lets the button pick it up before the click.
        action.enabled = false;
        action.enabled = true;
        action.ButtonClick();

        // The setting starts on, as the "pressed" sprite showed, so one click turns it off. The
        // sprite changes without another off and on, which proves that the controller was told.
        Assert.False(manager.Settings.GetBoolValue(Velmora.Guitar.Settings.SettingsValuesNames.AutoRotation));
        Assert.Equal("normal", button.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.NotEqual(ScreenOrientation.AutoRotation, Screen.requestedOrientation);
    }
}
