using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The timing of the player's hits over a song: each hit's offset is kept for the win view's hit-error
/// bar, and when the player asked for it ("early"/"late" on the calibration screen) the hit shows how
/// many milliseconds early or late it came, fading out.
/// </summary>
public sealed class HitTimingView : Component
{
    public const float SHOW_SECONDS = 0.6f;
    /// <summary>Closer to the note than this reads as on time.</summary>
    public const double ON_TIME_MS = HitWindows.ON_TIME * 1000.0;
    static readonly Color Early = new(0.45f, 0.75f, 1f, 1f);
    static readonly Color Late = new(1f, 0.62f, 0.3f, 1f);
    static readonly Color OnTime = new(0.55f, 0.95f, 0.55f, 1f);

    public TextRenderer? label;
    public GuitarController? guitar;
    public GameController? controller;

    readonly List<double> offsets = new(512);
    Action<int, double>? hitHandler;
    Action? newGameHandler;
    float shownFor = float.PositiveInfinity;
    Color colour;

    /// <summary>The hits of this song, milliseconds late (negative: early).</summary>
    public IReadOnlyList<double> OffsetsMs => offsets;

    public double MeanMs => offsets.Count == 0 ? 0 : offsets.Average();

    /// <summary>The hits of this song that came early, and late; on time is neither.</summary>
    public int EarlyCount { get; private set; }
    public int LateCount { get; private set; }

    protected override void Start()
    {
        guitar ??= FindObjectOfType<GuitarController>();
        controller ??= FindObjectOfType<GameController>();
        if (guitar is not null) guitar.OnPlayerHit += hitHandler ??= Record;
        if (controller is not null) controller.OnNewGame += newGameHandler ??= Clear;
        if (label is not null) label.text = "";
    }

    protected override void OnDestroy()
    {
        if (guitar is not null && hitHandler is not null) guitar.OnPlayerHit -= hitHandler;
        if (controller is not null && newGameHandler is not null) controller.OnNewGame -= newGameHandler;
    }

    void Clear()
    {
        offsets.Clear();
        EarlyCount = LateCount = 0;
    }

    /// <summary>A hit of the player: kept, and shown with its grade when asked for.</summary>
    public void Record(int lane, double hitDeltaTime)
    {
        double lateMs = -hitDeltaTime * 1000.0;
        offsets.Add(lateMs);
        if (lateMs <= -ON_TIME_MS) EarlyCount++;
        else if (lateMs >= ON_TIME_MS) LateCount++;
        if (label is null || !InputCalibration.Current.showHitTiming) return;
        HitWindows windows = controller?.Model?.Windows ?? GameOptions.Current.Windows;
        label.text = HitWindows.Name(windows.Grade(hitDeltaTime)) + "  ·  " + Describe(lateMs);
        colour = Math.Abs(lateMs) < ON_TIME_MS ? OnTime : lateMs > 0 ? Late : Early;
        label.color = colour;
        shownFor = 0f;
    }

    /// <summary>"late 12 ms", "early 8 ms" or "on time".</summary>
    public static string Describe(double lateMs)
    {
        if (Math.Abs(lateMs) < ON_TIME_MS) return "on time";
        long ms = (long)Math.Round(Math.Abs(lateMs));
        return (lateMs > 0 ? "late " : "early ") + ms.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms";
    }

    protected override void Update()
    {
        if (label is null || shownFor >= SHOW_SECONDS) return;
        shownFor += Time.unscaledDeltaTime;
        float a = Mathf.Clamp01(1f - shownFor / SHOW_SECONDS);
        label.color = new Color(colour.r, colour.g, colour.b, a);
        if (shownFor >= SHOW_SECONDS) label.text = "";
    }
}
