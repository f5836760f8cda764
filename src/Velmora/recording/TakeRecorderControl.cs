using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Recording;

/// <summary>
/// The record button of a playing screen and its R key: the first press starts a take, the next one
/// saves it, and a bubble names the files. Leaving the screen saves a running take.
/// </summary>
public sealed class TakeRecorderControl : Component
{
    public const string OBJECT_NAME = "RecordButton";

    /// <summary>The view corner the button keeps to (0..1 from the bottom left)...</summary>
    public Vector2 corner = new(1f, 1f);

    /// <summary>...and its centre's distance from it, in view heights, so it keeps its place beside the corner's icons at any width.</summary>
    public Vector2 offset = new(-0.23f, -0.09f);

    /// <summary>Set where the letter keys play notes: R then needs Ctrl held.</summary>
    public bool lettersPlay;

    /// <summary>Disc diameter against the view's height.</summary>
    public const float DIAMETER = 0.085f;

    const float BUILD_SIZE = 1.15f;

    TakeRecorder? take;
    UIRecordButton? button;
    UIMessage? shown;
    string? shownText;
    Action? layoutHandler;

    public bool IsRecording => take is not null;

    public TakeRecorder? Take => take;

    /// <summary>The notes of the take saved last.</summary>
    public List<TakeNote>? LastNotes { get; private set; }

    public string? LastName { get; private set; }

    /// <summary>Adds the record button to the scene's main camera, <paramref name="offset"/> view heights from <paramref name="corner"/>.</summary>
    public static TakeRecorderControl? AddTo(Vector2 corner, Vector2 offset, bool lettersPlay = false)
    {
        Camera? cam = Camera.main;
        if (cam is null)
        {
            Log.Error("The record button was not added: the scene has no main camera.");
            return null;
        }
        UIRecordButton b = GuiWidgets.Button<UIRecordButton>(cam.transform, OBJECT_NAME, "", Vector3.zero, new Vector2(BUILD_SIZE, BUILD_SIZE), 40);
        SpriteRenderer face = b.gameObject.GetComponent<SpriteRenderer>()!;
        face.sprite = b.defaultIcon = GuiArt.Rounded("rec-disc", 116, 116, 58, GuiArt.BUTTON_FACE, GuiArt.BUTTON_EDGE);
        b.enabledIcon = GuiArt.Rounded("rec-disc-on", 116, 116, 58, GuiArt.BUTTON_PRESSED, new Color(1f, 0.85f, 0.55f, 1f));
        b.disableIcon = GuiArt.Rounded("rec-disc-off", 116, 116, 58, GuiArt.BUTTON_DISABLED, GuiArt.BUTTON_DISABLED);
        var dot = new GameObject("Dot");
        dot.transform.SetParent(b.transform, false);
        dot.transform.localPosition = new Vector3(0f, 0f, -0.01f);
        SpriteRenderer mark = dot.AddComponent<SpriteRenderer>();
        mark.sortingLayerName = GuiWidgets.LAYER;
        mark.sortingOrder = 41;
        b.dot = mark;
        TakeRecorderControl control = b.gameObject.AddComponent<TakeRecorderControl>();
        control.corner = corner;
        control.offset = offset;
        control.lettersPlay = lettersPlay;
        control.button = b;
        b.control = control;
        control.Relayout();
        control.RefreshLook();
        return control;
    }

    protected override void Awake() => TakeFolder.RepairInterruptedOnce();

    protected override void OnEnable() => ScreenLayout.Current.OnLayoutChange += layoutHandler ??= Relayout;

    protected override void OnDisable() => ScreenLayout.Current.OnLayoutChange -= layoutHandler;

    /// <summary>Leaving the screen saves the take; no bubble, the screen is going.</summary>
    protected override void OnDestroy()
    {
        if (take is not null) StopTake(bubble: false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R) && (!lettersPlay || Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl))) Toggle();
        take?.Tick(Time.realtimeSinceStartupAsDouble);
    }

    public void Toggle()
    {
        if (take is null) StartTake();
        else StopTake();
    }

    void StartTake()
    {
        take = TakeRecorder.Start(DateTime.Now);
        if (take is null) Bubble("The take cannot be recorded: see the log.");
        else Bubble("Recording " + take.Name);
        RefreshLook();
    }

    void StopTake(bool bubble = true)
    {
        TakeRecorder t = take!;
        take = null;
        LastNotes = t.Stop();
        LastName = t.Name;
        if (!bubble) return;
        // Said only once both files are complete on disk; Stop returns after that.
        string off = t.UnheardSeconds > 0
            ? "; the sound was off for " + t.UnheardSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s of it"
            : "";
        Bubble(t.SavedWhole ? "Saved " + t.Name + ".wav and .mid" + off : "The take " + t.Name + " was not saved whole: see the log.");
        RefreshLook();
    }

    void Bubble(string message)
    {
        GameObject? template = Resources.Load<GameObject>(UIMessage.TEMPLATE);
        if (template is null) return;
        // The bubble before it (a take started a moment ago) gives way, so the two texts never lie over each other.
        if (shown is { } last && last.gameObject.activeSelf && last.text?.text == shownText) ObjectPool.Recycle(last.gameObject);
        GameObject bubble = ObjectPool.Spawn(template, null, Vector3.zero);
        shown = bubble.GetComponent<UIMessage>();
        shownText = message;
        shown?.Init(message);
    }

    void RefreshLook()
    {
        if (button?.dot is not SpriteRenderer dot) return;
        // A red dot to start, a red square to stop.
        dot.sprite = take is null
            ? GuiArt.Rounded("rec-dot", 56, 56, 28, new Color(0.86f, 0.16f, 0.14f, 1f), new Color(0.98f, 0.45f, 0.40f, 1f))
            : GuiArt.Rounded("rec-stop", 46, 46, 8, new Color(0.86f, 0.16f, 0.14f, 1f), new Color(0.98f, 0.45f, 0.40f, 1f));
    }

    /// <summary>Keeps the button at its view point and the same size on screen at any window shape.</summary>
    void Relayout()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
        float scale = DIAMETER * 2f * halfH / BUILD_SIZE;
        transform.localScale = new Vector3(scale, scale, 1f);
        transform.localPosition = new Vector3((corner.x * 2f - 1f) * halfW + offset.x * 2f * halfH, (corner.y * 2f - 1f) * halfH + offset.y * 2f * halfH, 5f);
    }
}

/// <summary>The record button's face: a click toggles the take.</summary>
public sealed class UIRecordButton : UIButtonClick
{
    public SpriteRenderer? dot;
    public TakeRecorderControl? control;

    public override void ButtonClick() => control?.Toggle();
}
