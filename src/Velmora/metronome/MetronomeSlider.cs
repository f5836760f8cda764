using Velmora.Platform;

namespace Velmora.Metronome;

/// <summary>
/// A horizontal slider drawn with sprites: a track along local x from −length/2 to +length/2, its fill and
/// a knob. A press on the track moves the knob there, a drag follows the finger.
/// </summary>
public class MetronomeSlider : Component, VelmoraGUI.IKeyControl
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float length = 6f;
    public bool interactable = true;
    [SerializeField] float currentValue;

    /// <summary>The track, the fill and the knob; found by name under the slider.</summary>
    public SpriteRenderer? background;
    public SpriteRenderer? fill;
    public Transform? handle;

    /// <summary>Raised after every change of the value, by a finger or by code.</summary>
    public event Action? OnValueChanged;

    PressGesture? press;
    PanGesture? pan;
    EventHandler? pressHandler, panHandler;

    public float value
    {
        get => currentValue;
        set
        {
            float v = Clean(value);
            // Compared after cleaning, so a drag within one whole step raises no event. Nothing is
            // redrawn here either: after changing the limits or the length, call
            // SetValueWithoutNotify.
            if (v == currentValue) return;
            currentValue = v;
            Show();
            OnValueChanged?.Invoke();
        }
    }

    /// <summary>Left and right step the value (one, or a twentieth of the range) while the keyboard's ring is on it.</summary>
    public bool KeyStep(int direction)
    {
        if (interactable) value = currentValue + direction * (wholeNumbers ? 1f : (maxValue - minValue) / 20f);
        return true;
    }

    public bool KeyActivate() => true;

    /// <summary>
    /// An empty range gives 0 instead of dividing by zero.
    /// </summary>
    public float normalizedValue => maxValue > minValue ? (currentValue - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v)
    {
        currentValue = Clean(v);
        Show();
    }

    float Clean(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        // minValue must not exceed maxValue, or Math.Clamp throws.
        v = Math.Clamp(v, minValue, maxValue);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    protected override void Awake()
    {
        background ??= transform.Find("Background")?.gameObject.GetComponent<SpriteRenderer>();
        fill ??= transform.Find("Fill")?.gameObject.GetComponent<SpriteRenderer>();
        handle ??= transform.Find("Handle");
        press = GetComponent<PressGesture>();
        pan = GetComponent<PanGesture>();
        if (press is not null) press.ignoreChildren = true;
        if (pan is not null) pan.ignoreChildren = true;
    }

    protected override void OnEnable()
    {
        // The delegate is created once and kept, because OnDisable must remove the same instance
        // that was added.
        if (press is not null) press.Pressed += pressHandler ??= (s, e) => FollowFinger(press);
        if (pan is not null) pan.Panned += panHandler ??= (s, e) => FollowFinger(pan);
        Show();
    }

    protected override void OnDisable()
    {
        if (press is not null) press.Pressed -= pressHandler;
        if (pan is not null) pan.Panned -= panHandler;
    }

    void FollowFinger(Gesture gesture)
    {
        if (!interactable || gesture.numTouches == 0 || length <= 0f) return;
        Vector3 world = Physics2D.ScreenToWorld(gesture.ScreenPosition, transform.position.z);
        float x = transform.InverseTransformPoint(world).x;
        // Local x runs from minus half to plus half the length. With length 6, x = 1.5 gives 0.75,
        // and a range of 1 to 240 then yields 180.25, or 180 in whole numbers.
        float t = Mathf.Clamp01(x / length + 0.5f);
        value = minValue + t * (maxValue - minValue);
    }

    void Show()
    {
        float t = normalizedValue;
        if (handle is not null)
        {
            Vector3 p = handle.localPosition;
            handle.localPosition = new Vector3((t - 0.5f) * length, p.y, p.z);
        }
        if (fill is not null)
        {
            Vector2 size = fill.size;
            fill.size = new Vector2(MathF.Max(0.001f, t * length), size.y);
            Vector3 p = fill.transform.localPosition;
            // The centre moves with the width so that the left end stays put. At half of length 6
            // the fill is 3 wide and centred at -1.5, covering -3 to 0.
            fill.transform.localPosition = new Vector3(-length * 0.5f + t * length * 0.5f, p.y, p.z);
        }
    }
}
