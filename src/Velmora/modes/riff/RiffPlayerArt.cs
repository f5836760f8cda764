/*
 * Draws the rounded faces and assembles the face, label and backing objects from which the riff
 * screen is built. Face makes the pressable object, then ButtonLabel and Text hang lettering on
 * it, and Plate makes a backing with no touch area. Sizes come in as local units and become pixels
 * through Px, while the collider keeps the units. TintLabels later recolours the lettering and
 * tells main text from captions by object name alone, so the names given at build time matter.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The riff screen's faces and labels, drawn by code: dark pads that light up when chosen.</summary>
public static class RiffPlayerArt
{
    public const string LAYER = "GUI";
    public static readonly Color PadFace = new(0.17f, 0.16f, 0.19f, 0.96f);
    public static readonly Color PadEdge = new(0.42f, 0.4f, 0.45f, 1f);
    /// <summary>A lit face is near white so the toggle's own colour tints it.</summary>
    public static readonly Color LitFace = new(1f, 0.96f, 0.9f, 1f);
    public static readonly Color LitEdge = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Root and sync faces carry their own hue, unlike LitFace, so a button showing one needs no
    /// colour tint; the sync button is given white as its active colour for that reason.
    /// </summary>
    public static readonly Color RootLit = new(0.93f, 0.62f, 0.22f, 1f);
    public static readonly Color RootLitEdge = new(1f, 0.85f, 0.55f, 1f);
    public static readonly Color SyncLit = new(0.38f, 0.78f, 0.7f, 1f);
    public static readonly Color SyncLitEdge = new(0.7f, 0.95f, 0.88f, 1f);
    public static readonly Color Label = new(0.97f, 0.94f, 0.86f, 1f);
    public static readonly Color Caption = new(0.72f, 0.7f, 0.66f, 1f);
    public static readonly Color Heading = new(0.62f, 0.6f, 0.58f, 1f);
    public static readonly Color RiffLit = new(0.98f, 0.66f, 0.26f, 1f);

    const float PPU = GuiArt.PIXELS_PER_UNIT;

    /// <summary>
    /// Rounds to whole pixels and never goes below 8, so a tiny or zero size still yields a
    /// drawable sprite. The floor applies to corner radii as well as to widths and heights.
    /// </summary>
    static int Px(float units) => Math.Max(8, (int)MathF.Round(units * PPU));

    /// <summary>
    /// The resting pad and the three lit faces share size and corner radius, so swapping one for
    /// another on a button changes its colour but not its outline.
    /// </summary>
    public static Sprite Pad(Vector2 size) => GuiArt.Rounded("riff-pad", Px(size.x), Px(size.y), Px(0.16f), PadFace, PadEdge);
    public static Sprite Lit(Vector2 size) => GuiArt.Rounded("riff-lit", Px(size.x), Px(size.y), Px(0.16f), LitFace, LitEdge);
    public static Sprite RootOn(Vector2 size) => GuiArt.Rounded("riff-root", Px(size.x), Px(size.y), Px(0.16f), RootLit, RootLitEdge);
    public static Sprite SyncOn(Vector2 size) => GuiArt.Rounded("riff-sync", Px(size.x), Px(size.y), Px(0.16f), SyncLit, SyncLitEdge);
    /// <summary>
    /// The alpha of 0.72 lets the scene show through, so the plate darkens what lies behind it
    /// without hiding it.
    /// </summary>
    public static Sprite Backing(Vector2 size) => GuiArt.Rounded("riff-menu-back", Px(size.x), Px(size.y), Px(0.22f), new Color(0.05f, 0.05f, 0.07f, 0.72f), new Color(0.25f, 0.24f, 0.28f, 0.8f));

    /// <summary>A button object with its face, touch area and gestures; the caller adds the button component.</summary>
    public static GameObject Face(Transform parent, string name, Vector3 localPosition, Vector2 size, Sprite face, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = face;
        sr.sortingLayerName = LAYER;
        sr.sortingOrder = order;
        // The touch area takes the same size the caller used to draw the sprite; pass a face drawn
        // for another size and presses no longer match what is seen.
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        return go;
    }

    /// <summary>The label under "LabelText/Canvas/Text", where the buttons look for it.</summary>
    public static TextRenderer ButtonLabel(Transform button, string text, float size, Color color, int order, float y = 0f)
    {
        var labelText = new GameObject("LabelText");
        labelText.transform.SetParent(button, false);
        // The small negative z puts the lettering just in front of the face; y moves it up to
        // leave room for a caption below.
        labelText.transform.localPosition = new Vector3(0f, y, -0.01f);
        var canvas = new GameObject("Canvas");
        canvas.transform.SetParent(labelText.transform, false);
        return Text(canvas.transform, "Text", Vector3.zero, text, size, color, order);
    }

    public static TextRenderer Text(Transform parent, string name, Vector3 localPosition, string text, float size, Color color, int order)
    {
        TextRenderer t = SoloModeArt.Label(parent, name, localPosition, text, size, color, order);
        // Replaces whatever layer the shared label helper chose, so that text and faces sort
        // against each other by order within one layer.
        t.sortingLayerName = LAYER;
        return t;
    }

    public static SpriteRenderer Plate(Transform parent, string name, Vector3 localPosition, Vector2 size, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Backing(size);
        sr.sortingLayerName = LAYER;
        sr.sortingOrder = order;
        return sr;
    }

    public static readonly Color LitText = new(0.12f, 0.08f, 0.04f, 1f);
    public static readonly Color LitCaption = new(0.25f, 0.16f, 0.08f, 1f);

    /// <summary>Labels read dark on a lit face and light on a resting one.</summary>
    public static void TintLabels(Transform button, bool lit)
    {
        // Passing true includes inactive children, so hidden labels have the right colour when
        // they are shown again.
        var texts = button.gameObject.GetComponentsInChildren<TextRenderer>(true);
        for (int i = 0; i < texts.Length; i++)
        {
            // Only an object named exactly "Text" counts as the main label; "Caption", "Key" and
            // "Arrows" get the dimmer caption colours. Renaming a label object therefore changes
            // its tint.
            bool caption = texts[i].gameObject.name != "Text";
            texts[i].color = lit ? (caption ? LitCaption : LitText) : (caption ? Caption : Label);
        }
    }
}
