using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The win view's hit-error bar: how the player's hits of the song spread from early to late, in bins of
/// ten milliseconds, with their mean marked. Drawn each time the win view opens.
/// </summary>
public sealed class HitErrorBar : Component
{
    public const double BIN_MS = 10;
    public const int BINS = 21;
    /// <summary>Half the bar: the middle bin is centred on 0.</summary>
    public const double RANGE_MS = BIN_MS * BINS / 2;
    public const float WIDTH = 540f;
    public const float BAR_HEIGHT = 56f;
    static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    static readonly Color Bin = new(0.45f, 0.75f, 1f, 0.95f);
    static readonly Color Mean = new(1f, 0.82f, 0.35f, 1f);
    static readonly Color Caption = new(0.66f, 0.68f, 0.78f, 1f);

    public HitTimingView? timing;
    /// <summary>Where the bar sits on the win view's panel.</summary>
    public Transform? holder;

    GameObject? drawn;

    /// <summary>Hits per bin, early (left) to late (right); hits beyond the range count in the end bins.</summary>
    public int[] Counts { get; private set; } = new int[BINS];
    public string Summary { get; private set; } = "";

    protected override void OnEnable() => Draw();

    public static int BinOf(double lateMs)
    {
        int bin = (int)Math.Floor((lateMs + RANGE_MS) / BIN_MS);
        return Math.Clamp(bin, 0, BINS - 1);
    }

    public void Draw()
    {
        if (holder is null) return;
        if (drawn is not null) Destroy(drawn);
        IReadOnlyList<double> hits = timing?.OffsetsMs ?? [];
        Counts = new int[BINS];
        foreach (double h in hits) Counts[BinOf(h)]++;
        int max = Math.Max(1, Counts.Max());

        drawn = GameUi.Node(holder, "HitErrorBar", Vector2.zero);
        Transform t = drawn.transform;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        double mean = timing?.MeanMs ?? 0;
        Summary = hits.Count == 0 ? "HIT TIMING  ·  no hits"
            : "HIT TIMING  ·  mean " + HitTimingView.Describe(mean) + "  ·  " + hits.Count.ToString(inv) + " hits: "
              + (timing?.EarlyCount ?? 0).ToString(inv) + " early, " + (timing?.LateCount ?? 0).ToString(inv) + " late";
        GameUi.Text(t, "Caption", new Vector2(0f, 36f), Summary, 22f, Caption);
        GameUi.Picture(t, "Track", new Vector2(0f, -BAR_HEIGHT * 0.5f), new Vector2(WIDTH, 4f), null, Track);
        GameUi.Picture(t, "Centre", new Vector2(0f, -BAR_HEIGHT * 0.5f + 4f), new Vector2(2f, BAR_HEIGHT + 8f), null, new Color(1f, 1f, 1f, 0.5f));
        float binWidth = WIDTH / BINS;
        for (int i = 0; i < BINS; i++)
        {
            if (Counts[i] == 0) continue;
            float h = 4f + (BAR_HEIGHT - 4f) * Counts[i] / max;
            float x = -WIDTH * 0.5f + binWidth * (i + 0.5f);
            GameUi.Picture(t, "Bin" + i, new Vector2(x, -BAR_HEIGHT * 0.5f + h * 0.5f + 2f), new Vector2(binWidth - 4f, h), null, Bin);
        }
        if (hits.Count > 0)
        {
            float mx = (float)(Math.Clamp(mean, -RANGE_MS, RANGE_MS) / RANGE_MS) * WIDTH * 0.5f;
            GameUi.Picture(t, "Mean", new Vector2(mx, 4f), new Vector2(4f, BAR_HEIGHT + 14f), null, Mean);
        }
        string range = RANGE_MS.ToString("0", inv) + " ms";  // the outer edges of the end bins
        GameUi.Text(t, "Early", new Vector2(-WIDTH * 0.5f, -BAR_HEIGHT * 0.5f - 22f), range + " early", 20f, Caption, TextAnchor.MiddleLeft);
        GameUi.Text(t, "Late", new Vector2(WIDTH * 0.5f, -BAR_HEIGHT * 0.5f - 22f), range + " late", 20f, Caption, TextAnchor.MiddleRight);
    }
}
