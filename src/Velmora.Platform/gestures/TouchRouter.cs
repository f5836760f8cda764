/*
 * Runs the touch part of a frame as one pass over shared static lists. RouteFrame has Input build
 * the frame's touches, matches each to a point by finger id, and for a new finger calls
 * AssignGestures, which fills busy with the gestures that took it. Gestures then run before the
 * EventSystem sees the points, and ended points are released last, so both still see a finger in
 * its final frame. PlatformServices installs Route as the engine's input router after calling
 * Reset.
 */
namespace Velmora.Platform;

/// <summary>
/// The gesture phase of the frame: reads the frame's touches, follows each finger as a
/// <see cref="TouchPoint"/>, hands new fingers to the gestures under them, lets the gestures raise their
/// events, then routes the pointers to the interface handlers.
/// </summary>
internal static class TouchRouter
{
    static readonly Action route = RouteFrame;
    static readonly List<TouchPoint> points = new(8);
    static readonly Stack<TouchPoint> pool = new(8);
    static readonly List<Gesture> busy = new(8);
    static readonly List<Gesture> batch = new(8);

    public static Action Route => route;

    /// <summary>The fingers followed this frame.</summary>
    internal static List<TouchPoint> Points => points;

    static void RouteFrame()
    {
        Input.Process(Engine.Current.InputFrame);
        double now = Engine.Current.RealTime;

        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            TouchPoint? tp = Find(touch.fingerId);
            if (tp is null)
            {
                // An unfollowed finger is taken up only in its Began frame, so one refused here
                // stays ignored until it is pressed again.
                if (touch.phase != TouchPhase.Began || !InputSource.Accepts(touch.fingerId)) continue;
                tp = pool.Count > 0 ? pool.Pop() : new TouchPoint();
                tp.id = touch.fingerId;
                tp.position = tp.previousPosition = tp.startPosition = touch.position;
                tp.startTime = now;
                tp.phase = TouchPhase.Began;
                Physics2D.HitTest(touch.position, out RaycastHit2D hit);
                tp.hit = tp.startHit = hit;
                points.Add(tp);
                if (hit.collider is not null) AssignGestures(tp, hit.collider.gameObject);
                continue;
            }
            tp.previousPosition = tp.position;
            tp.position = touch.position;
            // A point reports Began only in the frame that created it; a repeated Began counts as
            // movement.
            tp.phase = touch.phase == TouchPhase.Began ? TouchPhase.Moved : touch.phase;
            // A resting finger keeps its last hit, even if the object under it has moved since.
            if (tp.position != tp.previousPosition || tp.ended)
            {
                Physics2D.HitTest(touch.position, out RaycastHit2D hit);
                tp.hit = hit;
            }
        }

        // Iterating over a copy keeps the indices steady if code run by ProcessFrame changes busy.
        batch.Clear();
        batch.AddRange(busy);
        for (int i = 0; i < batch.Count; i++)
        {
            Gesture g = batch[i];
            if (g.isActiveAndEnabled && g.HasTouches) g.ProcessFrame();
            g.RemoveEnded();
        }
        batch.Clear();
        // Walking backwards lets RemoveAt skip nothing. The flag must fall together with the list
        // entry, or AssignGestures would never list the gesture again.
        for (int i = busy.Count - 1; i >= 0; i--)
        {
            if (busy[i].HasTouches) continue;
            busy[i].busy = false;
            busy.RemoveAt(i);
        }

        EventSystem events = EventSystem.current;
        bool fingerZero = false;
        for (int i = 0; i < points.Count; i++)
        {
            // Stays true in the frame finger 0 lifts, because ended points are still listed here.
            if (points[i].id == 0) fingerZero = true;
            events.ProcessTouch(points[i]);
        }
        if (Input.mousePresent) events.ProcessHover(Input.mousePosition, fingerZero);

        for (int i = points.Count - 1; i >= 0; i--)
        {
            if (!points[i].ended) continue;
            TouchPoint done = points[i];
            points.RemoveAt(i);
            // Clearing the hits keeps a pooled point from holding on to scene objects.
            done.hit = done.startHit = default;
            pool.Push(done);
        }
    }

    static void AssignGestures(TouchPoint tp, GameObject hitObject)
    {
        // Climbs from the hit object to the root, so gestures on ancestors can share the finger;
        // Accepts is always given the object actually hit.
        for (Transform? t = hitObject.transform; t is not null; t = t.parent)
        {
            List<Component> list = t.gameObject.components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Gesture g || !g.isActiveAndEnabled || !g.Accepts(hitObject)) continue;
                g.AddTouch(tp);
                if (g.busy) continue;
                g.busy = true;
                busy.Add(g);
            }
        }
    }

    static TouchPoint? Find(int id)
    {
        for (int i = 0; i < points.Count; i++) if (points[i].id == id) return points[i];
        return null;
    }

    public static void Reset()
    {
        points.Clear();
        pool.Clear();
        // The flags live on the gestures, so they are lowered before the list that finds them is
        // emptied.
        for (int i = 0; i < busy.Count; i++) busy[i].busy = false;
        busy.Clear();
        batch.Clear();
        EventSystem.Reset();
        InputSource.Reset();
    }
}
