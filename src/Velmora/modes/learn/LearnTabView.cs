using Velmora.Platform;

namespace Velmora.Guitar.Learn;

/// <summary>
/// The tab strip along the bottom of the board, over the fret numbers: four lines, G on top, the fret numbers of the part on them and
/// the bar lines, scrolling right to left past a play line as the song goes, so the bar ahead can be read.
/// </summary>
public sealed class LearnTabView : Component
{
    public const int POOL = 64;
    public const int BAR_POOL = 12;
    /// <summary>Seconds of the song the strip shows behind and ahead of the play line.</summary>
    public const float BEHIND_SECONDS = 1.5f;
    public const float AHEAD_SECONDS = 6f;
    const float LINE_GAP = 0.2f;
    const float HEIGHT = LINE_GAP * 4.5f;
    /// <summary>The board's half height in its own units (Solo mode's board).</summary>
    const float BOARD_HALF_HEIGHT = 2.95f;

    public SoloModeCamera? soloCamera;
    public Transform? guitar;

    readonly TextRenderer[] labels = new TextRenderer[POOL];
    readonly int[] labelNote = new int[POOL];
    readonly SpriteRenderer[] bars = new SpriteRenderer[BAR_POOL];
    readonly SpriteRenderer[] lines = new SpriteRenderer[4];
    SpriteRenderer? back, playLine;
    LearnSession? session;
    float width = 12f;

    protected override void Awake()
    {
        back = SoloModeArt.Quad(transform, "Back", Vector3.zero, new Vector2(1f, HEIGHT), new Color(0.05f, 0.04f, 0.05f, 0.82f), null, 60);
        for (int s = 0; s < 4; s++)
            lines[s] = SoloModeArt.Quad(transform, "Line" + "GDAE"[s], new Vector3(0f, LineY(s), -0.01f), new Vector2(1f, 0.02f), new Color(0.7f, 0.7f, 0.72f, 0.7f), null, 61);
        for (int i = 0; i < BAR_POOL; i++)
        {
            bars[i] = SoloModeArt.Quad(transform, "Bar" + i, Vector3.zero, new Vector2(0.03f, LINE_GAP * 3f), new Color(0.8f, 0.8f, 0.82f, 0.8f), null, 61);
            bars[i].enabled = false;
        }
        playLine = SoloModeArt.Quad(transform, "PlayLine", Vector3.zero, new Vector2(0.05f, HEIGHT), new Color(1f, 0.85f, 0.35f, 0.9f), null, 63);
        for (int i = 0; i < POOL; i++)
        {
            labels[i] = SoloModeArt.Label(transform, "Fret" + i, Vector3.zero, "", 0.19f, Color.white, 62);
            labels[i].enabled = false;
            labelNote[i] = -1;
        }
    }

    static float LineY(int s) => LINE_GAP * (1.5f - s);

    public void SetSession(LearnSession s) => session = s;

    /// <summary>World units a second of the song takes on the strip.</summary>
    public float Scale => width / (BEHIND_SECONDS + AHEAD_SECONDS);

    /// <summary>The strip's x of a time, from its middle.</summary>
    public float XOf(double time, double clock) => (float)((time - clock) * Scale) - width * 0.5f + BEHIND_SECONDS * Scale;

    public void Show(double clock)
    {
        if (session is null) return;
        if (soloCamera is not null)
        {
            width = soloCamera.CameraWidth;
            // Pinned under the board's lower edge, between the strings and the button row, gliding with the camera.
            float bottom = guitar is null ? -BOARD_HALF_HEIGHT : guitar.position.y - BOARD_HALF_HEIGHT * guitar.lossyScale.y;
            float y = bottom - HEIGHT * 0.5f - 0.04f - soloCamera.transform.position.y;
            transform.localPosition = new Vector3(0f, y, 10f);
        }
        back!.transform.localScale = new Vector3(width, 1f, 1f);
        for (int s = 0; s < 4; s++) lines[s].transform.localScale = new Vector3(width, 1f, 1f);
        playLine!.transform.localPosition = new Vector3(XOf(clock, clock), 0f, -0.02f);

        LearnPart part = session.Part;
        double from = clock - BEHIND_SECONDS, to = clock + AHEAD_SECONDS;
        int bar = part.BarAt(Math.Max(0, from));
        for (int i = 0; i < BAR_POOL; i++, bar++)
        {
            double t = part.Tempo.SecondAt(bar * part.Tempo.QuartersPerBar);
            bool shown = t >= from && t <= to;
            bars[i].enabled = shown;
            if (shown) bars[i].transform.localPosition = new Vector3(XOf(t, clock), 0f, -0.015f);
        }

        List<FingeredNote> notes = part.Notes;
        int used = 0;
        int first = FirstAt(notes, from);
        for (int i = first; i < notes.Count && used < POOL; i++)
        {
            FingeredNote n = notes[i];
            if (n.Time > to) break;
            TextRenderer label = labels[used];
            if (labelNote[used] != i)
            {
                labelNote[used] = i;
                label.text = LearnNoteViews.FretText(n.Fret);
            }
            LearnOutcome outcome = session.Outcome(i);
            label.color = outcome switch
            {
                LearnOutcome.Hit => new Color(0.45f, 0.95f, 0.5f, 1f),
                LearnOutcome.Missed or LearnOutcome.Wrong => new Color(1f, 0.4f, 0.4f, 1f),
                _ => LearnNoteViews.StringColors[Math.Clamp(n.String, 0, 3)],
            };
            label.transform.localPosition = new Vector3(XOf(n.Time, clock), LineY(Math.Clamp(n.String, 0, 3)), -0.03f);
            label.enabled = true;
            used++;
        }
        for (int i = used; i < POOL; i++)
        {
            labels[i].enabled = false;
            labelNote[i] = -1;
        }
    }

    /// <summary>The first note at or after a time (binary search: the notes are in time order).</summary>
    static int FirstAt(List<FingeredNote> notes, double time)
    {
        int lo = 0, hi = notes.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (notes[mid].Time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
