/*
 * Checks the press, pan and release cycle of UIButtonClick by calling its gesture handlers
 * directly, without stepping frames. A press shows the ENABLE look, a release on the button
 * returns it to NORMAL and clicks, and a pan or a release elsewhere ends the press without a
 * click. Clicks are counted through the static ButtonClicked event, which the constructor joins
 * and Dispose leaves.
 */
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.UIBaseButton;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class UIButtonClickTests : IDisposable
{
    readonly TestHost host = new();
    readonly List<object?> clicks = new();

    public UIButtonClickTests() => UIBaseButton.ButtonClicked += Record;

    public void Dispose()
    {
        // The event is static and would keep this instance alive and recording, so it has to be
        // left even though the host goes too.
        UIBaseButton.ButtonClicked -= Record;
        host.Dispose();
    }

    void Record(object? sender, EventArgs e) => clicks.Add(sender);

    [Fact]
    public void Press_shows_pressed_and_release_clicks()
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        button.OnPressed(ButtonFixture.On(button));
        Assert.Equal(BUTTON_STATE.ENABLE, button.state);
        Assert.Empty(clicks);

        button.OnReleased(ButtonFixture.On(button));
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
        Assert.Equal([button], clicks);
    }

    [Fact]
    public void A_finger_that_moved_does_not_click()
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        button.OnPressed(ButtonFixture.On(button));
        button.OnPanned(ButtonFixture.On(button));
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
        // The pan gesture is switched off after the first movement, so one drag is reported once.
        // The release must switch it on again, or later drags would count as clicks.
        Assert.False(button.GetComponent<Velmora.Platform.PanGesture>()!.enabled);

        button.OnReleased(ButtonFixture.On(button));
        Assert.Empty(clicks);
        Assert.True(button.GetComponent<Velmora.Platform.PanGesture>()!.enabled);

        // A second press without movement has to click, which shows that the earlier pan is
        // forgotten at the release.
        button.OnPressed(ButtonFixture.On(button));
        button.OnReleased(ButtonFixture.On(button));
        Assert.Single(clicks);
    }

    [Fact]
    public void A_release_off_every_touch_area_ends_the_press_without_a_click()
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        button.OnPressed(ButtonFixture.On(button));
        // The hit has no collider, yet the look must still return to NORMAL, or the button would
        // stay drawn as pressed.
        button.OnReleased(ButtonFixture.Nowhere);
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_press_without_a_2d_hit_is_ignored()
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        button.OnPressed(ButtonFixture.Nowhere);
        Assert.Equal(BUTTON_STATE.NORMAL, button.state);
    }

    /// <summary>
    /// sendActionOnDisable decides only whether the click goes out. Press and release leave the
    /// disabled look in place in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_disabled_button_keeps_its_look_and_clicks_only_when_it_may(bool sendActionOnDisable, int broadcasts)
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        button.sendActionOnDisable = sendActionOnDisable;
        button.state = BUTTON_STATE.DISABLE;

        button.OnPressed(ButtonFixture.On(button));
        Assert.Equal(BUTTON_STATE.DISABLE, button.state);
        button.OnReleased(ButtonFixture.On(button));

        Assert.Equal(BUTTON_STATE.DISABLE, button.state);
        Assert.Equal("disabled", button.SpriteRenderer!.sprite!.name);
        Assert.Equal(broadcasts, clicks.Count);
    }

    [Fact]
    public void The_resting_sprite_is_taken_at_the_first_touch_when_none_was_set()
    {
        var button = ButtonFixture.Make<UIButtonClick>();
        // The fixture sets no defaultIcon. The button takes the sprite on show at the first touch,
        // before the pressed one replaces it; taken later, it would store "pressed" as the resting
        // look.
        Assert.Null(button.defaultIcon);
        button.OnPressed(ButtonFixture.On(button));
        Assert.Equal("normal", button.defaultIcon!.name);
        Assert.Equal("pressed", button.SpriteRenderer!.sprite!.name);
        button.OnReleased(ButtonFixture.On(button));
        Assert.Equal("normal", button.SpriteRenderer!.sprite!.name);
    }
}
