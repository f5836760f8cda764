using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.VelmoraGUI;

/// <summary>
/// The key help of a screen: F1 shows the screen's keys on a plate over the dimmed view, F1 or the back
/// key closes it. While it is open the back key is its own (<see cref="TakesEscape"/>).
/// </summary>
public sealed class KeyHelpOverlay : Component
{
    public const string NAME = "KeyHelp";
    public const int ORDER = 900;
    static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    // Opaque, in the colour it had at 97 % over the dimmed scene: the scene under it need not be drawn.
    static readonly Color Plate = new(0.1f * 0.97f, 0.11f * 0.97f, 0.15f * 0.97f, 1f);
    static readonly Color Edge = new(0.85f, 0.68f, 0.32f, 1f);
    static readonly Color KeyColour = new(1f, 0.82f, 0.45f, 1f);
    static readonly Color TextColour = new(0.93f, 0.93f, 0.95f, 1f);

    public string title = "Keys";
    /// <summary>Each row: the keys, and what they do.</summary>
    public (string keys, string action)[] rows = [];

    static KeyHelpOverlay? open;
    static int closedFrame = -1;
    static Engine? closedEngine;

    GameObject? shown;
    Action? layoutHandler;

    public static bool IsOpen => open is not null && IsAlive(open);

    /// <summary>True when the help takes the back key this frame: open, or just closed by it.</summary>
    public static bool TakesEscape => IsOpen || Guitar.CalibrationScreen.IsOpen || (closedFrame == Time.frameCount && closedEngine == Engine.Current);

    /// <summary>An overlay closed on this frame's back key: the screens under it must not act on it too.</summary>
    public static void MarkEscapeTaken()
    {
        closedFrame = Time.frameCount;
        closedEngine = Engine.Current;
    }

    public GameObject? Shown => shown;

    /// <summary>Raised when the help opens (the game pauses for it).</summary>
    public event Action? Opened;

    /// <summary>Adds a screen's key help (it shows on a canvas of its own, in front of the screen).</summary>
    public static KeyHelpOverlay AddTo(string title, params (string keys, string action)[] rows)
    {
        var go = new GameObject(NAME);
        KeyHelpOverlay help = go.AddComponent<KeyHelpOverlay>();
        help.title = title;
        help.rows = rows;
        return help;
    }

    protected override void OnEnable()
    {
        ScreenLayout.Current.OnLayoutChange += layoutHandler ??= Relayout;
    }

    protected override void OnDisable()
    {
        if (layoutHandler is not null) ScreenLayout.Current.OnLayoutChange -= layoutHandler;
        Close();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F1) && !Guitar.CalibrationScreen.IsOpen)
        {
            if (shown is null) Open(); else Close();
            return;
        }
        if (shown is not null && Input.GetKeyUp(KeyCode.Escape))
        {
            Close();
            MarkEscapeTaken();
        }
    }

    public void Open()
    {
        if (shown is not null) return;
        if (IsOpen) open!.Close();
        open = this;
        Build();
        Opened?.Invoke();
    }

    public void Close()
    {
        if (shown is null) return;
        Destroy(shown);
        shown = null;
        if (ReferenceEquals(open, this)) open = null;
    }

    void Relayout()
    {
        if (shown is null) return;
        Destroy(shown);
        shown = null;
        Build();
    }

    void Build()
    {
        GameObject root = OverlayCanvas.Create("KeyHelpView", out Vector2 half);
        root.transform.SetParent(transform, false);
        KeyLayers.Modal(root);
        float halfH = half.y, halfW = half.x;
        shown = root;
        Transform r = root.transform;

        // The dim takes every touch so nothing under the help reacts while it is read.
        SpriteRenderer dim = GuiWidgets.Quad(r, "Dim", Vector3.zero, new Vector2(halfW * 2f, halfH * 2f), Dim, ORDER);
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(halfW * 2f, halfH * 2f);
        dim.gameObject.AddComponent<PressGesture>();

        int keyChars = 4, actionChars = 10;
        foreach ((string keys, string action) in rows)
        {
            keyChars = Math.Max(keyChars, keys.Length);
            actionChars = Math.Max(actionChars, action.Length);
        }
        int lines = rows.Length + 3;
        // One line height fits the rows into the view's height and the widest row into its width.
        float line = MathF.Min(halfH * 1.7f / (lines * 1.25f), halfW * 1.8f / ((keyChars + actionChars + 3) * 0.6f));
        line = MathF.Min(line, halfH * 0.09f);
        float gap = line * 1.25f;
        float width = (keyChars + actionChars + 3) * 0.5f * line + line * 2f;
        float height = lines * gap + line;
        GuiWidgets.Plate(r, "Plate", Vector3.zero, new Vector2(width, height), ORDER + 1, Plate, Edge);

        float top = height * 0.5f - line * 1.1f;
        float left = -width * 0.5f + line * 0.8f;
        float split = left + (keyChars + 2) * 0.5f * line;
        GuiWidgets.Label(r, "Title", title, new Vector3(0f, top, 0f), line * 1.15f, KeyColour, ORDER + 2);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - gap * (i + 1.3f);
            GuiWidgets.Label(r, "Keys" + i, rows[i].keys, new Vector3(left, y, 0f), line, KeyColour, ORDER + 2, TextAnchor.MiddleLeft);
            GuiWidgets.Label(r, "Action" + i, rows[i].action, new Vector3(split, y, 0f), line, TextColour, ORDER + 2, TextAnchor.MiddleLeft);
        }
        GuiWidgets.Label(r, "Hint", "F1 or Escape closes", new Vector3(0f, -height * 0.5f + line * 0.9f, 0f), line * 0.8f, new Color(0.7f, 0.72f, 0.78f, 1f), ORDER + 2);
        PutInFront(root);
    }

    /// <summary>On the layer in front of the screens' own interface (menus, the metronome icon).</summary>
    internal static void PutInFront(GameObject root)
    {
        foreach (Renderer renderer in root.GetComponentsInChildren<Renderer>(true)) renderer.sortingLayerName = Guitar.ShellStage.LAYER_TUTORIAL;
    }

    /// <summary>Forgets the open help; a new engine starts without the last one's screens.</summary>
    internal static void ResetStatics()
    {
        open = null;
        closedFrame = -1;
        closedEngine = null;
    }
}
