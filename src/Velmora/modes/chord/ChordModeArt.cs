/*
 * Supplies the colours, button faces and small building helpers of the chord screen. Face creates
 * its own sprite object, while Block and Text let SoloModeArt build theirs and then move the
 * result to the GUI layer. All three take a position relative to the parent and a drawing order
 * within that one layer.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The chord screen's look, drawn by code: chord buttons, list rows, panels and the finger dot.</summary>
public static class ChordModeArt
{
    public const string LAYER = ShellStage.LAYER_GUI;

    public static readonly Color ButtonText = new(0.96f, 0.93f, 0.86f, 1f);
    /// <summary>
    /// Dark, because it is read on the bright lit face; RowText is the light counterpart for unlit
    /// rows.
    /// </summary>
    public static readonly Color ChosenText = new(0.12f, 0.08f, 0.04f, 1f);
    public static readonly Color RowText = new(0.9f, 0.88f, 0.82f, 1f);
    public static readonly Color Title = new(0.97f, 0.86f, 0.6f, 1f);
    public static readonly Color Muted = new(0.62f, 0.64f, 0.70f, 1f);
    public static readonly Color Panel = new(0.08f, 0.08f, 0.11f, 1f);
    public static readonly Color Finger = new(0.96f, 0.58f, 0.12f, 1f);

    /// <summary>
    /// Each normal face and its lit partner share the same three measurements, 180, 145 and 26
    /// here, so swapping them changes the colours but not the shape.
    /// </summary>
    public static Sprite ChordButtonFace => GuiArt.Rounded("chord-btn", 180, 145, 26, new Color(0.17f, 0.17f, 0.21f, 0.96f), new Color(0.5f, 0.5f, 0.56f, 1f));
    public static Sprite ChordButtonLit => GuiArt.Rounded("chord-btn-on", 180, 145, 26, new Color(0.95f, 0.6f, 0.18f, 1f), new Color(1f, 0.86f, 0.55f, 1f));
    public static Sprite RowFace => GuiArt.Rounded("lib-row", 280, 80, 18, new Color(0.16f, 0.16f, 0.2f, 1f), new Color(0.3f, 0.3f, 0.36f, 1f));
    public static Sprite RowLit => GuiArt.Rounded("lib-row-on", 280, 80, 18, new Color(0.95f, 0.62f, 0.2f, 1f), new Color(1f, 0.86f, 0.55f, 1f));
    public static Sprite MenuFace => GuiArt.Rounded("menu-btn", 290, 76, 18, new Color(0.16f, 0.17f, 0.22f, 0.97f), new Color(0.48f, 0.5f, 0.58f, 1f));
    public static Sprite MenuLit => GuiArt.Rounded("menu-btn-on", 290, 76, 18, new Color(0.93f, 0.62f, 0.22f, 1f), new Color(1f, 0.85f, 0.55f, 1f));

    /// <summary>A sprite renderer on the GUI layer.</summary>
    public static SpriteRenderer Face(Transform parent, string name, Vector3 position, Sprite sprite, Vector2 size, int order, Color? color = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        // Sliced drawing lets the size below stretch the middle of the sprite while its rounded
        // corners keep their shape.
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = size;
        // White leaves the sprite's own colours untinted.
        r.color = color ?? Color.white;
        r.sortingLayerName = LAYER;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Passes no sprite to Quad, so the block is a plain area of the given colour.
    /// </summary>
    public static SpriteRenderer Block(Transform parent, string name, Vector3 position, Vector2 size, Color color, int order)
    {
        SpriteRenderer r = SoloModeArt.Quad(parent, name, position, size, color, null, order);
        r.sortingLayerName = LAYER;
        return r;
    }

    public static TextRenderer Text(Transform parent, string name, Vector3 position, string text, float size, Color color, int order)
    {
        TextRenderer t = SoloModeArt.Label(parent, name, position, text, size, color, order);
        // The layer is set after Label returns, replacing whatever layer the text was built with,
        // so that it sorts together with the faces and blocks.
        t.sortingLayerName = LAYER;
        return t;
    }
}
