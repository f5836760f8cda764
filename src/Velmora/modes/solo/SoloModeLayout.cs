using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// Lays out the row under the fretboard: the overview strip in the middle of the view with the move
/// buttons beside it, sized from the visible width and the room left under the fret numbers. It runs at
/// start, whenever the view changes size (screen state) and when the window is resized.
/// </summary>
public sealed class SoloModeLayout : Component
{
    const float SIDE_MARGIN = 0.15f;
    const float BOTTOM_MARGIN = 0.18f;
    const float ROW_GAP = 0.12f;
    const float BUTTON_GAP = 0.15f;
    const float PANEL_GAP = 0.3f;
    const float LABEL_HALF_HEIGHT = 0.6f;
    /// <summary>The share of the view's width the overview keeps when the buttons must shrink to fit.</summary>
    const float MIN_PANEL_SHARE = 0.2f;

    /// <summary>The overview strip, a child of the camera; its frame is <see cref="panelSize"/> in its own units.</summary>
    public Transform? panel;
    public Vector2 panelSize;
    /// <summary>The strip's scale at the reference view width; it shrinks where the room is smaller.</summary>
    public float panelScale = 8f;
    /// <summary>The move buttons left of the strip, nearest first, and right of it, nearest first.</summary>
    public Transform[] leftButtons = [];
    public Transform[] rightButtons = [];
    public Vector2 buttonSize = new(0.9f, 0.62f);
    /// <summary>One of the fret numbers under the board: the row stays below them.</summary>
    public TextRenderer? fretNumber;

    SoloModeCamera? soloModeCamera;
    SoloModeCamera.CameraAction? placeHandler;
    int screenWidth, screenHeight;

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraSizeChange += placeHandler ??= Place;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        Place();
    }

    protected override void OnDisable() => SoloModeCamera.OnCameraSizeChange -= placeHandler;

    protected override void LateUpdate()
    {
        if (Screen.width == screenWidth && Screen.height == screenHeight) return;
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        soloModeCamera ??= GetComponent<SoloModeCamera>() ?? FindObjectOfType<SoloModeCamera>();
        // The camera keeps its view on the board for the new width and announces the size; that re-places the row.
        if (soloModeCamera is not null) soloModeCamera.ScreenSizeChanged();
        else Place();
    }

    /// <summary>Places the strip and the buttons for the camera's current view.</summary>
    public void Place()
    {
        Camera? cam = GetComponent<Camera>() ?? Camera.main;
        if (cam is null || panel is null || panelSize.x <= 0f || panelSize.y <= 0f) return;
        float halfHeight = cam.orthographicSize, halfWidth = halfHeight * cam.aspect;
        float bottom = -halfHeight + BOTTOM_MARGIN;
        float top = halfHeight;
        if (fretNumber is not null)
        {
            // The numbers hang under the board; in the camera's own units their lower edge is the row's ceiling.
            float numberBottom = fretNumber.transform.position.y - fretNumber.characterSize * fretNumber.transform.lossyScale.y * LABEL_HALF_HEIGHT;
            top = numberBottom - transform.position.y - ROW_GAP;
        }
        float room = MathF.Max(0f, top - bottom);

        int pairs = Math.Max(leftButtons.Length, rightButtons.Length);
        // Buttons keep their size unless the row is lower than they are, or the view too narrow for
        // them and a fifth of its width of overview; gaps shrink with them.
        float k = buttonSize.y > 0f ? MathF.Min(1f, room / buttonSize.y) : 1f;
        float sideAtFullSize = pairs * buttonSize.x + (pairs - 1) * BUTTON_GAP + PANEL_GAP;
        if (pairs > 0 && sideAtFullSize > 0f)
        {
            float sideRoom = halfWidth - SIDE_MARGIN - MIN_PANEL_SHARE * halfWidth;
            k = MathF.Min(k, MathF.Max(0f, sideRoom / sideAtFullSize));
        }
        float bw = buttonSize.x * k;
        float gap = BUTTON_GAP * MathF.Min(1f, k), panelGap = PANEL_GAP * MathF.Min(1f, k);
        float buttonsWidth = pairs > 0 ? pairs * bw + (pairs - 1) * gap + panelGap : 0f;
        float widthRoom = 2f * (halfWidth - SIDE_MARGIN - buttonsWidth);
        float reference = SoloModeCamera.INIT_CAMERA_SIZE;
        float s = panelScale * 2f * halfWidth / reference;
        s = MathF.Min(s, widthRoom / panelSize.x);
        s = MathF.Min(s, room / panelSize.y);
        s = MathF.Max(s, 0f);

        float rowHeight = MathF.Max(panelSize.y * s, buttonSize.y * k);
        float rowY = bottom + rowHeight * 0.5f;
        float z = panel.localPosition.z;
        panel.localPosition = new Vector3(0f, rowY, z);
        panel.localScale = new Vector3(s, s, 1f);

        float x = panelSize.x * s * 0.5f + panelGap + bw * 0.5f;
        for (int i = 0; i < pairs; i++)
        {
            if (i < leftButtons.Length) PlaceButton(leftButtons[i], -x, rowY, k);
            if (i < rightButtons.Length) PlaceButton(rightButtons[i], x, rowY, k);
            x += bw + gap;
        }
    }

    static void PlaceButton(Transform button, float x, float y, float k)
    {
        button.localPosition = new Vector3(x, y, button.localPosition.z);
        button.localScale = new Vector3(k, k, 1f);
        // A button scales itself down while held: its resting place and size are the new ones.
        button.gameObject.GetComponent<UIBaseButton>()?.RebuildButton();
    }
}
