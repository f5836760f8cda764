using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A horizontal slider drawn as a track, a lit fill and a knob. The finger (or mouse) sets the value where
/// it presses and drags, also off the track once the drag began; the arrow keys step it while the pointer
/// hovers over it. An inactive slider ignores both and shows its fill in <see cref="disabledFillColor"/>.
/// </summary>
public class UISlider : Component, IKeyControl
{
    public delegate void ValueChangeAction(float value);

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Values are multiples of this (0: any value); whole-number sliders use whole numbers anyway.</summary>
    public float snap;
    /// <summary>One arrow-key step; 0 takes a whole number for whole-number sliders and a twentieth of the range otherwise.</summary>
    public float keyStep;
    /// <summary>The track's length in the slider's own units, centred on its position.</summary>
    public float length = 4f;
    public SpriteRenderer? fill;
    public Transform? knob;
    public Color fillColor = GuiArt.BUTTON_PRESSED;
    public Color disabledFillColor = new(1f, 1f, 1f, 0.3f);

    [SerializeField] float value;
    bool interactable = true;
    bool dragging;
    PressGesture? pressGesture;
    PanGesture? panGesture;
    ReleaseGesture? releaseGesture;
    BoxCollider2D? area;
    EventHandler? pressHandler, panHandler, releaseHandler;

    /// <summary>Raised when the player changes the value (not when code sets it without notice).</summary>
    public event ValueChangeAction? OnValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>Whether the player can move it; an inactive slider is greyed.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) dragging = false;
            Refresh();
        }
    }

    public bool IsDragging => dragging;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Forgets every listener of the value.</summary>
    public void RemoveAllListeners() => OnValueChanged = null;

    float Step => keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) / 20f;

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        else if (snap > 0f) v = Mathf.Clamp(MathF.Round(v / snap) * snap, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        bool changed = v != value;
        value = v;
        Refresh();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    protected override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        area = GetComponent<BoxCollider2D>();
        Refresh();
    }

    protected override void OnEnable()
    {
        if (pressGesture is not null) pressGesture.Pressed += pressHandler ??= OnPress;
        if (panGesture is not null) panGesture.Panned += panHandler ??= OnPan;
        if (releaseGesture is not null) releaseGesture.Released += releaseHandler ??= OnRelease;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (pressGesture is not null) pressGesture.Pressed -= pressHandler;
        if (panGesture is not null) panGesture.Panned -= panHandler;
        if (releaseGesture is not null) releaseGesture.Released -= releaseHandler;
        dragging = false;
    }

    void OnPress(object? sender, EventArgs e)
    {
        if (!interactable || sender is not Gesture g || g.numTouches == 0) return;
        dragging = true;
        SetFromScreen(g.ScreenPosition);
    }

    void OnPan(object? sender, EventArgs e)
    {
        if (!dragging || !interactable || sender is not Gesture g || g.numTouches == 0) return;
        SetFromScreen(g.ScreenPosition);
    }

    void OnRelease(object? sender, EventArgs e) => dragging = false;

    /// <summary>The value under a point of the view, through the main camera, on the slider's own line.</summary>
    void SetFromScreen(Vector2 screen)
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        Vector3 world = cam.ScreenToWorldPointOnPlane(screen, transform.position.z);
        SetFromWorld(world);
    }

    public void SetFromWorld(Vector3 world)
    {
        Vector2 local = transform.worldToLocalMatrix.MultiplyPoint(world);
        float t = length > 0f ? local.x / length + 0.5f : 0f;
        Set(minValue + Mathf.Clamp01(t) * (maxValue - minValue), true);
    }

    /// <summary>Left and right step the value while the keyboard's ring is on the slider.</summary>
    public bool KeyStep(int direction)
    {
        if (interactable) Set(value + direction * Step, true);
        return true;
    }

    /// <summary>A tap would move the value to the middle: Enter leaves a slider as it is.</summary>
    public bool KeyActivate() => true;

    protected override void Update()
    {
        if (!interactable || !IsHovered()) return;
        int dir = 0;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.UpArrow)) dir++;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.DownArrow)) dir--;
        if (dir != 0) Set(value + dir * Step, true);
    }

    /// <summary>The pointer is over the slider's touch area.</summary>
    public bool IsHovered()
    {
        if (area is null || !area.enabled || !Input.mousePresent) return false;
        Camera? cam = Camera.main;
        if (cam is null) return false;
        Vector3 world = cam.ScreenToWorldPointOnPlane(Input.mousePosition, transform.position.z);
        return area.OverlapPoint(world);
    }

    void Refresh()
    {
        float span = maxValue - minValue;
        float t = span != 0f ? Mathf.Clamp01((value - minValue) / span) : 0f;
        float left = -length * 0.5f;
        if (fill is not null)
        {
            fill.size = new Vector2(length * t, fill.size.y);
            Vector3 p = fill.transform.localPosition;
            fill.transform.localPosition = new Vector3(left + length * t * 0.5f, p.y, p.z);
            fill.color = interactable ? fillColor : disabledFillColor;
        }
        if (knob is not null)
        {
            Vector3 p = knob.localPosition;
            knob.localPosition = new Vector3(left + length * t, p.y, p.z);
        }
    }
}
