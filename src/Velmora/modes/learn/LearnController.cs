using System.Globalization;
using System.Text;
using Velmora.Audio;
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Guitar.Learn;

/// <summary>
/// Runs a Learn song on Solo mode's neck: the song clock (the backing's position, or a clock of its own for a
/// song without one), the judgement of what the strings play, wait mode (the backing paused at each note until
/// it is played), the camera moved ahead of the hand's next position, the note and tab views, and the result.
/// With autoplay the part plays itself through the same path the keys take.
/// </summary>
public sealed class LearnController : Component
{
    /// <summary>Notes held this long or longer show their length.</summary>
    public const double LONG_NOTE_SECONDS = 0.45;
    /// <summary>The clock starts this long before the song, so the first notes are seen coming.</summary>
    public const double LEAD_IN_SECONDS = 2.0;
    /// <summary>The camera looks this far ahead for the hand's next position.</summary>
    public const double LOOK_AHEAD_SECONDS = 1.2;
    public const string WAIT_ON = "Wait: on (Ctrl+W)";
    public const string WAIT_OFF = "Wait: off (Ctrl+W)";

    public SoloModeStringsTouch? strings;
    public SoloModeCamera? soloCamera;
    public LearnNoteViews? noteViews;
    public LearnTabView? tabView;
    public TextRenderer? statusText;
    public TextRenderer? resultText;
    public GameObject? resultPanel;

    AudioSource? backing;
    double ownClock = -LEAD_IN_SECONDS;
    bool backingStarted, held, shownResult;
    double heldAt;
    int autoNext;
    int viewFrom = -1, viewTo = -1;
    Action<FretTouchResult>? playedHandler;

    public LearnSession? Session { get; private set; }

    /// <summary>The section loop ([ and ], cleared by Ctrl+Backspace since Backspace leaves).</summary>
    public LearnLoop Loop { get; } = new();

    /// <summary>The song's clock now, in seconds from its start (negative during the lead-in).</summary>
    public double Clock { get; private set; } = -LEAD_IN_SECONDS;

    public bool Autoplay { get; set; }

    public string? Problem { get; private set; }

    protected override void Start()
    {
        strings ??= FindObjectOfType<SoloModeStringsTouch>();
        soloCamera ??= FindObjectOfType<SoloModeCamera>();
        Autoplay = GameAutoPlayer.Enabled;
        ILibrarySong? song = LearnScene.Pending ?? FirstSong();
        LearnPart? part = song is null ? null : LearnPart.Of(song, out string? problem) ?? Fail(song, problem);
        if (song is null || part is null)
        {
            if (song is null) Problem = "there is no song to learn";
            if (statusText is not null) statusText.text = "Nothing to learn: " + Problem;
            return;
        }
        double speed = PracticeSpeed.Factor;
        part = part.AtSpeed(speed);
        Session = new LearnSession(part, HitWindows.Precise, LearnScene.Wait);
        noteViews?.SetSession(Session);
        tabView?.SetSession(Session);

        AudioClip? clip = PracticeSpeed.Slowed(song.LoadBacking(), PracticeSpeed.Percent);
        clip?.LoadAudioDataInBackground();
        if (clip is not null)
        {
            backing = gameObject.AddComponent<AudioSource>();
            backing.playOnAwake = false;
            backing.loop = false;
            backing.clip = clip;
            if (AudioManager.Existing is AudioManager audio) backing.outputAudioMixerGroup = audio.GetAudioMixerGroup(AudioMixerGroupsNames.BackgroundMusic);
        }
        if (strings is not null) strings.Played += playedHandler ??= Played;
        Log.Info("Learn: \"" + song.Title + "\", " + part.Notes.Count + " notes" + (speed < 1 ? " at " + PracticeSpeed.Label : "")
            + (Autoplay ? ", played by itself" : "") + ".");
        RefreshStatus();
    }

    LearnPart? Fail(ILibrarySong song, string? problem)
    {
        Problem = "\"" + song.Title + "\" " + (problem ?? LearnPart.NO_PART);
        Log.Warning("Learn: " + Problem + ".");
        return null;
    }

    static ILibrarySong? FirstSong()
    {
        var library = new SongLibrary(GuitarGame.GameManager.Instance.GameProgress);
        return library.Entries.Count > 0 ? library.Entries[0].Song : null;
    }

    protected override void OnDestroy()
    {
        if (strings is not null && playedHandler is not null) strings.Played -= playedHandler;
    }

    void Played(FretTouchResult result)
    {
        if (Session is null) return;
        Session.Play(result.StringIndex, result.FretIndex, Clock);
        RefreshStatus();
    }

    protected override void Update()
    {
        if (Session is null) return;
        if (InstrumentKeys.ControlHeld && Input.GetKeyDown(KeyCode.W)) ToggleWait();
        if (Input.GetKeyDown(KeyCode.Backspace))
        {
            if (!InstrumentKeys.ControlHeld) { Back(); return; }
            Loop.Clear();
            Log.Info("Learn: loop cleared.");
            RefreshStatus();
        }
        if (Input.GetKeyDown(KeyCode.LeftBracket)) { Loop.SetStart(Clock); Log.Info("Learn: loop start at " + Seconds(Loop.Start) + "."); RefreshStatus(); }
        if (Input.GetKeyDown(KeyCode.RightBracket))
        {
            if (Loop.SetEnd(Clock)) Log.Info("Learn: loop from " + Seconds(Loop.Start) + " to " + Seconds(Loop.End) + ".");
            else Log.Info("Learn: loop end not set: it must come at least " + Seconds(LearnLoop.MIN_LOOP) + " after the start.");
            RefreshStatus();
        }

        double clock = ReadClock();
        double? hold = Session.HoldAt(clock);
        if (hold is double at)
        {
            if (!held)
            {
                held = true;
                heldAt = at;
                backing?.Pause();
            }
            clock = heldAt;
        }
        else if (held)
        {
            held = false;
            ownClock = heldAt;
            backing?.UnPause();
        }
        Clock = clock;

        if (Autoplay) PlayDue();
        Session.Advance(Clock);
        if (Loop.Closed(Clock, Session)) JumpBack();
        FollowHand();
        noteViews?.Show(Clock);
        tabView?.Show(Clock);
        if (Session.Finished && !shownResult && Clock > Session.Part.EndSeconds + 1.0) ShowResult();
        if (Session.Finished || Loop.IsSet || Time.frameCount % 15 == 0) RefreshStatus();
    }

    /// <summary>The loop's next pass: the song and its backing back a bar before the start.</summary>
    void JumpBack()
    {
        int done = Loop.Passes.Count;
        double from = Loop.NextPass(Session!);
        if (Loop.Passes.Count > done)
        {
            LearnLoop.Pass p = Loop.Passes[^1];
            Log.Info("Learn: loop pass " + Count(p.Number) + ": hits " + Count(p.Hits) + ", misses " + Count(p.Misses) + ", wrong frets " + Count(p.WrongFrets) + ".");
        }
        if (held)
        {
            held = false;
            backing?.UnPause();
        }
        ownClock = from;
        Clock = from;
        autoNext = Session!.FirstOpen;
        AudioClip? clip = backing?.clip;
        if (backing is not null && backingStarted && clip is not null && clip.frequency > 0)
        {
            int sample = (int)(from * clip.frequency);
            if (sample < clip.samples)
            {
                backing.timeSamples = sample;
                // Past its end the backing had stopped: it starts again from the position just set.
                if (!backing.isPlaying) backing.Play();
            }
        }
    }

    static string Seconds(double s) => s.ToString("0.00", CultureInfo.InvariantCulture) + " s";

    double ReadClock()
    {
        if (held) return heldAt;
        if (backing is not null && backingStarted)
        {
            // The backing's position while it plays; past its end the clock runs on by itself.
            AudioClip? clip = backing.clip;
            if (clip is not null && clip.frequency > 0 && backing.isPlaying) ownClock = (double)backing.timeSamples / clip.frequency;
            else ownClock += Time.deltaTime;
            return ownClock;
        }
        ownClock += Time.deltaTime;
        if (backing is not null && ownClock >= 0)
        {
            backingStarted = true;
            backing.Play();
        }
        return ownClock;
    }

    /// <summary>Autoplay: each note due by now is played on its string and fret, as a key plays it.</summary>
    void PlayDue()
    {
        List<FingeredNote> notes = Session!.Part.Notes;
        if (autoNext < Session.FirstOpen) autoNext = Session.FirstOpen;
        while (autoNext < notes.Count && notes[autoNext].Time <= Clock + Time.deltaTime * 0.5)
        {
            FingeredNote n = notes[autoNext++];
            if (Session.Outcome(autoNext - 1) == LearnOutcome.Pending) strings?.PlayKey(n.String, n.Fret);
        }
    }

    /// <summary>The view glides to the frets the next notes need before they come: the nut in view for an open string.</summary>
    void FollowHand()
    {
        if (soloCamera is null || strings is null) return;
        List<FingeredNote> notes = Session!.Part.Notes;
        int i = Session.FirstOpen;
        if (i >= notes.Count) return;
        int lo = int.MaxValue, hi = int.MinValue;
        double until = Math.Max(Clock, notes[i].Time) + LOOK_AHEAD_SECONDS;
        for (; i < notes.Count && notes[i].Time <= until; i++)
        {
            lo = Math.Min(lo, notes[i].Fret);
            hi = Math.Max(hi, notes[i].Fret);
        }
        if (lo == int.MaxValue) return;
        float half = soloCamera.CameraWidth * 0.5f;
        int first = strings.FirstFretFrom(soloCamera.TargetX - half);
        int last = strings.FirstFretFrom(soloCamera.TargetX + half) - 1;
        if (lo >= first && hi <= last) return;
        if (lo == viewFrom && hi == viewTo) return;
        viewFrom = lo;
        viewTo = hi;
        // Centred on the notes to come; a low enough view shows the nut, and the open strings with it.
        int span = Math.Max(1, last - first);
        int centre = lo <= 1 || hi - span / 2 <= 1 ? 1 : Math.Max(1, (Math.Max(lo, 1) + hi + 1) / 2);
        soloCamera.MoveToFret(centre);
    }

    public void ToggleWait()
    {
        LearnScene.Wait = !LearnScene.Wait;
        if (Session is not null) Session.Wait = LearnScene.Wait;
        RefreshStatus();
    }

    public void Back()
    {
        backing?.Stop();
        SceneManager.LoadScene(SongListScene.NAME);
    }

    void RefreshStatus()
    {
        if (statusText is null || Session is null) return;
        statusText.text = Session.Part.Title + "   " + (LearnScene.Wait ? WAIT_ON : WAIT_OFF) + "   Hits " + Count(Session.Hits)
            + "   Misses " + Count(Session.Misses) + "   Wrong frets " + Count(Session.WrongFrets) + "   " + LoopStatus();
    }

    /// <summary>The loop's part of the status line: how to set it, or the pass under way and the last one.</summary>
    public string LoopStatus()
    {
        if (Session is null) return "";
        if (!Loop.IsSet) return Loop.Start >= 0 ? "Loop from " + Seconds(Loop.Start) + ": ] sets its end" : "Loop: [ start, ] end";
        var sb = new StringBuilder("Loop ").Append(Seconds(Loop.Start)).Append(" to ").Append(Seconds(Loop.End));
        if (Loop.CurrentPass > 0)
        {
            (int h, int m, int w) = Loop.Counts(Session);
            sb.Append(": pass ").Append(Count(Loop.CurrentPass)).Append(" hits ").Append(Count(h)).Append(", misses ").Append(Count(m)).Append(", wrong ").Append(Count(w));
        }
        if (Loop.Passes.Count > 0)
        {
            LearnLoop.Pass p = Loop.Passes[^1];
            sb.Append(" (last: ").Append(Count(p.Hits)).Append('/').Append(Count(p.Hits + p.Misses + p.WrongFrets)).Append(')');
        }
        int beat = Loop.CountIn(Clock, Session.Part.Tempo);
        if (beat > 0) sb.Append("   ").Append(Count(beat));
        return sb.Append("   Ctrl+Backspace clears").ToString();
    }

    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The end: the counts and the bars where most went wrong.</summary>
    public string Result()
    {
        if (Session is null) return "";
        var sb = new StringBuilder();
        sb.Append(Session.Part.Title).Append('\n');
        sb.Append("Hits ").Append(Count(Session.Hits)).Append(" of ").Append(Count(Session.Part.Notes.Count))
            .Append("   Misses ").Append(Count(Session.Misses)).Append("   Wrong frets ").Append(Count(Session.WrongFrets)).Append('\n');
        List<(int Bar, int Wrong)> worst = Session.WorstBars();
        if (worst.Count == 0) sb.Append("Every note played right.");
        else
        {
            sb.Append("Most went wrong in bar").Append(worst.Count > 1 ? "s " : " ");
            for (int i = 0; i < worst.Count; i++)
                sb.Append(i > 0 ? ", " : "").Append(Count(worst[i].Bar)).Append(" (").Append(Count(worst[i].Wrong)).Append(')');
        }
        sb.Append('\n').Append("Backspace: back to the songs");
        return sb.ToString();
    }

    void ShowResult()
    {
        shownResult = true;
        string text = Result();
        if (resultText is not null) resultText.text = text;
        resultPanel?.SetActive(true);
        Log.Info("Learn: " + text.Replace('\n', ' '));
    }
}
