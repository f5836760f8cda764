using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// Recognises a quick straight swipe on its element, measured in centimetres of the real screen, and
/// reports its direction.
/// </summary>
public class SwipeGesture : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum Directions { Up = 0, Down = 1, Left = 2, Right = 3 }

    public delegate void SwipeAction(Directions direction);

    public float SWIPE_THRESHOLD_CM = 0.5f;
    /// <summary>Longest swipe in seconds; 0 or less means no limit.</summary>
    public float timeToSwipe = 0.6f;

    public float startTime;
    public Vector2 startPoint;
    public float swipeVelocity;
    public float swipeAngle;
    public Vector2 swipeVelVector;
    public Directions direction;

    public event SwipeAction? OnSwipe;

    public void OnBeginDrag(PointerEventData eventData)
    {
        startTime = Time.time;
        // The drag begins once the pointer has moved a little; the swipe is measured from where it went down.
        startPoint = eventData.pressPosition;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) => EndSwipe(eventData.position, Time.time);

    /// <summary>The drag ended at <paramref name="endPoint"/> (pixels) at game time <paramref name="now"/>.</summary>
    public bool EndSwipe(Vector2 endPoint, float now)
    {
        if (!Recognise(startPoint, endPoint, now - startTime, Screen.dpi, out float length, out float angle, out Directions found)) return false;
        swipeVelocity = length;
        swipeAngle = angle;
        swipeVelVector = endPoint - startPoint;
        direction = found;
        OnSwipe?.Invoke(found);
        return true;
    }

    /// <summary>Recognises a swipe from its two ends in pixels and its duration; false when too slow or too short.</summary>
    public bool Recognise(Vector2 start, Vector2 end, float elapsed, float dpi, out float lengthCm, out float angle, out Directions found)
    {
        lengthCm = 0f;
        angle = 0f;
        found = Directions.Up;
        if (timeToSwipe > 0f && elapsed > timeToSwipe) return false;
        float d = dpi > 0 ? dpi : ScreenDpi.FallbackScreenDPI;
        float dx = MathF.Abs(end.x - start.x) / d * 2.54f;
        float dy = MathF.Abs(end.y - start.y) / d * 2.54f;
        lengthCm = MathF.Sqrt(dx * dx + dy * dy);
        angle = AngleOf(end - start);
        if (lengthCm <= SWIPE_THRESHOLD_CM) return false;
        found = DirectionOf(angle);
        return true;
    }

    /// <summary>Degrees from the positive x axis, counter-clockwise (y up), in 0…360.</summary>
    public static float AngleOf(Vector2 v)
    {
        float a = MathF.Atan2(v.y, v.x) * Mathf.Rad2Deg;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Right, Up, Left, Down by quarter; a boundary belongs to the lower sector.</summary>
    public static Directions DirectionOf(float angle)
    {
        if (angle > 315f || angle <= 45f) return Directions.Right;
        if (angle > 225f) return Directions.Down;
        if (angle > 135f) return Directions.Left;
        return Directions.Up;
    }
}
