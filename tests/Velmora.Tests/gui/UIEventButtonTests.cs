/*
 * Checks UIEventButton, which reacts to pointer events instead of gestures: it darkens its sprites
 * while held, fades them when disabled and runs the callbacks in clickEvent. Most tests call the
 * pointer handlers or set the state directly; one sends a real touch through the platform queue,
 * so camera, collider and event delivery take part too. Both looks are opt-in through a
 * TransformType.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.UIEventButton;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class UIEventButtonTests
{
    /// <summary>
    /// The button is added last, when its own renderer and the child's are both in place for it to
    /// find. Both are returned so a test can check that parent and child change together.
    /// </summary>
    static (UIEventButton button, SpriteRenderer own, SpriteRenderer child) Make()
    {
        var go = new GameObject("EventButton");
        SpriteRenderer own = go.AddComponent<SpriteRenderer>();
        var c = new GameObject("Child");
        c.transform.SetParent(go.transform, false);
        SpriteRenderer child = c.AddComponent<SpriteRenderer>();
        return (go.AddComponent<UIEventButton>(), own, child);
    }

    /// <summary>
    /// A press takes the white sprites from red 1 to 0.8. Selected darkens like Normal, while
    /// Disabled or a type of None leaves the colour alone.
    /// </summary>
    [Theory]
    [InlineData(States.Normal, TransformType.Alpha, 0.8f)]
    [InlineData(States.Selected, TransformType.Alpha, 0.8f)]
    [InlineData(States.Disabled, TransformType.Alpha, 1f)]
    [InlineData(States.Normal, TransformType.None, 1f)]
    public void A_press_darkens_every_sprite_unless_disabled_or_not_asked(States state, TransformType onPress, float red)
    {
        using var host = new TestHost();
        var (button, own, child) = Make();
        button.State = state;
        button.onPressTransformType = onPress;

        button.OnPointerDown(new PointerEventData());
        Assert.Equal(red, own.color.r, 3);
        Assert.Equal(red, child.color.r, 3);
        // Lifting the pointer has to restore full brightness, also in the cases that never
        // darkened.
        button.OnPointerUp(new PointerEventData());
        Assert.Equal(1f, own.color.r, 3);
    }

    /// <summary>
    /// Disabled with Alpha fades to 0.3. Selected stays opaque with the same setting, so the fade
    /// belongs to the Disabled state alone.
    /// </summary>
    [Theory]
    [InlineData(States.Disabled, TransformType.Alpha, 0.3f)]
    [InlineData(States.Disabled, TransformType.None, 1f)]
    [InlineData(States.Selected, TransformType.Alpha, 1f)]
    public void The_disabled_look_is_faded_only_when_asked(States state, TransformType disabled, float alpha)
    {
        using var host = new TestHost();
        var (button, own, child) = Make();
        button.disabledTransformType = disabled;
        button.State = state;
        Assert.Equal(alpha, own.color.a, 3);
        Assert.Equal(alpha, child.color.a, 3);
    }

    [Fact]
    public void A_tap_through_the_pointer_events_darkens_while_down_and_clicks_on_the_lift()
    {
        using var host = new TestHost();
        // A touch is matched to an object through the main camera and a collider, so without
        // either of them the button would get no pointer events.
        Velmora.Guitar.ShellStage.MainCamera(Color.clear);
        var (button, own, _) = Make();
        button.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
        button.onPressTransformType = TransformType.Alpha;
        int clicks = 0;
        button.clickEvent.Add(() => clicks++);
        // The middle of a 1280 by 720 screen, where the button at the world origin is expected to
        // appear.
        var centre = new Vector2(640f, 360f);

        host.Platform.QueueTouch(0, centre, TouchPhase.Began);
        host.Step();
        Assert.Equal(0.8f, own.color.r, 3);
        // The touch is down but not lifted, so the look has changed and no callback has run yet.
        Assert.Equal(0, clicks);
        host.Platform.QueueTouch(0, centre, TouchPhase.Ended);
        host.Step();
        Assert.Equal(1f, own.color.r, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_event_button_still_calls_its_callbacks_in_order()
    {
        using var host = new TestHost();
        var (button, _, _) = Make();
        var calls = new List<int>();
        button.clickEvent.Add(() => calls.Add(1));
        button.clickEvent.Add(() => calls.Add(2));
        // Disabling governs the look and the darkening, not the callbacks. Code that needs a
        // disabled button to do nothing must check State itself.
        button.State = States.Disabled;
        button.OnPointerClick(new PointerEventData());
        Assert.Equal([1, 2], calls);
    }
}
