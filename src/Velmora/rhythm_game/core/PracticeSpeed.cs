using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The practice speed: the song played slower, from 50 % to 100 % in steps of 5, its pitch kept. The chart's
/// times are scaled to it and the recordings slowed to match, so the song clock, the judgement and its windows
/// stay in real seconds. Chosen on the song screen, in the pause view or with --speed; kept for the session.
/// </summary>
public static class PracticeSpeed
{
    public const int MIN_PERCENT = 50;
    public const int MAX_PERCENT = 100;
    public const int STEP_PERCENT = 5;
    /// <summary>Slowed recordings kept, so a restart or a replay at the same speed does not slow them again.</summary>
    const int KEPT = 4;

    static int percent = MAX_PERCENT;
    static readonly List<(string name, int frames, int percent, AudioClip slowed)> kept = new();

    /// <summary>The speed in percent, a multiple of 5 from 50 to 100.</summary>
    public static int Percent
    {
        get => percent;
        set => percent = Clamp(value);
    }

    public static double Factor => percent / 100.0;

    /// <summary>Slower than the song: such a run is practice and never recorded as a best.</summary>
    public static bool IsSlowed => percent < MAX_PERCENT;

    /// <summary>"75 %".</summary>
    public static string Label => Text(percent);

    public static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>A speed put on the 5 % grid and within 50 to 100.</summary>
    public static int Clamp(int value)
    {
        int stepped = (int)Math.Round(value / (double)STEP_PERCENT) * STEP_PERCENT;
        return Math.Clamp(stepped, MIN_PERCENT, MAX_PERCENT);
    }

    /// <summary>One step faster (+1) or slower (−1); the new speed.</summary>
    public static int Step(int direction)
    {
        Percent = percent + Math.Sign(direction) * STEP_PERCENT;
        return percent;
    }

    /// <summary>Parses a --speed value: a whole percentage from 50 to 100 (a multiple of 5), "%" allowed.</summary>
    public static bool TryParse(string? text, out int value, out string? problem)
    {
        value = MAX_PERCENT;
        problem = null;
        string t = (text ?? "").Trim().TrimEnd('%').Trim();
        if (!int.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v))
        {
            problem = "the speed is a percentage from 50 to 100, not \"" + text + "\"";
            return false;
        }
        if (v < MIN_PERCENT || v > MAX_PERCENT || v % STEP_PERCENT != 0)
        {
            problem = "the speed is a percentage from 50 to 100 in steps of 5, not " + v;
            return false;
        }
        value = v;
        return true;
    }

    /// <summary>The chart's times at a speed: a note due at t is due at t / speed, held 1 / speed as long, and comes into view as far ahead as before.</summary>
    public static void ScaleChart(List<Note> chart, double speed)
    {
        if (Math.Abs(speed - 1.0) < 1e-9) return;
        for (int i = 0; i < chart.Count; i++)
        {
            Note n = chart[i];
            Scale(n, speed);
            if (n is Chord chord)
                for (int k = 0; k < chord.notesList.Count; k++) Scale(chord.notesList[k], speed);
        }
    }

    static void Scale(Note n, double speed)
    {
        float ahead = n.EndTime - n.StartTime;
        n.EndTime = (float)(n.EndTime / speed);
        n.StartTime = n.EndTime - ahead;
        n.NoteLength = (float)(n.NoteLength / speed);
    }

    /// <summary>
    /// The clip at the speed with its pitch kept: slowed when its samples are first read (on the loading worker), and
    /// kept for the next game at the same speed. The clip itself at 100 %.
    /// </summary>
    public static AudioClip? Slowed(AudioClip? clip, int atPercent)
    {
        if (clip is null || atPercent >= MAX_PERCENT) return clip;
        lock (kept)
        {
            // The same recording loaded again is the same name and length.
            foreach ((string name, int frames, int p, AudioClip slowed) in kept)
                if (name == clip.name && frames == clip.samples && p == atPercent) return slowed;
        }
        double speed = atPercent / 100.0;
        AudioClip source1 = clip;
        var made = new AudioClip(clip.name + "@" + atPercent, clip.channels, clip.frequency,
            Content.TimeStretch.OutputFrames(clip.samples, speed), () => Content.TimeStretch.Stretch(source1.data, source1.channels, speed));
        lock (kept)
        {
            kept.Add((clip.name, clip.samples, atPercent, made));
            if (kept.Count > KEPT) kept.RemoveAt(0);
        }
        return made;
    }

    static readonly List<(int id, int percent, Lazy<(float[] Backing, float[] Bass)> render)> renders = new();

    /// <summary>
    /// A recording of the song at the speed: a song the program makes is played again at the slower tempo (every
    /// note later and longer, each sound as it was, so nothing is stretched); an imported song is rendered again from its
    /// notes at that tempo; a recording of the player's (a clip in overrides/) is slowed with its pitch kept (<see cref="Slowed"/>).
    /// </summary>
    public static AudioClip? AtSpeed(Library.ILibrarySong? song, AudioClip? clip, bool bass, int atPercent)
    {
        if (clip is null || atPercent >= MAX_PERCENT) return clip;
        double speed = atPercent / 100.0;
        // A clip of the player's in overrides/ has its own name or length: it is a recording, and is stretched.
        if (song is Library.ShippedSong shipped && Content.Songs.ShippedSongs.ById(shipped.Song.id) is Content.Songs.GeneratedSong made
            && clip.name == (bass ? made.GuitarClip : made.BackingClip) && clip.samples == made.Frames)
            return Rendered(made.Id, made.Title, clip, bass, atPercent, made.FramesAtSpeed(speed), () => made.RenderAtSpeed(speed));
        if (song is Library.ShippedSong && clip.name == (bass ? Content.DemoSong.GUITAR_CLIP : Content.DemoSong.BACKING_CLIP)
            && clip.samples == Content.DemoSong.Frames)
            return Rendered(0, song.Title, clip, bass, atPercent, Content.DemoSong.FramesAtSpeed(speed), () => Content.DemoSong.RenderAtSpeed(speed));
        if (song is Import.MySong mine)
            return mine.TrackAtSpeed(!bass, atPercent) ?? Slowed(clip, atPercent);
        return Slowed(clip, atPercent);
    }

    static AudioClip Rendered(int id, string title, AudioClip clip, bool bass, int atPercent, int frames, Func<(float[], float[])> render)
    {
        Lazy<(float[] Backing, float[] Bass)>? pair = null;
        lock (renders)
        {
            foreach ((int i, int p, Lazy<(float[], float[])> r) in renders)
                if (i == id && p == atPercent) pair = r;
            if (pair is null)
            {
                pair = new Lazy<(float[], float[])>(render, LazyThreadSafetyMode.ExecutionAndPublication);
                renders.Add((id, atPercent, pair));
                // Two songs' renders at most: a few minutes of sound each.
                if (renders.Count > 2) renders.RemoveAt(0);
            }
        }
        Log.Info("\"" + title + "\" " + (bass ? "bass" : "band") + " played at " + Text(atPercent) + " of its tempo");
        Lazy<(float[] Backing, float[] Bass)> made = pair;
        return new AudioClip(clip.name + "@" + atPercent, clip.channels, clip.frequency, frames, () => bass ? made.Value.Bass : made.Value.Backing);
    }

    internal static void ResetStatics()
    {
        percent = MAX_PERCENT;
        lock (kept) kept.Clear();
        lock (renders) renders.Clear();
    }
}
