/*
 * Draws an arrow with three child line renderers and replays its growth whenever the object is
 * enabled. Enabling calls draw, which empties the lines, turns or mirrors the transform for the
 * direction, refills the shared point lists and starts the Reveal coroutine that copies them into
 * the lines. The points are the same for every direction; only the transform differs. Awake has to
 * store the scale before draw uses it, and Build keeps the object inactive until its lines and
 * direction are in place.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// A curved hand-drawn arrow that points at a control: a parabola ending in a two-stroke head, revealed
/// one vertex a frame each time the arrow shows. Its direction is given, or follows its place on screen.
/// </summary>
public class DrawPointer : Component
{
    public enum Direction { RIGHT_TOP = 0, LEFT_TOP = 1, LEFT_BOTTOM = 2, RIGHT_BOTTOM = 3, DEFAULT = 4 }

    public const string SORTING_LAYER = "Tutorial";
    public const int SORTING_ORDER = 110;
    const float DEPTH = -25f;

    public Direction drawDirection = Direction.DEFAULT;
    public float startLineSection = -3f;
    public float endLineSection = 0f;
    public float startShortLineSection = -0.75f;
    public float endShortLineSection = 0.25f;

    LineRenderer? mainLine, leftLine, rightLine;
    readonly List<Vector3> mainPoints = new(16), leftPoints = new(8), rightPoints = new(8);
    /// <summary>
    /// Scale before any mirroring. Mirroring negates x of this value, not of the current scale, so
    /// drawing a left-hand arrow twice does not flip it back.
    /// </summary>
    Vector3 baseScale;
    bool foundLines;

    /// <summary>
    /// Setting this only stores the value; the arrow turns at the next draw.
    /// </summary>
    public Direction DrawDirection
    {
        get => drawDirection;
        set => drawDirection = value;
    }

    public Vector3 Position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public IReadOnlyList<Vector3> MainPoints => mainPoints;
    public IReadOnlyList<Vector3> LeftPoints => leftPoints;
    public IReadOnlyList<Vector3> RightPoints => rightPoints;

    protected override void Awake() => baseScale = transform.localScale;

    protected override void OnEnable() => draw(drawDirection);

    /// <summary>The way an arrow at a world point turns when it is left to choose.</summary>
    public static Direction DirectionFor(Vector2 p)
    {
        // The exact origin is a case of its own. Other points on an axis fail the strict tests
        // below and end as RIGHT_TOP, for example (-2, 0).
        if (p.x == 0f && p.y == 0f) return Direction.LEFT_TOP;
        if (p.x < 0f && p.y < 0f) return Direction.LEFT_BOTTOM;
        if (p.x < 0f && p.y > 0f) return Direction.LEFT_TOP;
        if (p.x > 0f && p.y < 0f) return Direction.RIGHT_BOTTOM;
        return Direction.RIGHT_TOP;
    }

    public void draw(Direction direction)
    {
        FindLines();
        Clear(mainLine);
        Clear(leftLine);
        Clear(rightLine);
        Direction d = direction == Direction.DEFAULT ? DirectionFor(transform.position) : direction;
        // Keeps the request, not the resolved direction, so an arrow left at DEFAULT chooses again
        // from its position on the next enable.
        drawDirection = direction;
        Vector3 euler = transform.localEulerAngles;
        switch (d)
        {
            case Direction.RIGHT_TOP:
                transform.localEulerAngles = new Vector3(euler.x, euler.y, 0f);
                transform.localScale = baseScale;
                break;
            case Direction.LEFT_TOP:
                transform.localScale = new Vector3(-baseScale.x, baseScale.y, baseScale.z);
                break;
            case Direction.LEFT_BOTTOM:
                transform.localEulerAngles = new Vector3(euler.x, euler.y, 90f);
                transform.localScale = new Vector3(-baseScale.x, baseScale.y, baseScale.z);
                break;
            case Direction.RIGHT_BOTTOM:
                transform.localEulerAngles = new Vector3(euler.x, euler.y, 270f);
                transform.localScale = baseScale;
                break;
        }

        mainPoints.Clear();
        leftPoints.Clear();
        rightPoints.Clear();
        // With the default section, x runs from -3 to -0.25 in steps of 0.25: 12 points, with y
        // rising from -2.25 to about -0.016. The end itself is left out, and the small tolerance
        // keeps rounding from adding it.
        for (int i = 0; ; i++)
        {
            float x = startLineSection + 0.25f * i;
            if (x >= endLineSection - 1e-4f) break;
            mainPoints.Add(new Vector3(x, -0.25f * x * x, DEPTH));
        }
        // Both strokes start at the tip and open backwards, mirrored in y. By default x takes
        // 0.25, 0.05, -0.15, -0.35 and -0.55, where k reaches 0.75 * 0.8 * 0.8 = 0.48.
        for (int i = 0; ; i++)
        {
            float x = endShortLineSection - 0.2f * i;
            if (x <= startShortLineSection + 1e-4f) break;
            float k = 0.75f * (x - endShortLineSection) * (x - endShortLineSection);
            leftPoints.Add(new Vector3(x, k, DEPTH));
            rightPoints.Add(new Vector3(x, -k, DEPTH));
        }
        // An inactive arrow only gets its points here; OnEnable draws again and starts the reveal.
        if (isActiveAndEnabled) StartCoroutine(Reveal());
    }

    /// <summary>One vertex a frame: the curve first, then the head's left stroke, then its right one.</summary>
    IEnumerator Reveal()
    {
        foreach (var (line, points) in new[] { (mainLine, mainPoints), (leftLine, leftPoints), (rightLine, rightPoints) })
        {
            if (line is null) continue;
            for (int i = 0; i < points.Count; i++)
            {
                // The count grows first because SetPosition needs an existing index. With the
                // default sections and all three lines, the reveal takes 12 + 5 + 5 vertices.
                line.positionCount = i + 1;
                line.SetPosition(i, points[i]);
                yield return null;
            }
        }
    }

    void FindLines()
    {
        if (foundLines) return;
        // Set even when a child is missing, so the search happens once and the children must exist
        // before the first draw.
        foundLines = true;
        mainLine = transform.Find("MainLine")?.gameObject.GetComponent<LineRenderer>();
        leftLine = transform.Find("Left")?.gameObject.GetComponent<LineRenderer>();
        rightLine = transform.Find("Right")?.gameObject.GetComponent<LineRenderer>();
        foreach (LineRenderer? l in new[] { mainLine, leftLine, rightLine })
        {
            if (l is null) continue;
            // Local space lets the points follow the rotation and mirroring that draw puts on the
            // parent.
            l.useWorldSpace = false;
            l.sortingLayerName = SORTING_LAYER;
            l.sortingOrder = SORTING_ORDER;
        }
    }

    static void Clear(LineRenderer? line)
    {
        if (line is not null) line.positionCount = 0;
    }

    /// <summary>An arrow object with its three lines, in a colour and stroke width.</summary>
    public static DrawPointer Build(Transform parent, string name, Vector3 position, float scale, Direction direction, Color color, float width)
    {
        var go = new GameObject(name);
        // Inactive while being assembled, so Awake and OnEnable wait for SetActive(true) below and
        // find the scale, lines and direction already set.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        foreach (string part in new[] { "MainLine", "Left", "Right" })
        {
            var line = new GameObject(part);
            line.transform.SetParent(go.transform, false);
            LineRenderer l = line.AddComponent<LineRenderer>();
            l.useWorldSpace = false;
            l.startWidth = l.endWidth = width;
            l.startColor = l.endColor = color;
            l.sortingLayerName = SORTING_LAYER;
            l.sortingOrder = SORTING_ORDER;
        }
        DrawPointer pointer = go.AddComponent<DrawPointer>();
        pointer.drawDirection = direction;
        go.SetActive(true);
        return pointer;
    }
}
