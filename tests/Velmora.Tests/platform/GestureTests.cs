/*
 * Checks how touches become gesture events: which area receives a touch, when a pan, long press or
 * flick is recognised, and what cancels a running gesture. Area builds an object with a box
 * collider, Record turns the events of a gesture into strings, and the tests feed touches through
 * TestHost and compare the resulting log. Each test adds the main camera before it builds its
 * areas, since touches are given partly in world units and partly in pixels.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class GestureTests
{
    // 1 world unit = 72 px with the default camera (size 5 on 720 px); 96 dpi → 1 cm = 37.8 px.
    static GameObject Area(string name, Vector3 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>
    /// Subscribes by the runtime type of the gesture; a type without a case gets only Cancelled
    /// logged. The returned list keeps growing while the host steps, so call this before feeding
    /// touches. Handlers run in the order they were added, so one that a test adds later runs after
    /// the entry is logged.
    /// </summary>
    static List<string> Record(Gesture g)
    {
        var log = new List<string>();
        // Writes id@x,y for each active touch, rounded to two decimals, with a "-" after it when
        // the touch is over no collider. The event must be raised with the gesture itself as
        // sender, or the cast fails.
        string Points(object? sender)
        {
            var gesture = (Gesture)sender!;
            var parts = new List<string>();
            foreach (TouchPoint t in gesture.activeTouches)
                parts.Add(t.id + "@" + MathF.Round(t.worldPosition.x, 2) + "," + MathF.Round(t.worldPosition.y, 2) + (t.hit.collider is null ? "-" : ""));
            return string.Join(" ", parts);
        }
        switch (g)
        {
            case PressGesture p: p.Pressed += (s, _) => log.Add("Pressed " + Points(s)); break;
            case ReleaseGesture r: r.Released += (s, _) => log.Add("Released " + Points(s)); break;
            case PanGesture pan:
                pan.PanStarted += (s, _) => log.Add("PanStarted " + Points(s));
                pan.Panned += (s, _) => log.Add("Panned " + Points(s));
                pan.PanCompleted += (s, _) => log.Add("PanCompleted");
                break;
            case LongPressGesture l:
                l.LongPressed += (s, _) => log.Add("LongPressed");
                l.LongPressFailed += (s, _) => log.Add("LongPressFailed");
                break;
            case FlickGesture f: f.Flicked += (s, _) => log.Add("Flicked"); break;
        }
        g.Cancelled += (s, _) => log.Add("Cancelled");
        return log;
    }

    [Fact]
    public void Press_and_release_go_to_the_front_most_area_with_each_touch_point()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        GameObject back = Area("Back", new Vector3(0, 0, 0), new Vector2(10, 4));
        // The z of -1 is nearer the camera than 0. Back spans x -5 to 5 and y -2 to 2, so it also
        // covers the point 2.5,0.5, yet only Front gets that touch.
        GameObject front = Area("Front", new Vector3(2, 0, -1), new Vector2(2, 2));
        List<string> backLog = Record(back.AddComponent<PressGesture>());
        List<string> frontLog = Record(front.AddComponent<PressGesture>());
        List<string> release = Record(front.AddComponent<ReleaseGesture>());

        host.Platform.QueueWorldTouch(0, new Vector3(2.5f, 0.5f), TouchPhase.Began);
        host.Platform.QueueWorldTouch(1, new Vector3(-3f, 1f), TouchPhase.Began);
        host.Step();
        Assert.Equal(["Pressed 0@2.5,0.5"], frontLog);
        Assert.Equal(["Pressed 1@-3,1"], backLog);

        // Front ends at x 3, so the finger lifts far outside it. The release still goes to the
        // area where the press began, and the dash shows that nothing lies under the finger.
        host.Release(new Vector2(8f, 4.5f), finger: 0);
        Assert.Equal(["Released 0@8,4.5-"], release);
    }

    [Fact]
    public void Combined_touches_of_one_frame_come_in_one_press()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var press = Area("Strings", Vector3.zero, new Vector2(10, 4)).AddComponent<PressGesture>();
        // With this set, both touches of the frame come in one Pressed event, in the order they
        // were queued; without it each touch raises an event of its own.
        press.combineTouches = true;
        List<string> log = Record(press);
        host.Platform.QueueWorldTouch(0, new Vector3(1, 1), TouchPhase.Began);
        host.Platform.QueueWorldTouch(1, new Vector3(-1, -1), TouchPhase.Began);
        host.Step();
        Assert.Equal(["Pressed 0@1,1 1@-1,-1"], log);
    }

    /// <summary>
    /// The move must exceed the threshold: exactly 3 px does not start a pan, 3.5 px does. Half a
    /// centimetre is 0.5 × 37.8 = 18.9 px, so 18 px is too short and 19.5 px is enough.
    /// </summary>
    [Theory]
    [InlineData(3f, GestureUnit.Pixels, 3f, false)]
    [InlineData(3f, GestureUnit.Pixels, 3.5f, true)]
    [InlineData(0.5f, GestureUnit.Centimeters, 18f, false)]
    [InlineData(0.5f, GestureUnit.Centimeters, 19.5f, true)]
    public void Pan_starts_only_beyond_its_threshold(float threshold, GestureUnit unit, float movePixels, bool pans)
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var pan = Area("Area", Vector3.zero, new Vector2(10, 4)).AddComponent<PanGesture>();
        pan.threshold = threshold;
        pan.thresholdUnit = unit;
        List<string> log = Record(pan);
        host.TouchScreen(0, new Vector2(640, 360), TouchPhase.Began);
        host.TouchScreen(0, new Vector2(640 + movePixels, 360), TouchPhase.Moved);
        host.Step();
        host.TouchScreen(0, new Vector2(640 + movePixels, 360), TouchPhase.Ended);
        // One move beyond the threshold gives PanStarted and Panned together, and the lift gives
        // PanCompleted, which makes three. The still frame in between adds nothing.
        Assert.Equal(pans ? 3 : 0, log.Count);
        if (pans) Assert.Equal("PanCompleted", log[^1]);
    }

    [Fact]
    public void Pan_reports_start_moves_and_completion_with_every_active_touch()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var pan = Area("Area", Vector3.zero, new Vector2(10, 6)).AddComponent<PanGesture>();
        List<string> log = Record(pan);
        host.Press(new Vector2(0, 0), 0);
        host.Press(new Vector2(-2, -2), 1);
        host.MoveTo(new Vector2(1, 0), 0);
        // A frame without movement must leave no entry: Panned follows movement, not the frame
        // count.
        host.Step();
        host.MoveTo(new Vector2(1, 1), 0);
        host.Release(new Vector2(1, 1), 0);
        host.Release(new Vector2(-2, -2), 1);
        Assert.Equal([
            "PanStarted 0@1,0 1@-2,-2",
            "Panned 0@1,0 1@-2,-2",
            "Panned 0@1,1 1@-2,-2",
            "PanCompleted"], log);
        Assert.Equal(0f, pan.DeltaPosition.x, 3);
        // The last move was one world unit up, which is 72 px, so the screen delta is 0,72 and the
        // world delta is 1 in y. Both can still be read after the fingers have lifted.
        Assert.Equal(72f, pan.DeltaPosition.y, 3);
        Assert.Equal(1f, pan.WorldDeltaPosition.y, 3);
    }

    [Fact]
    public void A_pan_switched_off_in_its_handler_gets_no_more_moves_until_switched_on()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        GameObject button = Area("Button", Vector3.zero, new Vector2(2, 2));
        var pan = button.AddComponent<PanGesture>();
        var release = button.AddComponent<ReleaseGesture>();
        List<string> log = Record(pan);
        // The first Panned is already logged when this handler switches the pan off, which ends
        // the running gesture with Cancelled.
        pan.Panned += (_, _) => pan.enabled = false;
        release.Released += (_, _) => pan.enabled = true;

        // Three steps over 0.5 units put the first move at 0.5 / 3, rounded to 0.17. The two later
        // moves must not be logged.
        host.Drag(new Vector2(0, 0), new Vector2(0.5f, 0), steps: 3);
        Assert.Equal(["PanStarted 0@0.17,0", "Panned 0@0.17,0", "Cancelled"], log);
        // The lift reaches the release gesture, which switches the pan on again. That does not
        // revive the cancelled touch, so the log has no PanCompleted.
        Assert.True(pan.enabled);
    }

    [Fact]
    public void Touches_on_children_reach_parent_gestures_unless_they_ignore_children()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        GameObject parent = Area("Parent", Vector3.zero, new Vector2(10, 10));
        GameObject child = Area("Child", new Vector3(0, 0, -1), new Vector2(2, 2));
        child.transform.SetParent(parent.transform);
        var all = parent.AddComponent<PressGesture>();
        var own = parent.AddComponent<PressGesture>();
        // The child covers only -1 to 1 on both axes and lies in front, so the touch at 0,0 lands
        // on it and this gesture skips it. The touch at 3,3 hits the parent's own box and reaches
        // both gestures.
        own.ignoreChildren = true;
        List<string> allLog = Record(all), ownLog = Record(own);

        host.Press(new Vector2(0, 0), 0);
        host.Press(new Vector2(3, 3), 1);
        Assert.Equal(["Pressed 0@0,0", "Pressed 1@3,3"], allLog);
        Assert.Equal(["Pressed 1@3,3"], ownLog);
    }

    /// <summary>
    /// Holding for 1.0 s is enough and 0.9 s is not. In the last case the time would do, but the 20
    /// px move breaks the distance limit.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true)]
    [InlineData(0.9f, 0f, false)]
    [InlineData(1.2f, 20f, false)]
    public void Long_press_needs_the_time_held_still(float holdSeconds, float movePixels, bool recognised)
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var longPress = Area("Area", Vector3.zero, new Vector2(10, 10)).AddComponent<LongPressGesture>();
        longPress.distanceLimit = 0.5f;
        List<string> log = Record(longPress);
        host.TouchScreen(0, new Vector2(640, 360), TouchPhase.Began, dt: 0.1f);
        if (movePixels > 0) host.TouchScreen(0, new Vector2(640 + movePixels, 360), TouchPhase.Moved, dt: 0.1f);
        // Counts from after the press, or after the move if there is one. The 1e-4 absorbs the
        // rounding of summed 0.1 s steps, so 1.0 s takes ten steps and 0.9 s takes nine.
        double pressedAt = host.Platform.RealTime;
        while (host.Platform.RealTime - pressedAt < holdSeconds - 1e-4) host.Step(1, 0.1f);
        // The short frame keeps the lift itself from adding enough time to turn 0.9 s into a long
        // press.
        host.TouchScreen(0, new Vector2(640 + movePixels, 360), TouchPhase.Ended, dt: 0.01f);
        Assert.Equal([recognised ? "LongPressed" : "LongPressFailed"], log);
    }

    /// <summary>
    /// The second case fails on distance, the third on time: its 60 px would be enough, but they
    /// are spread over 40 frames.
    /// </summary>
    [Theory]
    [InlineData(60f, 3, true)]
    [InlineData(30f, 3, false)]
    [InlineData(60f, 40, false)]
    public void Flick_needs_distance_within_the_time(float pixels, int frames, bool flicked)
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var flick = Area("Area", Vector3.zero, new Vector2(10, 10)).AddComponent<FlickGesture>();
        List<string> log = Record(flick);
        host.Platform.ScriptDrag(0, new Vector2(640, 360), new Vector2(640 + pixels, 360), frames);
        // A scripted drag takes one frame for the press, the given number of moves and one frame
        // for the lift, hence the 2.
        host.Step(frames + 2);
        Assert.Equal(flicked ? ["Flicked"] : [], log);
        if (flicked) Assert.Equal(new Vector2(pixels, 0), flick.ScreenFlickVector);
    }

    [Fact]
    public void Deactivating_an_object_cancels_its_gestures_touches()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        GameObject area = Area("Area", Vector3.zero, new Vector2(4, 4));
        List<string> log = Record(area.AddComponent<ReleaseGesture>());
        host.Press(Vector2.zero);
        // Deactivating drops the held touch with Cancelled. The object is active again before the
        // lift, but it does not take the finger back, so no Released follows.
        area.SetActive(false);
        area.SetActive(true);
        host.Release();
        Assert.Equal(["Cancelled"], log);
    }

    /// <summary>
    /// With no input source on any object both fingers get through, and MouseInput passes finger 0
    /// only. TouchInput passes both here once disableOnOtherPlatforms is cleared.
    /// </summary>
    [Theory]
    [InlineData("none", true, "0 1")]
    [InlineData("mouse", true, "0")]
    [InlineData("touch", true, "")]
    [InlineData("touch", false, "0 1")]
    public void Input_sources_choose_the_fingers_that_reach_the_gestures(string source, bool disableOnOtherPlatforms, string expected)
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var manager = new GameObject("GameManager");
        InputSource? input = source switch { "mouse" => manager.AddComponent<MouseInput>(), "touch" => manager.AddComponent<TouchInput>(), _ => null };
        if (input is not null) input.disableOnOtherPlatforms = disableOnOtherPlatforms;
        var press = Area("Area", Vector3.zero, new Vector2(10, 10)).AddComponent<PressGesture>();
        var fingers = new List<int>();
        // The first active touch is enough, because touches are not combined here and each finger
        // raises its own event.
        press.Pressed += (_, _) => fingers.Add(press.activeTouches[0].id);
        host.Platform.QueueWorldTouch(0, Vector3.zero, TouchPhase.Began);
        host.Platform.QueueWorldTouch(1, Vector3.one, TouchPhase.Began);
        host.Step();
        Assert.Equal(expected, string.Join(" ", fingers));
    }
}
