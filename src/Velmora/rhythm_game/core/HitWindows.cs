namespace Velmora.GuitarGame.Game;

/// <summary>How a press is judged against a note's time: the original lopsided bands, or bands centred on the note.</summary>
public enum TimingRule
{
    /// <summary>Hits from 0.3 s early to 0.05 s late; the grade goes by earliness alone, so any late hit is Perfect.</summary>
    Classic = 0,
    /// <summary>Equal windows early and late: Perfect within 45 ms, Great 90, Good 135, OK 180.</summary>
    Precise = 1,
}

public enum HitGrade { Perfect = 0, Great = 1, Good = 2, Ok = 3 }

/// <summary>
/// The windows of one timing rule: how early a press may still hit a note, how late a note may still be hit
/// (its late window: it stays on screen and falls on until then), and the grade of an offset. Offsets are the
/// note's time less the press's, in real seconds (positive = early).
/// </summary>
public sealed class HitWindows
{
    /// <summary>Closer to the note than this (either way) counts as on time, neither early nor late.</summary>
    public const double ON_TIME = 0.005;

    public const double PRECISE_PERFECT = 0.045;
    public const double PRECISE_GREAT = 0.090;
    public const double PRECISE_GOOD = 0.135;
    public const double PRECISE_OK = 0.180;

    // Chart times are float seconds; an offset that reads as the edge is on the edge.
    const double EDGE = 1e-6;

    public static readonly HitWindows Classic = new(TimingRule.Classic, (double)(float)GameModel.TOO_EARLY_MARGIN, GameModel.MISS_MARGIN);
    public static readonly HitWindows Precise = new(TimingRule.Precise, PRECISE_OK, (float)PRECISE_OK);

    public static HitWindows For(TimingRule rule) => rule == TimingRule.Classic ? Classic : Precise;

    public TimingRule Rule { get; }

    /// <summary>A press earlier than this before a note's time does not hit it.</summary>
    public double Early { get; }

    /// <summary>A note not hit by this long after its time is missed; until then it stays on screen.</summary>
    public float Late { get; }

    HitWindows(TimingRule rule, double early, float late)
    {
        Rule = rule;
        Early = early;
        Late = late;
    }

    /// <summary>Whether a press <paramref name="hitDeltaTime"/> before the note is early enough not to be a stray tap (lateness ends at the miss line).</summary>
    public bool Hits(double hitDeltaTime) => Rule == TimingRule.Classic ? hitDeltaTime <= Early : hitDeltaTime <= Early + EDGE;

    /// <summary>The grade of a hit; a cleared note reports 0 and is Perfect under both rules.</summary>
    public HitGrade Grade(double hitDeltaTime)
    {
        if (Rule == TimingRule.Classic)
        {
            if (hitDeltaTime > 0.25) return HitGrade.Ok;
            if (hitDeltaTime > 0.2) return HitGrade.Good;
            if (hitDeltaTime > 0.15) return HitGrade.Great;
            return HitGrade.Perfect;
        }
        double off = Math.Abs(hitDeltaTime);
        if (off <= PRECISE_PERFECT + EDGE) return HitGrade.Perfect;
        if (off <= PRECISE_GREAT + EDGE) return HitGrade.Great;
        if (off <= PRECISE_GOOD + EDGE) return HitGrade.Good;
        return HitGrade.Ok;
    }

    public static int Points(HitGrade grade) => grade switch
    {
        HitGrade.Perfect => GameModel.SCORE_FOR_PERFECT,
        HitGrade.Great => GameModel.SCORE_FOR_GREAT,
        HitGrade.Good => GameModel.SCORE_FOR_GOOD,
        _ => GameModel.SCORE_FOR_OK,
    };

    /// <summary>The grade as the game names it.</summary>
    public static string Name(HitGrade grade) => grade switch
    {
        HitGrade.Perfect => "Perfect",
        HitGrade.Great => "Great",
        HitGrade.Good => "Good",
        _ => "OK",
    };
}
