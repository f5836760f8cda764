using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Scales the game's canvas to a reference column at least 720 units wide and 960 tall, so every view
/// keeps its proportions in any window, and places the anchored elements again when the view changes size.
/// </summary>
public sealed class GameViewLayout : Component
{
    public const float REFERENCE_WIDTH = 720f;
    public const float MIN_HEIGHT = 960f;

    static float halfHeight = 640f;
    static float halfWidth = REFERENCE_WIDTH * 0.5f;

    Canvas? canvas;
    int screenWidth = -1, screenHeight = -1;
    readonly List<GameAnchor> anchors = new();

    /// <summary>Half the canvas's height and width in canvas units, as last laid out.</summary>
    public static float HalfHeight => halfHeight;
    public static float HalfWidth => halfWidth;

    /// <summary>Raised after the view was laid out for a new size.</summary>
    public event Action? OnLayout;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Measure();
    }

    protected override void LateUpdate()
    {
        if (Screen.width == screenWidth && Screen.height == screenHeight) return;
        Layout();
    }

    /// <summary>Scales the canvas for the view and places every anchored element.</summary>
    public void Layout()
    {
        Measure();
        anchors.Clear();
        gameObject.GetComponentsInChildren(anchors, true);
        for (int i = 0; i < anchors.Count; i++) anchors[i].Apply();
        OnLayout?.Invoke();
    }

    void Measure()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
        float scale = MathF.Min(screenWidth / REFERENCE_WIDTH, screenHeight / MIN_HEIGHT);
        if (scale <= 0f) scale = 1f;
        if (canvas is not null) canvas.scaleFactor = scale;
        halfHeight = screenHeight / scale * 0.5f;
        halfWidth = screenWidth / scale * 0.5f;
    }
}
