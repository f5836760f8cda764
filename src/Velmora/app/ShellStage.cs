using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The pieces the shell's own scenes are built from: camera, stage, labels and buttons.</summary>
public static class ShellStage
{
    /// <summary>Half the visible height of every shell scene, in world units.</summary>
    public const float CAMERA_SIZE = 5f;

    public const string LAYER_STAGE = "Default";
    public const string LAYER_GUI = "GUI";
    public const string LAYER_TUTORIAL = "Tutorial";
    public const string LAYER_LOADING = "LoadingScreen";

    public static readonly Color STAGE_TOP = new(0.09f, 0.09f, 0.13f, 1f);
    public static readonly Color STAGE_BOTTOM = new(0.03f, 0.03f, 0.05f, 1f);
    public static readonly Color ACCENT = new(0.93f, 0.62f, 0.22f, 1f);
    public static readonly Color MUTED = new(0.62f, 0.64f, 0.70f, 1f);

    /// <summary>Registers the shell's drawing layers, back to front; the loading screen is in front of all.</summary>
    public static void RegisterLayers() => SortingLayer.Register(LAYER_GUI, LAYER_TUTORIAL, LAYER_LOADING);

    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = CAMERA_SIZE;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>A dark stage that fills a 16:9 view and then some, so wider windows show no edge.</summary>
    public static SpriteRenderer Stage(Transform? parent = null)
    {
        var go = new GameObject("Stage");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(CAMERA_SIZE * 2f * 2.4f, CAMERA_SIZE * 2f * 1.1f, 1f);
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GuiArt.Gradient("stage", STAGE_TOP, STAGE_BOTTOM);
        sr.sortingOrder = -100;
        return sr;
    }

    public static TextRenderer Label(string name, string text, Vector3 position, float size, Color color, Transform? parent = null, string layer = LAYER_STAGE, int order = 10)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        TextRenderer tr = go.AddComponent<TextRenderer>();
        tr.text = text;
        tr.characterSize = size;
        tr.color = color;
        tr.sortingLayerName = layer;
        tr.sortingOrder = order;
        return tr;
    }

    /// <summary>
    /// Four strings across the view, thick to thin like a bass's E, A, D and G, as the shell's motif.
    /// </summary>
    public static void Strings(Transform parent, float y, float gap, float halfWidth, string layer, int order, float alpha = 1f)
    {
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("String" + i);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = new Vector3(0f, y - i * gap, 0f);
            float thickness = 0.11f - i * 0.022f;
            go.transform.localScale = new Vector3(halfWidth * 2f, thickness, 1f);
            SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = GuiArt.Gradient("string", new Color(0.95f, 0.90f, 0.78f, alpha), new Color(0.55f, 0.50f, 0.42f, alpha));
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
        }
    }

    /// <summary>A short strung neck: the four strings between a bone nut and a dark bridge.</summary>
    public static void StrungNeck(Transform parent, float y, float gap, float halfWidth, string layer, int order)
    {
        Strings(parent, y, gap, halfWidth, layer, order + 1);
        float height = gap * 3f + 0.5f;
        float middle = y - gap * 1.5f;
        Block(parent, "Nut", new Vector3(-halfWidth, middle, 0f), new Vector2(0.22f, height), new Color(0.93f, 0.89f, 0.78f, 1f), layer, order + 2);
        Block(parent, "Bridge", new Vector3(halfWidth, middle, 0f), new Vector2(0.34f, height), new Color(0.28f, 0.26f, 0.24f, 1f), layer, order + 2);
        Block(parent, "Wood", new Vector3(0f, middle, 0f), new Vector2(halfWidth * 2f, height), new Color(0.24f, 0.15f, 0.09f, 1f), layer, order);
    }

    static void Block(Transform parent, string name, Vector3 position, Vector2 size, Color color, string layer, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(size.x, size.y, 1f);
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GuiArt.Gradient(name, color, new Color(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f, color.a));
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
    }

    /// <summary>A button with a face per state and a label, its touch area the size of its face.</summary>
    public static T Button<T>(string name, string label, Vector3 position, Transform? parent = null) where T : UIBaseButton, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer face = go.AddComponent<SpriteRenderer>();
        face.sprite = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.NORMAL);
        face.sortingLayerName = LAYER_GUI;
        BoxCollider2D area = go.AddComponent<BoxCollider2D>();
        area.size = face.sprite.size;
        go.AddComponent<PressGesture>();
        go.AddComponent<ReleaseGesture>();
        go.AddComponent<PanGesture>();
        T button = go.AddComponent<T>();
        button.defaultIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.NORMAL);
        button.enabledIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.ENABLE);
        button.disableIcon = GuiArt.ButtonSprite(UIBaseButton.BUTTON_STATE.DISABLE);
        Label("Label", label, new Vector3(0f, 0f, -0.01f), 0.3f, GuiArt.LABEL, go.transform, LAYER_GUI, 1);
        return button;
    }
}
