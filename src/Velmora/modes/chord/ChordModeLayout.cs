using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Keeps the chord screen's pieces on the edges of the view: the width is fixed, the height follows the
/// window, so the header and the diagram follow the top edge, the chords stay between header and bottom,
/// and the browser stays centred.
/// </summary>
public sealed class ChordModeLayout : Component
{
    public const float HEADER_HEIGHT = 1.3f;
    public const float MENU_BUTTON_INSET = 0.68f;
    public const float DIAGRAM_BELOW_TOP = 2.2f;
    /// <summary>Free room kept above and below the chord buttons.</summary>
    public const float COLUMN_PAD = 0.3f;
    /// <summary>Height of a column of six chord buttons at scale 1.</summary>
    public const float COLUMN_HEIGHT = 5f * ChordsPanel.buttonsDistance + 1.45f;

    public Camera? cam;
    public ChordsPanel? chordsPanel;
    public Transform? panelBacking;
    public Transform? header;
    public Transform? diagram;
    public Transform? browser;

    float placedSize = -1f, placedAspect = -1f;
    float placedMargin = -1f;

    protected override void Awake() => cam ??= GetComponent<Camera>();

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        if (cam is null) return;
        float margin = chordsPanel?.margin ?? 0f;
        if (cam.orthographicSize != placedSize || cam.aspect != placedAspect || margin != placedMargin) Place();
    }

    public void Place()
    {
        if (cam is null) return;
        placedSize = cam.orthographicSize;
        placedAspect = cam.aspect;
        Vector3 c = cam.transform.position;
        float s = cam.orthographicSize, halfWidth = cam.aspect * s;
        float top = c.y + s, bottom = c.y - s, right = c.x + halfWidth;

        if (chordsPanel is not null)
        {
            placedMargin = chordsPanel.margin;
            // On wide views the six rows would reach the bottom edge: they shrink to keep clear of it.
            float scale = Math.Min(1f, (top - HEADER_HEIGHT - bottom - 2f * COLUMN_PAD) / COLUMN_HEIGHT);
            if (scale != chordsPanel.columnScale)
            {
                chordsPanel.columnScale = scale;
                chordsPanel.RefreshPanelView();
            }
            chordsPanel.PlaceAtRightEdge();
            Vector3 p = chordsPanel.transform.position;
            chordsPanel.transform.position = new Vector3(p.x, (top - HEADER_HEIGHT + bottom) * 0.5f, p.z);
            if (panelBacking is not null)
            {
                float width = chordsPanel.margin + 0.35f;
                panelBacking.position = new Vector3(right - width * 0.5f, (top - HEADER_HEIGHT + bottom) * 0.5f, panelBacking.position.z);
                panelBacking.localScale = new Vector3(width, top - HEADER_HEIGHT - bottom, 1f);
            }
        }
        if (header is not null) header.position = new Vector3(right, top, header.position.z);
        if (diagram is not null) diagram.position = new Vector3(diagram.position.x, top - DIAGRAM_BELOW_TOP, diagram.position.z);
        if (browser is not null) browser.position = new Vector3(c.x, c.y, browser.position.z);
    }
}
