namespace Velmora.Platform;

/// <summary>
/// The frame's touches, keys and mouse. Positions are screen pixels of the view, origin bottom-left,
/// y up. A finger that is down and did not move is reported as <see cref="TouchPhase.Stationary"/>;
/// a finger that goes down and up within one platform frame is reported over two frames (Began, then
/// Ended), so no press is lost. The mouse is finger 0.
/// </summary>
public static class Input
{
    static readonly List<Touch> touches = new(8);
    static readonly List<bool> touchedThisFrame = new(8);
    static readonly List<Touch> incoming = new(8);
    static readonly List<Touch> deferred = new(8);
    static Vector2 mouse;
    static DeviceOrientation? orientationOverride;

    /// <summary>Fingers down this frame, including those that ended this frame.</summary>
    public static int touchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    /// <summary>True when a finger with that id is among this frame's touches.</summary>
    public static bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].fingerId != fingerId) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    /// <summary>
    /// Whether the device has a touch screen; a desktop has not (its mouse is finger 0 either way).
    /// Platforms with touch set it.
    /// </summary>
    public static bool touchSupported { get; set; }
    public static bool multiTouchEnabled { get; set; } = true;

    // A key taken by a layer in front of the reader (see KeyLayer) reads as not pressed.
    public static bool GetKey(KeyCode key) => Engine.Current.InputFrame.keysDown.Contains(key) && !Hidden(key);
    public static bool GetKeyDown(KeyCode key) => Engine.Current.InputFrame.keysPressed.Contains(key) && !Hidden(key);
    public static bool GetKeyUp(KeyCode key) => Engine.Current.InputFrame.keysReleased.Contains(key) && !Hidden(key);
    /// <summary>This frame's key presses and releases, in order, with their real times.</summary>
    public static int keyEventCount => Engine.Current.InputFrame.keyEvents.Count;
    /// <summary>
    /// The frame's key presses and releases in order, with the times they happened. A press taken by a layer in
    /// front of the reader reads as a press of <see cref="KeyCode.None"/>; releases always pass.
    /// </summary>
    public static KeyEvent GetKeyEvent(int index)
    {
        KeyEvent e = Engine.Current.InputFrame.keyEvents[index];
        return e.down && Hidden(e.key) ? new KeyEvent(KeyCode.None, true, e.time) : e;
    }

    static bool Hidden(KeyCode key) => KeyLayer.Hides(key, Engine.Current.Running);

    /// <summary>
    /// A tap at a point of the view (pixels, y up), as a finger of its own would give: down in the next frame,
    /// up in the one after. The keyboard presses controls with it, through the same hit test and gestures.
    /// </summary>
    public static void Tap(Vector2 screenPosition)
    {
        // Each tap a finger of its own: one still followed by a gesture from the last tap is not mistaken for this one.
        int finger = TapFinger + (nextTap++ % TAP_FINGERS);
        queuedTaps.Add(new Touch(finger, screenPosition, TouchPhase.Began));
        queuedTaps.Add(new Touch(finger, screenPosition, TouchPhase.Ended));
    }

    /// <summary>The first finger id of taps made by <see cref="Tap"/>, far from any real finger's; they take <see cref="TAP_FINGERS"/> in turn.</summary>
    public const int TapFinger = 97;
    public const int TAP_FINGERS = 8;
    static int nextTap;

    /// <summary>Whether a finger id is one of <see cref="Tap"/>'s.</summary>
    public static bool IsTapFinger(int fingerId) => fingerId >= TapFinger && fingerId < TapFinger + TAP_FINGERS;
    static readonly List<Touch> queuedTaps = new(2);

    public static bool anyKey => Engine.Current.InputFrame.keysDown.Count > 0 || touches.Count > 0;
    public static bool anyKeyDown => Engine.Current.InputFrame.keysPressed.Count > 0 || GetMouseButtonDown(0);

    /// <summary>The pointer (mouse, or else the last position of finger 0), z = 0.</summary>
    public static Vector3 mousePosition => mouse;
    public static Vector2 mouseScrollDelta => Engine.Current.InputFrame.mouseScrollDelta;
    public static bool mousePresent => Engine.Current.InputFrame.mousePresent;

    /// <summary>Button 0 is finger 0; buttons 1 and 2 are the keys <see cref="KeyCode.Mouse1"/> and <see cref="KeyCode.Mouse2"/>.</summary>
    public static bool GetMouseButton(int button)
    {
        if (button != 0) return GetKey(button == 1 ? KeyCode.Mouse1 : KeyCode.Mouse2);
        return TryGetTouchById(0, out Touch t) && t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled;
    }

    public static bool GetMouseButtonDown(int button)
    {
        if (button != 0) return GetKeyDown(button == 1 ? KeyCode.Mouse1 : KeyCode.Mouse2);
        return TryGetTouchById(0, out Touch t) && t.phase == TouchPhase.Began;
    }

    public static bool GetMouseButtonUp(int button)
    {
        if (button != 0) return GetKeyUp(button == 1 ? KeyCode.Mouse1 : KeyCode.Mouse2);
        return TryGetTouchById(0, out Touch t) && (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled);
    }

    /// <summary>
    /// How the device is held. A desktop has no sensor: landscape-left when the view is wider than tall,
    /// portrait otherwise. Platforms and tests may report a reading by setting it (null goes back to the derived value).
    /// </summary>
    public static DeviceOrientation deviceOrientation
    {
        get => orientationOverride ?? (Screen.width > Screen.height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait);
        set => orientationOverride = value;
    }

    /// <summary>The device orientation follows the screen again after a test set it.</summary>
    public static void ResetDeviceOrientation() => orientationOverride = null;

    internal static void Reset()
    {
        touches.Clear();
        touchedThisFrame.Clear();
        incoming.Clear();
        deferred.Clear();
        queuedTaps.Clear();
        nextTap = 0;
        mouse = Vector2.zero;
        orientationOverride = null;
        KeyLayer.Reset();
        KeyFocus.current = null;
        multiTouchEnabled = true;
        touchSupported = false;
    }

    /// <summary>Turns the platform's events of this frame into the frame's touches.</summary>
    internal static void Process(InputFrame frame)
    {
        Application.SetFocused(frame.focused);
        Rect view = Screen.viewport;
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            Touch t = touches[i];
            if (t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled)
            {
                touches.RemoveAt(i);
                touchedThisFrame.RemoveAt(i);
                continue;
            }
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.zero;
            touches[i] = t;
            touchedThisFrame[i] = false;
        }

        incoming.Clear();
        incoming.AddRange(deferred);
        deferred.Clear();
        // Taps come in view pixels already.
        incoming.AddRange(queuedTaps);
        queuedTaps.Clear();
        for (int i = 0; i < frame.touches.Count; i++)
        {
            Touch e = frame.touches[i];
            e.position = new Vector2(e.position.x - view.x, e.position.y - view.y);
            incoming.Add(e);
        }
        for (int i = 0; i < incoming.Count; i++) Apply(incoming[i]);
        incoming.Clear();

        if (frame.mousePresent) mouse = new Vector2(frame.mousePosition.x - view.x, frame.mousePosition.y - view.y);
        else if (TryGetTouchById(0, out Touch first)) mouse = first.position;
    }

    static void Apply(Touch e)
    {
        if (!multiTouchEnabled && e.fingerId != 0 && IndexOf(0) >= 0) return;
        if (IsDeferred(e.fingerId)) { deferred.Add(e); return; }
        int i = IndexOf(e.fingerId);
        bool ending = e.phase == TouchPhase.Ended || e.phase == TouchPhase.Canceled;
        if (i < 0)
        {
            if (ending) return;
            var t = new Touch(e.fingerId, e.position, TouchPhase.Began);
            touches.Add(t);
            touchedThisFrame.Add(true);
            return;
        }
        Touch cur = touches[i];
        if (touchedThisFrame[i])
        {
            // One change of state per finger and frame: a lift (or a new press) after this frame's press waits a frame.
            if (cur.phase == TouchPhase.Began || ending || e.phase == TouchPhase.Began) { deferred.Add(e); return; }
            cur.deltaPosition = cur.deltaPosition + (e.position - cur.position);
            cur.position = e.position;
            cur.phase = cur.deltaPosition == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[i] = cur;
            return;
        }
        cur.deltaPosition = e.position - cur.position;
        cur.position = e.position;
        cur.phase = ending ? e.phase : cur.deltaPosition == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved;
        touches[i] = cur;
        touchedThisFrame[i] = true;
    }

    static int IndexOf(int fingerId)
    {
        for (int i = 0; i < touches.Count; i++) if (touches[i].fingerId == fingerId) return i;
        return -1;
    }

    static bool IsDeferred(int fingerId)
    {
        for (int i = 0; i < deferred.Count; i++) if (deferred[i].fingerId == fingerId) return true;
        return false;
    }
}
