/*
 * Recomputes the canvas scale on enable and on every update, so a changed DPI, render mode or
 * property takes effect at the next update. Handle picks the values, and two setters pass them on
 * only when they differ from the last ones written. Disabling puts the scale back to 1 and the
 * reference pixels per unit back to 100.
 */
using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// Sizes a screen-space canvas in density-independent units (1/160 inch), so its elements have the same
/// physical size on every screen; a world-space canvas gets its fixed pixels per unit.
/// </summary>
public class DpCanvasScaler : Component
{
    const float DP_PER_INCH = 160f;

    [SerializeField] float m_ReferencePixelsPerUnit = 100f;
    [SerializeField] float m_FallbackScreenDPI = 96f;
    [SerializeField] float m_DefaultSpriteDPI = 96f;
    [SerializeField] float m_DynamicPixelsPerUnit = 1f;

    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }
    public float fallbackScreenDPI { get => m_FallbackScreenDPI; set => m_FallbackScreenDPI = value; }
    public float defaultSpriteDPI { get => m_DefaultSpriteDPI; set => m_DefaultSpriteDPI = value; }
    public float dynamicPixelsPerUnit { get => m_DynamicPixelsPerUnit; set => m_DynamicPixelsPerUnit = value; }

    Canvas? canvas;
    /// <summary>
    /// Last values written to the canvas; a setter skips an equal value, so write to the canvas
    /// only through the setters or these go stale.
    /// </summary>
    float prevScaleFactor = 1f;
    float prevReferencePixelsPerUnit = 100f;

    protected override void OnEnable()
    {
        canvas = GetComponent<Canvas>();
        m_FallbackScreenDPI = 96f;
        Handle();
    }

    protected override void Update() => Handle();

    protected override void OnDisable()
    {
        SetScaleFactor(1f);
        SetReferencePixelsPerUnit(100f);
    }

    public void Handle()
    {
        // A nested canvas is left alone; only the root one is scaled.
        if (canvas is null || !canvas.isRootCanvas) return;
        if (canvas.renderMode == RenderMode.WorldSpace)
        {
            SetScaleFactor(m_DynamicPixelsPerUnit);
            SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit);
            return;
        }
        float dpi = Screen.dpi;
        // A DPI of 0 gives no usable scale, so the fallback steps in: 96 / 160 = 0.6.
        if (dpi == 0) dpi = m_FallbackScreenDPI;
        SetScaleFactor(dpi / DP_PER_INCH);
        // Restates the sprite density in 1/160 inch units: with the defaults, 100 * 160 / 96 is
        // about 166.7.
        SetReferencePixelsPerUnit(m_ReferencePixelsPerUnit * DP_PER_INCH / m_DefaultSpriteDPI);
    }

    void SetScaleFactor(float value)
    {
        if (value == prevScaleFactor || canvas is null) return;
        canvas.scaleFactor = value;
        prevScaleFactor = value;
    }

    void SetReferencePixelsPerUnit(float value)
    {
        if (value == prevReferencePixelsPerUnit || canvas is null) return;
        canvas.referencePixelsPerUnit = value;
        prevReferencePixelsPerUnit = value;
    }
}
