/*
 * Input and focus changes are placed on the fake platform and become visible to game code through
 * Step, while drawing is checked on the draw list that a Step leaves behind. Each test therefore
 * sets the platform or scene up, steps, and then reads. Results that last for one frame, such as
 * key events and the draw list, must be read before the next Step.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

/// <summary>Timed key events, the window's focus, and a camera that draws beyond a portrait view.</summary>
[Collection("Engine")]
public sealed class WindowBackdropTests
{
    [Fact]
    public void Key_events_keep_their_order_and_times_and_a_tap_within_one_frame_is_both_down_and_up()
    {
        using var host = new TestHost();
        host.Step();
        double now = host.Platform.RealTime;
        // Both D events fall within one frame but keep their own times, 5 ms apart, so a short tap
        // is not lost.
        host.Platform.QueueKey(KeyCode.D, true, now + 0.004);
        host.Platform.QueueKey(KeyCode.D, false, now + 0.009);
        host.Platform.QueueKey(KeyCode.K, true);
        host.Step();

        Assert.Equal(3, Input.keyEventCount);
        KeyEvent first = Input.GetKeyEvent(0), second = Input.GetKeyEvent(1), third = Input.GetKeyEvent(2);
        Assert.Equal((KeyCode.D, true), (first.key, first.down));
        Assert.Equal(now + 0.004, first.time, 9);
        Assert.Equal((KeyCode.D, false), (second.key, second.down));
        Assert.Equal(now + 0.009, second.time, 9);
        Assert.Equal(KeyCode.K, third.key);
        // K was queued without a time and gets the real time that the platform shows after the
        // step.
        Assert.Equal(host.Platform.RealTime, third.time, 9);
        host.Step();
        Assert.Equal(0, Input.keyEventCount);
    }

    [Fact]
    public void Losing_and_regaining_the_focus_is_told_once_each()
    {
        using var host = new TestHost();
        var seen = new List<bool>();
        Application.focusChanged += seen.Add;

        host.Platform.Focused = false;
        // Several steps in the same state must still give a single event, so the handler sees
        // changes and not frames.
        host.Step(3);
        Assert.False(Application.isFocused);
        host.Platform.Focused = true;
        host.Step(2);

        Assert.Equal([false, true], seen);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void A_camera_drawing_over_the_window_keeps_what_lies_beside_a_portrait_view()
    {
        using var host = new TestHost();
        Screen.orientation = ScreenOrientation.Portrait;
        Camera back = host.AddMainCamera(5f);
        back.drawOverWindow = true;
        var go = new GameObject("Amp");
        go.transform.position = new Vector3(6f, 0f, 0f);
        go.AddComponent<SpriteRenderer>().size = new Vector2(1f, 1f);

        host.Step();
        DrawList list = host.Platform.LastDrawList!;
        Assert.True(list.DrawsOverWindow(0));
        DrawCommand amp = Assert.Single(list.Commands.ToArray());
        // 405 px wide view: six units right of its middle is beyond its right edge, inside the window.
        Assert.True(amp.p0.x > Screen.width);
        // Positions count from the view's left edge, so the window's right edge lies at its width
        // less the view's offset, for example 1280 - 437 = 843.
        Assert.True(amp.p0.x < Screen.windowWidth - Screen.viewport.x);

        back.drawOverWindow = false;
        host.Step();
        // With the flag off the sprite is missing from the list altogether, so the flag decides
        // what is culled and not only where drawing is cut off.
        Assert.Empty(host.Platform.LastDrawList!.Commands.ToArray());
    }
}
