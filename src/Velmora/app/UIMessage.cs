using System.Collections;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// A short message bubble over the screen: it shows in orange at full strength and fades out by 0.01 a
/// frame, so it is gone 100 frames later and goes back to its pool.
/// </summary>
public class UIMessage : Component
{
    public const string TEMPLATE = "UI/MessageInfo";
    public const string OBJECT_NAME = "UIMessaneInfo";
    public const string CONTAINER = "UIMessageContainer";
    const float FADE_STEP = 0.01f;
    /// <summary>The bubble's size in pixels at its narrowest, the room it leaves about its text, and its corner.</summary>
    const int MIN_WIDTH_PX = 640, HEIGHT_PX = 90, RADIUS_PX = 30;
    const float TEXT_PADDING = 0.6f;
    /// <summary>The most of the view's width a bubble takes; a longer text is drawn smaller.</summary>
    const float MAX_VIEW_SHARE = 0.94f;
    static readonly Color Fill = new(0.05f, 0.05f, 0.07f, 1f), Edge = new(0.96f, 0.58f, 0.12f, 1f);

    public TextRenderer? text;
    public Color color = new(0.96f, 0.58f, 0.12f, 1f);
    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public string fretName = "";

    ClipAnimation? animation;
    SpriteRenderer? back;
    float alpha = 1f;

    public float Alpha => alpha;

    public static void RegisterTemplate() => Templates.Register(TEMPLATE, BuildTemplate);

    protected override void Awake()
    {
        gameObject.name = OBJECT_NAME;
        text ??= GetComponentInChildren<TextRenderer>(true);
        back = GetComponent<SpriteRenderer>();
        animation = GetComponent<ClipAnimation>();
        if (animation is not null) animation.playAutomatically = false;
        ApplyAlpha();
    }

    /// <summary>Shows a message in the camera's message container at full strength.</summary>
    public void Init(string message)
    {
        if (text is not null) text.text = message;
        float width = FitToText();
        Camera? cam = Camera.main;
        if (cam is not null)
        {
            Transform? container = cam.transform.Find(CONTAINER);
            if (container is null)
            {
                var go = new GameObject(CONTAINER);
                go.transform.SetParent(cam.transform, false);
                go.transform.localPosition = new Vector3(0f, 0f, 5f);
                container = go.transform;
            }
            transform.SetParent(container, false);
            float s = cam.orthographicSize / PopUp.PROJECTED_CAMERA_SCALE;
            float most = MAX_VIEW_SHARE * 2f * cam.orthographicSize * cam.aspect;
            if (width * s > most) s = most / width;
            transform.localScale = new Vector3(s, s, 1f);
        }
        alpha = 1f;
        ApplyAlpha();
    }

    /// <summary>Widens the bubble to its text (in whole steps, so few sizes are drawn); returns its width in its own units.</summary>
    float FitToText()
    {
        float textWidth = text is null ? 0f : RendererBounds.OfText(text).size.x / MathF.Max(1e-6f, MathF.Abs(transform.lossyScale.x));
        int px = MIN_WIDTH_PX;
        float need = (textWidth + TEXT_PADDING) * GuiArt.PIXELS_PER_UNIT;
        if (need > px) px = (int)MathF.Ceiling(need / 40f) * 40;
        if (back is not null) back.sprite = GuiArt.Rounded("message", px, HEIGHT_PX, RADIUS_PX, Fill, Edge);
        return px / GuiArt.PIXELS_PER_UNIT;
    }

    protected override void OnEnable()
    {
        animation?.Play();
        StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        // Waits a frame before the first step, so an Init called right after the object is enabled
        // still shows at full strength. A reused bubble enabled without Init skips the loop and is
        // recycled after this frame.
        yield return null;
        while (alpha > 0f)
        {
            alpha -= FADE_STEP;
            ApplyAlpha();
            if (alpha <= 0f) break;
            yield return null;
        }
        ObjectPool.Recycle(gameObject);
    }

    void ApplyAlpha()
    {
        // The last step can land below zero. The back is held at three quarters of the text's
        // strength: alpha 0.5 gives it 0.375.
        float a = MathF.Max(0f, alpha);
        if (text is not null) text.color = new Color(color.r, color.g, color.b, a);
        if (back is not null) back.color = new Color(back.color.r, back.color.g, back.color.b, 0.75f * a);
    }

    static GameObject BuildTemplate()
    {
        var go = new GameObject(OBJECT_NAME);
        SpriteRenderer back = go.AddComponent<SpriteRenderer>();
        back.sprite = GuiArt.Rounded("message", MIN_WIDTH_PX, HEIGHT_PX, RADIUS_PX, Fill, Edge);
        back.sortingLayerName = GuiWidgets.LAYER;
        back.sortingOrder = 450;
        GuiWidgets.Label(go.transform, "Text", "", Vector3.zero, 0.38f, new Color(0.96f, 0.58f, 0.12f, 1f), 451);
        // A small rise as it appears, in the simple clip mode.
        ClipAnimation anim = go.AddComponent<ClipAnimation>();
        var clip = new AnimationClip("MessageRise");
        clip.SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, -0.3f, 0.25f, 0f));
        anim.clip = clip;
        go.AddComponent<UIMessage>();
        return go;
    }
}
