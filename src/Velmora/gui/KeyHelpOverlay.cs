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
    const float LOCAL_Z = 40f;
    static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    static readonly Color Plate = new(0.1f, 0.11f, 0.15f, 0.97f);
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
    public static bool TakesEscape => IsOpen || (closedFrame == Time.frameCount && closedEngine == Engine.Current);

    public GameObject? Shown => shown;

    /// <summary>Raised when the help opens (the game pauses for it).</summary>
    public event Action? Opened;

    /// <summary>Adds a screen's key help under the main camera; returns null without a camera.</summary>
    public static KeyHelpOverlay? AddTo(string title, params (string keys, string action)[] rows)
    {
        Camera? cam = Camera.main;
        if (cam is null)
        {
            Log.Warning("Key help not added: the scene has no main camera");
            return null;
        }
        var go = new GameObject(NAME);
        go.transform.SetParent(cam.transform, false);
        go.transform.localPosition = new Vector3(0f, 0f, LOCAL_Z);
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
        if (Input.GetKeyDown(KeyCode.F1))
        {
            if (shown is null) Open(); else Close();
            return;
        }
        if (shown is not null && Input.GetKeyUp(KeyCode.Escape))
        {
            Close();
            closedFrame = Time.frameCount;
            closedEngine = Engine.Current;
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
        Camera? cam = GetComponentInParent<Camera>() ?? Camera.main;
        float halfH = cam?.orthographicSize ?? 5f, halfW = halfH * (cam?.aspect ?? 16f / 9f);
        var root = new GameObject("KeyHelpView");
        root.transform.SetParent(transform, false);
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
        float width = (keyChars + actionChars + 3) * 0.6f * line + line * 1.5f;
        float height = lines * gap + line;
        GuiWidgets.Plate(r, "Plate", Vector3.zero, new Vector2(width, height), ORDER + 1, Plate, Edge);

        float top = height * 0.5f - line * 1.1f;
        float left = -width * 0.5f + line * 0.8f;
        float split = left + (keyChars + 2) * 0.6f * line;
        GuiWidgets.Label(r, "Title", title, new Vector3(0f, top, 0f), line * 1.15f, KeyColour, ORDER + 2);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top - gap * (i + 1.3f);
            GuiWidgets.Label(r, "Keys" + i, rows[i].keys, new Vector3(left, y, 0f), line, KeyColour, ORDER + 2, TextAnchor.MiddleLeft);
            GuiWidgets.Label(r, "Action" + i, rows[i].action, new Vector3(split, y, 0f), line, TextColour, ORDER + 2, TextAnchor.MiddleLeft);
        }
        GuiWidgets.Label(r, "Hint", "F1 or Escape closes", new Vector3(0f, -height * 0.5f + line * 0.9f, 0f), line * 0.8f, new Color(0.7f, 0.72f, 0.78f, 1f), ORDER + 2);
    }

    /// <summary>Forgets the open help; a new engine starts without the last one's screens.</summary>
    internal static void ResetStatics()
    {
        open = null;
        closedFrame = -1;
        closedEngine = null;
    }
}
