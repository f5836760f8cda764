/*
 * Checks the toggles, which act on the press and not on the release. UIButtonState flips between
 * NORMAL and ENABLE and broadcasts, the bubble version also plays a clip for each direction, and
 * the settings tick stores a value and reports to the scene's GUI manager instead. The listener on
 * the static event lives from constructor to Dispose, so each test sees only its own clicks.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.App;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.UIBaseButton;
using SV = Velmora.Guitar.Settings.SettingsValuesNames;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class UIButtonStateTests : IDisposable
{
    readonly TestHost host = new();
    readonly List<string> clicks = new();

    public UIButtonStateTests() => UIBaseButton.ButtonClicked += Record;

    public void Dispose()
    {
        UIBaseButton.ButtonClicked -= Record;
        host.Dispose();
    }

    /// <summary>
    /// Records the state at the moment of the broadcast, not the sender, so the tests also prove
    /// that the toggle has changed before its listeners are called.
    /// </summary>
    void Record(object? sender, EventArgs e) => clicks.Add(((UIBaseButton)sender!).state.ToString());

    [Fact]
    public void A_toggle_pressed_twice_is_back_to_normal_and_clicked_on_each_press()
    {
        var toggle = ButtonFixture.Make<UIButtonState>();
        toggle.OnPressed(ButtonFixture.On(toggle));
        Assert.Equal(["ENABLE"], clicks);
        toggle.OnReleased(ButtonFixture.On(toggle));
        // Still one entry: the release neither clicks nor flips the toggle back.
        Assert.Single(clicks);

        toggle.OnPressed(ButtonFixture.On(toggle));
        Assert.Equal(["ENABLE", "NORMAL"], clicks);
        Assert.Equal(BUTTON_STATE.NORMAL, toggle.state);
    }

    [Fact]
    public void A_disabled_toggle_does_not_toggle()
    {
        var toggle = ButtonFixture.Make<UIButtonState>();
        toggle.state = BUTTON_STATE.DISABLE;
        toggle.OnPressed(ButtonFixture.On(toggle));
        Assert.Equal(BUTTON_STATE.DISABLE, toggle.state);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_bubble_toggle_plays_in_when_switched_on_and_out_when_switched_off()
    {
        var bubble = ButtonFixture.Make<UIButtonStateBubble>();
        ClipAnimation animation = bubble.gameObject.AddComponent<ClipAnimation>();
        // The clips are added under the names the button plays them by; under other names it would
        // not find them.
        animation.AddClip(new AnimationClip { length = 0.3f }, UIButtonStateBubble.BUBBLE_IN);
        animation.AddClip(new AnimationClip { length = 0.3f }, UIButtonStateBubble.BUBBLE_OUT);
        bubble.animatorButton = animation;

        bubble.OnPressed(ButtonFixture.On(bubble));
        Assert.True(animation.IsPlaying(UIButtonStateBubble.BUBBLE_IN));
        bubble.OnPressed(ButtonFixture.On(bubble));
        Assert.True(animation.IsPlaying(UIButtonStateBubble.BUBBLE_OUT));
        // The second press comes while the first clip is still running, as no frame passes, so
        // switching off has to stop the clip that plays in.
        Assert.False(animation.IsPlaying(UIButtonStateBubble.BUBBLE_IN));
        Assert.Equal(["ENABLE", "NORMAL"], clicks);
    }

    [Fact]
    public void A_settings_tick_shows_the_stored_value_and_a_press_stores_the_new_one()
    {
        GameManager manager = AppStart.Boot(host);
        // The value is stored before the tick is built, so the picture checked below comes from
        // the settings and not from a default.
        manager.Settings.SetValue(SV.Vibrations, true);
        var handler = AppStart.ReplaceGui<RecordingGuiManager>();

        var tick = ButtonFixture.Make<UIButtonSettingsTick>(withIcons: false);
        tick.enabledIcon = ButtonFixture.Pressed;
        tick.settingsValueName = SV.Vibrations;
        // settingsValueName was set after the component was added, so it is switched off and on to
        // make it read the right setting.
        tick.enabled = false;
        tick.enabled = true;
        Assert.Equal("pressed", tick.SpriteRenderer!.sprite!.name);

        tick.OnPressed(ButtonFixture.On(tick));
        // An unticked box shows no sprite at all, not even the one the fixture put on the
        // renderer.
        Assert.Null(tick.SpriteRenderer!.sprite);
        // The stored settings are read by the enum's number, and a bool is kept there as
        // lower-case text.
        Assert.Equal("false", AppStart.StoredSettings()[(int)SV.Vibrations]);
        Assert.Equal([tick], handler.Senders);
        Assert.Empty(clicks);
    }
}

/// <summary>A scene's GUI manager that records what its buttons hand it.</summary>
public sealed class RecordingGuiManager : GUISceneManager
{
    /// <summary>
    /// Keeps the senders in order and runs no base handling, so a click has no effect beyond this
    /// list.
    /// </summary>
    public readonly List<object> Senders = new();
    public override void UIButtonTouchHandler(object sender) => Senders.Add(sender);
}
