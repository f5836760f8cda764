using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// The GUI's building blocks as the screens' builders place them: plates, labels, push buttons, tick
/// boxes and sliders, all drawn by code in the "GUI" layer. Sizes are in the parent's units.
/// </summary>
public static class GuiWidgets
{
    public const string LAYER = "GUI";

    /// <summary>A rounded plate with an edge; its sprite has 100 pixels a unit, so large plates stay crisp.</summary>
    public static SpriteRenderer Plate(Transform parent, string name, Vector3 position, Vector2 size, int order, Color? fill = null, Color? edge = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        int w = Math.Max(8, (int)MathF.Round(size.x * GuiArt.PIXELS_PER_UNIT)), h = Math.Max(8, (int)MathF.Round(size.y * GuiArt.PIXELS_PER_UNIT));
        sr.sprite = GuiArt.Rounded("plate:" + (fill ?? GuiArt.PLATE) + (edge ?? GuiArt.PLATE_EDGE), w, h, 24, fill ?? GuiArt.PLATE, edge ?? GuiArt.PLATE_EDGE);
        sr.sortingLayerName = LAYER;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>A plain quad of a colour.</summary>
    public static SpriteRenderer Quad(Transform parent, string name, Vector3 position, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.size = size;
        sr.color = color;
        sr.sortingLayerName = LAYER;
        sr.sortingOrder = order;
        return sr;
    }

    public static TextRenderer Label(Transform parent, string name, string text, Vector3 position, float size, Color color, int order, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        TextRenderer tr = go.AddComponent<TextRenderer>();
        tr.text = text;
        tr.characterSize = size;
        tr.color = color;
        tr.anchor = anchor;
        tr.sortingLayerName = LAYER;
        tr.sortingOrder = order;
        return tr;
    }

    /// <summary>A push button of any kind with a face per state and a centred label; its touch area is its face.</summary>
    public static T Button<T>(Transform parent, string name, string label, Vector3 position, Vector2 size, int order, float textSize = 0.3f) where T : UIBaseButton, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        int w = Math.Max(16, (int)MathF.Round(size.x * GuiArt.PIXELS_PER_UNIT)), h = Math.Max(16, (int)MathF.Round(size.y * GuiArt.PIXELS_PER_UNIT));
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        face.sprite = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.NORMAL, w, h);
        face.sortingLayerName = LAYER;
        face.sortingOrder = order;
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<PanGesture>();
        T button = go.AddComponent<T>();
        button.defaultIcon = face.sprite;
        button.enabledIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.ENABLE, w, h);
        button.disableIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.DISABLE, w, h);
        if (label.Length > 0) Label(go.transform, "Label", label, new Vector3(0f, 0f, -0.01f), textSize, GuiArt.LABEL, order + 1);
        go.SetActive(true);
        return button;
    }

    /// <summary>
    /// A tick box with its label on the right. The box's own picture is the tick (shown while on); the
    /// whole row, label included, takes the touch.
    /// </summary>
    public static T Tick<T>(Transform parent, string name, string label, Vector3 position, float rowWidth, int order, float textSize = 0.3f) where T : UIBaseButton, new()
    {
        const float BOX = 0.48f;
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer tick = go.AddComponent<SpriteRenderer>();
        tick.sortingLayerName = LAYER;
        tick.sortingOrder = order + 1;
        var frame = new GameObject("Box");
        frame.transform.SetParent(go.transform, false);
        SpriteRenderer box = frame.AddComponent<SpriteRenderer>();
        box.sprite = GuiArt.Rounded("tickbox", 48, 48, 10, GuiArt.TRACK, GuiArt.BUTTON_EDGE);
        box.sortingLayerName = LAYER;
        box.sortingOrder = order;
        Label(go.transform, "Label", label, new Vector3(BOX * 0.5f + 0.2f, 0f, 0f), textSize, GuiArt.LABEL, order, TextAnchor.MiddleLeft);
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.size = new Vector2(rowWidth, 0.56f);
        area.offset = new Vector2(rowWidth * 0.5f - BOX * 0.5f, 0f);
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<PanGesture>();
        T button = go.AddComponent<T>();
        button.enabledIcon = GuiArt.Tick();
        button.scaleDown = false;
        go.SetActive(true);
        return button;
    }

    /// <summary>A slider of a length: a dark track, the lit fill from its left end and a round knob.</summary>
    public static UISlider Slider(Transform parent, string name, Vector3 position, float length, int order, float min, float max, bool wholeNumbers)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        int w = Math.Max(16, (int)MathF.Round(length * GuiArt.PIXELS_PER_UNIT));
        // The track is the slider's own picture: its layer and order put the touch area in front of its plate.
        SpriteRenderer tr = go.AddComponent<SpriteRenderer>();
        tr.sprite = GuiArt.Rounded("track", w, 14, 7, GuiArt.TRACK, GuiArt.BUTTON_EDGE);
        tr.sortingLayerName = LAYER;
        tr.sortingOrder = order;
        SpriteRenderer fill = Quad(go.transform, "Fill", Vector3.zero, new Vector2(0f, 0.07f), GuiArt.BUTTON_PRESSED, order + 1);
        var knob = new GameObject("Knob");
        knob.transform.SetParent(go.transform, false);
        SpriteRenderer kr = knob.AddComponent<SpriteRenderer>();
        kr.sprite = GuiArt.Rounded("knob", 36, 36, 18, GuiArt.LABEL, new Color(0.75f, 0.72f, 0.66f, 1f));
        kr.sortingLayerName = LAYER;
        kr.sortingOrder = order + 2;
        // The touch area reaches past the ends so the extremes are easy to hit.
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.size = new Vector2(length + 0.4f, 0.5f);
        go.AddComponent<PressGesture>();
        PanGesture pan = go.AddComponent<PanGesture>();
        pan.threshold = 0.01f;
        go.AddComponent<ReleaseGesture>();
        UISlider slider = go.AddComponent<UISlider>();
        slider.length = length;
        slider.fill = fill;
        slider.knob = knob.transform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = wholeNumbers;
        go.SetActive(true);
        return slider;
    }

    /// <summary>Breaks a text into lines of at most <paramref name="maxChars"/> characters at spaces (a longer word keeps its own line).</summary>
    public static string Wrap(string text, int maxChars)
    {
        if (text.Length <= maxChars || maxChars <= 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        int lineLength = 0;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > maxChars)
            {
                sb.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                sb.Append(' ');
                lineLength++;
            }
            sb.Append(word);
            lineLength += word.Length;
        }
        return sb.ToString();
    }
}
