using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Touches on the chord-mode strings: a press plays the string under the finger, a drag across the strings
/// plays each string once as the finger reaches it. Muted strings of the chord sound open when touched.
/// </summary>
public sealed class ChordModeStringsTouch : Component
{
    /// <summary>How far above and below the strings a touch still reaches the area.</summary>
    public const float TOUCH_AREA_GROWTH = 10f;

    public ChordsModeController? controller;
    public GuitarString[] strings = [];

    int stringsCount;
    BoxCollider2D? boxCollider2D;
    float boxColliderTopY;
    float stringsTouchAreaHeight;
    int currentStringTouched;
    Gesture? gesture;
    RaycastHit2D hit2D;
    PressGesture? pressGesture;
    PanGesture? panGesture;
    EventHandler? pressedHandler, pannedHandler;
    bool setUp;

    public float BoxColliderTopY => boxColliderTopY;
    public float StringsTouchAreaHeight => stringsTouchAreaHeight;
    public int CurrentStringTouched => currentStringTouched;

    protected override void Awake()
    {
        Camera? main = Camera.main;
        controller ??= main?.GetComponent<ChordsModeController>() ?? FindObjectOfType<ChordsModeController>();
    }

    protected override void Start() => SetUp();

    protected override void OnDestroy()
    {
        if (pressGesture is not null) pressGesture.Pressed -= pressedHandler;
        if (panGesture is not null) panGesture.Panned -= pannedHandler;
    }

    /// <summary>Attaches the gestures and builds the band from the strings as drawn; runs once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        if (pressGesture is not null) pressGesture.Pressed += pressedHandler ??= PressedHandler;
        if (panGesture is not null) panGesture.Panned += pannedHandler ??= PannedHandler;

        // The strings move to their drawn place when they are set up; the band must follow them, whichever runs first.
        GetComponent<SoloModeStringsTouch>()?.SetUp();
        strings = GuitarString.InitChildren(transform);
        stringsCount = strings.Length;
        BuildTouchBand();
    }

    void BuildTouchBand()
    {
        boxCollider2D = GetComponent<BoxCollider2D>() ?? gameObject.AddComponent<BoxCollider2D>();
        if (stringsCount < 2) return;
        GuitarString s0 = strings[0], sL = strings[stringsCount - 1];
        int n = stringsCount;
        // The band in world units, then in the area's own units.
        float h = (s0.endPosition.y - sL.endPosition.y) / (n - 1) * n;
        float width = s0.endPosition.x - s0.startPosition.x;
        var centre = new Vector3(s0.endPosition.x - width * 0.5f, s0.endPosition.y - h * 0.5f + h * 0.5f / (n + 1), 0f);
        Vector3 scale = transform.lossyScale;
        float sx = scale.x == 0f ? 1f : MathF.Abs(scale.x), sy = scale.y == 0f ? 1f : MathF.Abs(scale.y);
        Vector3 local = transform.InverseTransformPoint(centre);
        boxCollider2D.offset = new Vector2(local.x, local.y);
        boxCollider2D.size = new Vector2(width / sx, h / sy);
        boxColliderTopY = boxCollider2D.bounds.max.y;
        stringsTouchAreaHeight = h;
        boxCollider2D.size += new Vector2(0f, TOUCH_AREA_GROWTH / sy);
    }

    /// <summary>The string under the current hit, or −1 above the band or below its last string.</summary>
    public int GetCurrentTouchStringIndex()
    {
        Vector3 p = hit2D.point;
        if (!(p.y < boxColliderTopY) || stringsTouchAreaHeight <= 0f) return -1;
        int k = (int)((boxColliderTopY - p.y) / stringsTouchAreaHeight * stringsCount);
        return k < stringsCount ? k : -1;
    }

    public void PressedHandler(object? sender, EventArgs e)
    {
        if (sender is not PressGesture press || press.numTouches == 0) return;
        gesture = press;
        RaycastHit2D hit = press.activeTouches[0].hit;
        if (!hit.isHit) return;
        hit2D = hit;
        int s = GetCurrentTouchStringIndex();
        currentStringTouched = s;
        if (s >= 0) controller?.PlayString(s, hit2D.point, true, true);
    }

    void PlayCrossed(int index, Vector3 at)
    {
        if (controller is null || index < 0 || index >= stringsCount) return;
        Vector3 rest = strings[index].startPosition;
        controller.PlayString(index, new Vector2(at.x, rest.y), true, false);
    }

    public void PannedHandler(object? sender, EventArgs e)
    {
        if (sender is not PanGesture pan || pan.numTouches == 0) return;
        gesture = pan;
        TouchList touches = pan.activeTouches;
        // With two fingers down the first one holds the guitar; the others strum.
        int first = touches.Count == 1 ? 0 : 1;
        for (int i = first; i < touches.Count; i++)
        {
            RaycastHit2D hit = touches[i].hit;
            if (!hit.isHit) continue;
            hit2D = hit;
            int s = GetCurrentTouchStringIndex();
            if (s < 0 || s == currentStringTouched) continue;
            // A quick stroke may pass a string between two moves: it still sounds, in the order crossed.
            int from = currentStringTouched;
            if (from >= 0)
            {
                int step = s > from ? 1 : -1;
                for (int j = from + step; j != s; j += step) PlayCrossed(j, hit2D.point);
            }
            currentStringTouched = s;
            controller?.PlayString(s, hit2D.point, true, false);
        }
    }
}
