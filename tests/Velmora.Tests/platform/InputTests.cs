/*
 * Checks what the static Input reports, frame by frame, for wheel movements, touches and keys
 * queued on the test platform. Queued events become visible with the next step, and TouchScreen
 * queues one touch event and steps in a single call. States that last one frame, such as a key
 * going down or a finger lifting, must be checked before the host steps again.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class InputTests
{
    [Fact]
    public void A_queued_wheel_movement_is_seen_for_one_frame()
    {
        using var host = new TestHost();
        host.Platform.QueueScroll(new Vector2(0f, 1f));
        // Movements queued before the same step add up, 1 + 2 = 3, rather than the last one
        // winning.
        host.Platform.QueueScroll(new Vector2(0f, 2f));
        host.Step();
        Assert.Equal(new Vector2(0f, 3f), Input.mouseScrollDelta);
        host.Step();
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void A_held_finger_is_stationary_and_a_lift_is_seen_for_one_frame()
    {
        using var host = new TestHost();
        host.TouchScreen(3, new Vector2(100, 200), TouchPhase.Began);
        Assert.Equal(1, Input.touchCount);
        // The argument is an index into the current touches, not the finger id, which is 3 here.
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);

        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);

        host.TouchScreen(3, new Vector2(110, 190), TouchPhase.Moved);
        Touch moved = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.phase);
        // The delta is measured from the frame before, 110 - 100 and 190 - 200, while the start
        // position stays where the finger went down.
        Assert.Equal(new Vector2(10, -10), moved.deltaPosition);
        Assert.Equal(new Vector2(100, 200), moved.startPosition);

        host.TouchScreen(3, new Vector2(110, 190), TouchPhase.Ended);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_tap_within_one_platform_frame_is_spread_over_two_frames()
    {
        using var host = new TestHost();
        host.Platform.QueueTouch(0, new Vector2(5, 5), TouchPhase.Began);
        // Press and lift both wait for the same step. The lift is held back one frame, so that
        // code polling once per frame sees the button go down and then up. Finger 0 also drives
        // mouse button 0 and the mouse position.
        host.Platform.QueueTouch(0, new Vector2(5, 5), TouchPhase.Ended);
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(5, 5, 0), Input.mousePosition);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Keys_report_down_held_and_released_frames()
    {
        using var host = new TestHost();
        host.Platform.QueueKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        host.Platform.QueueKey(KeyCode.Escape, false);
        host.Step();
        // In the release frame the key already counts as not held.
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Scripted_drag_moves_over_the_given_frames()
    {
        using var host = new TestHost();
        // Returns the number of steps to run: four moves of 40 / 4 = 10 px plus a press and a lift
        // frame, six in all. The lift repeats the last position.
        int frames = host.Platform.ScriptDrag(1, new Vector2(0, 0), new Vector2(40, 0), 4);
        var seen = new List<(TouchPhase, float)>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Input.TryGetTouchById(1, out Touch t);
            seen.Add((t.phase, t.position.x));
        }
        Assert.Equal([(TouchPhase.Began, 0f), (TouchPhase.Moved, 10f), (TouchPhase.Moved, 20f), (TouchPhase.Moved, 30f), (TouchPhase.Moved, 40f), (TouchPhase.Ended, 40f)], seen);
    }
}
