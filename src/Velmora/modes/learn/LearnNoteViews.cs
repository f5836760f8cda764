using System.Globalization;
using Velmora.Platform;

namespace Velmora.Guitar.Learn;

/// <summary>
/// The part's notes on the neck: each a dot with its fret number riding its string from the bridge side towards
/// the nut, reaching the middle of its fret (where a touch plays it) at its time and waiting there until it is
/// played or its window has passed; a long note trails its length behind it. A chord's notes come together.
/// Views are pooled and only the notes near the clock have one.
/// </summary>
public sealed class LearnNoteViews : Component
{
    public const int POOL = 48;
    /// <summary>How far ahead a note comes into view, in seconds of the song.</summary>
    public const float LEAD_SECONDS = 2.5f;
    /// <summary>A missed note stays this long, in red, before it goes.</summary>
    const float LINGER_SECONDS = 0.3f;
    const float DOT = 0.62f;
    const float TAIL = 0.18f;

    public static readonly Color[] StringColors =
    [
        new(0.98f, 0.86f, 0.3f, 1f), // G
        new(0.35f, 0.75f, 1f, 1f),   // D
        new(1f, 0.55f, 0.25f, 1f),   // A
        new(0.95f, 0.32f, 0.38f, 1f), // E
    ];
    static readonly Color MissedColor = new(0.55f, 0.1f, 0.1f, 0.8f);

    public SoloModeStringsTouch? strings;
    public SoloModeCamera? soloCamera;

    sealed class View
    {
        public GameObject root = null!;
        public SpriteRenderer dot = null!;
        public SpriteRenderer tail = null!;
        public TextRenderer label = null!;
        public int note = -1;
    }

    readonly View[] views = new View[POOL];
    LearnSession? session;

    /// <summary>World units a note travels in a second of the song.</summary>
    public float Speed { get; private set; } = 5f;

    protected override void Awake()
    {
        for (int i = 0; i < POOL; i++)
        {
            var go = new GameObject("Note" + i.ToString(CultureInfo.InvariantCulture));
            go.transform.SetParent(transform, false);
            var v = new View { root = go };
            v.tail = SoloModeArt.Quad(go.transform, "Tail", Vector3.zero, new Vector2(1f, TAIL), Color.white, null, 22);
            v.dot = SoloModeArt.Quad(go.transform, "Dot", Vector3.zero, new Vector2(DOT, DOT), Color.white, SoloModeArt.Dot, 24);
            v.label = SoloModeArt.Label(go.transform, "Fret", new Vector3(0f, 0f, -0.01f), "", 0.36f, new Color(0.08f, 0.06f, 0.05f, 1f), 25);
            go.SetActive(false);
            views[i] = v;
        }
    }

    public void SetSession(LearnSession s) => session = s;

    /// <summary>Where a note's dot stands at a clock: its fret's middle at its time, further up the string before.</summary>
    public Vector3 NotePosition(FingeredNote n, double clock)
    {
        if (strings is null) return Vector3.zero;
        float target = strings.FretCentreX(n.Fret);
        float x = target + (float)Math.Max(0, n.Time - clock) * Speed;
        return strings.PointOn(n.String, x);
    }

    /// <summary>The view showing note <paramref name="index"/>, or none.</summary>
    public GameObject? ViewOf(int index)
    {
        for (int i = 0; i < POOL; i++)
            if (views[i].note == index && views[i].root.activeSelf) return views[i].root;
        return null;
    }

    /// <summary>Places the notes for the song's clock.</summary>
    public void Show(double clock)
    {
        if (session is null || strings is null) return;
        if (soloCamera is not null) Speed = soloCamera.CameraWidth * 0.8f / LEAD_SECONDS;
        List<FingeredNote> notes = session.Part.Notes;
        int used = 0;
        // Notes settled a moment ago still show; look back a little from the first open one.
        int from = session.FirstOpen;
        while (from > 0 && notes[from - 1].End + LINGER_SECONDS + session.Windows.Late > clock) from--;
        for (int i = from; i < notes.Count && used < POOL; i++)
        {
            FingeredNote n = notes[i];
            if (n.Time - clock > LEAD_SECONDS) break;
            LearnOutcome outcome = session.Outcome(i);
            if (outcome == LearnOutcome.Hit && clock > n.End) continue;
            if (outcome is LearnOutcome.Missed or LearnOutcome.Wrong && clock > n.Time + session.Windows.Late + LINGER_SECONDS) continue;
            View v = Take(used++, i);
            Vector3 p = NotePosition(n, clock);
            v.root.transform.position = new Vector3(p.x, p.y, -1f);
            Color c = outcome is LearnOutcome.Missed or LearnOutcome.Wrong ? MissedColor : StringColors[Math.Clamp(n.String, 0, 3)];
            if (outcome == LearnOutcome.Hit) c = new Color(c.r, c.g, c.b, 0.45f);
            v.dot.color = c;
            // The tail runs from the dot to where the note ends, shrinking while it is held.
            float end = strings.FretCentreX(n.Fret) + (float)Math.Max(0, n.End - clock) * Speed;
            float length = end - p.x;
            bool tail = n.Duration >= LearnController.LONG_NOTE_SECONDS && length > 0.05f;
            v.tail.enabled = tail;
            if (tail)
            {
                v.tail.transform.localPosition = new Vector3(length * 0.5f, 0f, 0.01f);
                v.tail.transform.localScale = new Vector3(length, 1f, 1f);
                v.tail.color = new Color(c.r, c.g, c.b, 0.55f);
            }
        }
        for (int i = used; i < POOL; i++)
        {
            if (views[i].root.activeSelf) views[i].root.SetActive(false);
            views[i].note = -1;
        }
    }

    View Take(int slot, int note)
    {
        View v = views[slot];
        if (v.note != note)
        {
            v.note = note;
            v.label.text = FretText(session!.Part.Notes[note].Fret);
        }
        if (!v.root.activeSelf) v.root.SetActive(true);
        return v;
    }

    static readonly string[] Frets = MakeFrets();

    static string[] MakeFrets()
    {
        var f = new string[BassFingering.HIGHEST_FRET + 1];
        for (int i = 0; i < f.Length; i++) f[i] = i.ToString(CultureInfo.InvariantCulture);
        return f;
    }

    public static string FretText(int fret) => fret >= 0 && fret < Frets.Length ? Frets[fret] : fret.ToString(CultureInfo.InvariantCulture);
}
