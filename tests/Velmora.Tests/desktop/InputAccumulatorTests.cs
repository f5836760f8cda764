/*
 * Feeds hand-made window polls to an InputAccumulator and checks what a frame receives when they
 * are drained into it. A test calls Poll one or more times with rising times, then Drain, and
 * reads the frame or the accumulator's own flags. Poll refills a single RawPoll and Drain a single
 * InputFrame, so the result of one drain must be read before the next. xUnit builds a new instance
 * for each test, so no key state passes between tests.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

public class InputAccumulatorTests
{
    /// <summary>
    /// Order matters here: Poll writes keys[0] to mean A and buttons[0] to mean Mouse0.
    /// </summary>
    static readonly KeyCode[] Keys = [KeyCode.A, KeyCode.S];
    static readonly KeyCode[] Buttons = [KeyCode.Mouse0, KeyCode.Mouse1];

    readonly InputAccumulator input = new(Keys, Buttons);
    readonly RawPoll poll;
    readonly InputFrame frame = new();

    public InputAccumulatorTests() => poll = input.NewPoll();

    /// <summary>One poll of the window: its time, then what it showed; unset keys and buttons are up, nothing queued.</summary>
    void Poll(double time, bool a = false, bool button = false, Vector2? mouse = null, float wheel = 0, KeyCode queued = KeyCode.None, bool close = false)
    {
        poll.time = time;
        poll.keys[0] = a;
        poll.buttons[0] = button;
        poll.mouse = mouse ?? new Vector2(100, 200);
        poll.wheel = new Vector2(0, wheel);
        // The poll object is reused, so a key left in the queue would count as tapped again in the
        // next poll.
        poll.queued.Clear();
        if (queued != KeyCode.None) poll.queued.Add(queued);
        poll.closeRequested = close;
        input.Add(poll);
    }

    void Drain(bool fingerTaken = false)
    {
        // Only what belongs to one frame is emptied; keysDown is left alone because held keys
        // carry over.
        frame.touches.Clear();
        frame.keysPressed.Clear();
        frame.keysReleased.Clear();
        frame.keyEvents.Clear();
        frame.mouseScrollDelta = Vector2.zero;
        input.Drain(frame, fingerTaken);
    }

    List<(TouchPhase, Vector2)> Touches() => frame.touches.ConvertAll(t => (t.phase, t.position));

    /// <summary>The frame's key events, times rounded to the microsecond.</summary>
    List<(KeyCode, bool, double)> Events() => frame.keyEvents.ConvertAll(e => (e.key, e.down, Math.Round(e.time, 6)));

    [Fact]
    public void A_press_and_release_in_polls_between_two_frames_are_both_kept_in_order()
    {
        Poll(1.000);
        Poll(1.001, a: true, button: true, mouse: new Vector2(10, 20));
        Poll(1.002, mouse: new Vector2(30, 20));
        Drain();
        // Each at the middle of the poll interval it came in.
        Assert.Equal([(KeyCode.A, true, 1.0005), (KeyCode.A, false, 1.0015)], Events());
        // A touch takes the mouse position of the poll that showed the change, so the press and
        // the release keep different places.
        Assert.Equal([(TouchPhase.Began, new Vector2(10, 20)), (TouchPhase.Ended, new Vector2(30, 20))], Touches());
        Assert.Contains(KeyCode.Mouse0, frame.keysPressed);
        Assert.Contains(KeyCode.Mouse0, frame.keysReleased);
        Assert.DoesNotContain(KeyCode.A, frame.keysDown);
    }

    [Fact]
    public void A_key_tapped_within_one_poll_lives_only_in_its_queue_and_survives_the_polls_after()
    {
        Poll(2.000);
        // The key reads as up in all four polls, so the queue alone proves the tap. Both edges get
        // the same time, the middle of 2.000 and 2.010.
        Poll(2.010, queued: KeyCode.A);
        Poll(2.011);
        Poll(2.012);
        Drain();
        Assert.Equal([(KeyCode.A, true, 2.005), (KeyCode.A, false, 2.005)], Events());
        Assert.Contains(KeyCode.A, frame.keysPressed);
        Assert.Contains(KeyCode.A, frame.keysReleased);
    }

    [Fact]
    public void A_held_key_let_go_and_pressed_again_within_one_poll_is_heard_as_both()
    {
        Poll(3.000, a: true);
        Drain();
        // The key reads as down in both polls, so comparing them shows no change; the queued press
        // is the only sign of a release and a new press.
        Poll(3.002, a: true, queued: KeyCode.A);
        Drain();
        Assert.Equal([false, true], frame.keyEvents.ConvertAll(e => e.down));
        Assert.Contains(KeyCode.A, frame.keysDown);
    }

    [Fact]
    public void Wheel_notches_of_every_poll_add_up_and_the_next_frame_starts_from_none()
    {
        Poll(1.000, wheel: 1);
        Poll(1.001, wheel: 1);
        Poll(1.002, wheel: -0.5f);
        Drain();
        Assert.Equal(new Vector2(0, 1.5f), frame.mouseScrollDelta);
        Poll(1.003);
        Drain();
        Assert.Equal(Vector2.zero, frame.mouseScrollDelta);
    }

    [Fact]
    public void Only_a_key_or_button_going_down_or_up_ends_a_wait_and_a_close_is_not_forgotten()
    {
        Poll(1.000, mouse: new Vector2(5, 5));
        Poll(1.001, mouse: new Vector2(50, 50), wheel: 1);
        Assert.False(input.HasEdges);
        Poll(1.002, button: true);
        Assert.True(input.HasEdges);
        Drain();
        Assert.False(input.HasEdges);
        Poll(1.003, button: true, close: true);
        Poll(1.004, button: true);
        // The drain reset the flag, and a button that merely stays down does not set it again.
        Assert.False(input.HasEdges);
        // Only the poll at 1.003 asked to close, and the later one without the request must not
        // clear it.
        Assert.True(input.CloseRequested);
    }

    [Fact]
    public void A_button_let_go_and_pressed_again_between_frames_ends_the_touch_and_begins_another()
    {
        Poll(1.000, button: true, mouse: new Vector2(10, 10));
        Drain();
        Poll(1.001, mouse: new Vector2(12, 10));
        Poll(1.002, button: true, mouse: new Vector2(40, 10));
        Poll(1.003, button: true, mouse: new Vector2(45, 10));
        Drain();
        Assert.Equal([(TouchPhase.Ended, new Vector2(12, 10)), (TouchPhase.Began, new Vector2(40, 10)), (TouchPhase.Moved, new Vector2(45, 10))], Touches());
    }

    [Fact]
    public void A_script_taking_finger_zero_ends_the_held_touch_and_the_still_held_button_goes_down_again_after()
    {
        Poll(1.000, button: true, mouse: new Vector2(10, 10));
        Drain();
        Assert.True(input.ReleaseFinger(out Vector2 at));
        Assert.Equal(new Vector2(10, 10), at);
        Poll(1.010, button: true, mouse: new Vector2(20, 10));
        // With the finger taken, the held and moving button gives no touch at all.
        Drain(fingerTaken: true);
        Assert.Empty(frame.touches);
        Poll(1.020, button: true, mouse: new Vector2(30, 10));
        Drain();
        // The touch starts afresh where the mouse is now, as Began and not Moved, since the
        // earlier one was released.
        Assert.Equal([(TouchPhase.Began, new Vector2(30, 10))], Touches());
        Assert.False(new InputAccumulator(Keys, Buttons).ReleaseFinger(out _));
    }
}
