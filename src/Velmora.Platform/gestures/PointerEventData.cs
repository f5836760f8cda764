namespace Velmora.Platform;

/// <summary>
/// The state of one pointer (a finger, or the mouse with id −1 while hovering) as handed to the pointer
/// handlers. One instance per pointer is reused from event to event; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId { get; internal set; }
    /// <summary>Position in view pixels, origin bottom-left.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Real time of the last click, and how many clicks came in quick succession.</summary>
    public float clickTime { get; internal set; }
    public int clickCount { get; internal set; }
    public InputButton button => InputButton.Left;

    /// <summary>The element the pointer is over.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The element that took the down event (or would take the click).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object that was under the pointer when it went down, handler or not.</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public GameObject? pointerDrag { get; internal set; }
    public RaycastResult pointerCurrentRaycast { get; internal set; }
    public RaycastResult pointerPressRaycast { get; internal set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; internal set; }
    public bool useDragThreshold { get; set; } = true;
    public Camera? pressEventCamera { get; internal set; }
    public Camera? enterEventCamera { get; internal set; }

    /// <summary>Every element the pointer is over: <see cref="pointerEnter"/> and its parents up to the root.</summary>
    public readonly List<GameObject> hovered = new(4);

    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public override string ToString() => "Pointer " + pointerId + " at " + position;
}
