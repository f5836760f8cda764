using System.Collections;
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Plays a riff transposed to the chosen root, timed by the backing track's playback position, so riffs
/// keep step with the track whatever the frame rate does. Steps are handed to the mixer a little ahead,
/// each on the sample of the audio clock where the backing track reaches its time; with sync on a riff
/// starts on the clip's next sixteenth and every pass is held to that grid.
/// </summary>
public sealed class RiffController : Component
{
    public const double LOOKAHEAD = StrummingController.LOOKAHEAD;
    /// <summary>A riff this far behind the clock (a stall) starts its next pass afresh instead of rushing.</summary>
    public const double REANCHOR_LATE = StrummingController.REANCHOR_LATE;
    /// <summary>Sync holds a pass's start to the grid when rounding has moved it by less than this.</summary>
    public const double GRID_SNAP = 0.005;
    public const int SCHEDULE_TAG = 2;
    const double SIXTEENTH_OF_CLIP = 0.0625;
    const int MAX_STEPS_PER_FRAME = 512;

    public ChordsModeController? controller;
    public RiffModel? riffModel;
    public AudioSource? audioSync;
    public double backMusicLength;
    public double timeSync;
    public int loopCounter;
    public double tmpAudioTime;
    public double nextTime;
    public int currentRiffIndex;
    public int currentRiffPatternId;
    public int nextRiffPatternId;
    public List<double[]> activeRiffPattern = new();

    Settings? settings;
    GuitarAudioManager? guitarAudioManager;
    Settings.SettingsChange? tempoHandler;
    RiffModel.UpdateModel? syncHandler;
    /// <summary>Without a playing backing clip the riff follows the audio clock from this origin.</summary>
    bool clockFromBacking;
    double fallbackOrigin;
    bool fallbackLogged;

    protected override void Awake()
    {
        controller = GetComponent<ChordsModeController>();
        riffModel = GameManager.Instance?.RiffModel;
        settings = Settings.Instance;
        guitarAudioManager = SoloModeStringsTouch.FindGuitarAudioManager();
    }

    protected override void Start()
    {
        if (settings is not null) UpdateTempo(settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
        // Opened on its own (a direct start), the scene may come before the voices exist; the first riff takes the source then.
        if (GuitarAudioManager.soundsLoaded) audioSync = AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic);
    }

    protected override void OnEnable()
    {
        tempoHandler ??= OnTempoChange;
        syncHandler ??= RestartAndSyncPlayingRiff;
        Settings.OnSettingsChange += tempoHandler;
        RiffModel.OnIsSyncChange += syncHandler;
    }

    protected override void OnDisable()
    {
        if (tempoHandler is not null) Settings.OnSettingsChange -= tempoHandler;
        if (syncHandler is not null) RiffModel.OnIsSyncChange -= syncHandler;
    }

    public void RiffButtonDown(int id) => PlayRiff(id);

    /// <summary>Riff <paramref name="riffId"/> (slot id − 1); with sync on and a riff playing it waits for the current pass to end.</summary>
    public void PlayRiff(int riffId)
    {
        if (riffModel is null) { Log.Error("missing RiffModel: riffs need the app manager"); return; }
        int slot = riffId - 1;
        List<double[]> pattern = riffModel.GetStrummingPattern(slot);
        if (pattern.Count == 0) return;
        if (riffModel.IsSyncOn && riffModel.IsRiffPlaying)
        {
            nextRiffPatternId = slot;
            return;
        }
        StopAllCoroutines();
        guitarAudioManager?.CancelScheduledNotes(SCHEDULE_TAG);
        currentRiffPatternId = nextRiffPatternId = slot;
        activeRiffPattern = pattern;
        currentRiffIndex = 0;
        if (audioSync is null && GuitarAudioManager.soundsLoaded) audioSync = AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic);
        // A riff in the first moments of a start: the backing loop it keeps time with starts now.
        GuitarAudioManager.StartBackingNow();
        clockFromBacking = audioSync is not null && audioSync.clip is not null && audioSync.isPlaying && audioSync.clip.length > 0;
        if (!clockFromBacking && !fallbackLogged)
        {
            fallbackLogged = true;
            Log.Warning("The backing music is not playing: riffs follow the audio clock and sync has no grid");
        }
        backMusicLength = clockFromBacking ? audioSync!.clip!.samples / (double)audioSync.clip.frequency : 0;
        fallbackOrigin = AudioSettings.dspTime;
        double p = ClipPosition();
        nextTime = riffModel.IsSyncOn && backMusicLength > 0 ? NextSixteenth(p) : p;
        if (riffModel.IsSyncOn && riffModel.IsBackMusicOn && backMusicLength > 0) JoinTheBar();
        loopCounter = 0;
        timeSync = p;
        tmpAudioTime = p;
        riffModel.IsRiffPlaying = true;
        StartCoroutine(RiffRoutine());
    }

    /// <summary>
    /// Over the backing a riff comes in where the band is: on the next sixteenth, at the place of its pattern that
    /// falls there when the pattern's bars lie on the backing's bars, so its first beat is always a bar's first.
    /// </summary>
    void JoinTheBar()
    {
        double bar = backMusicLength / Content.BackingTrack.BARS;
        double length = 0;
        foreach (double[] step in activeRiffPattern) length += step[0];
        // The first step's delay is its place in the pattern; a pass's length is what the steps add up to.
        int bars = Math.Max(1, (int)Math.Round(length / bar));
        double span = bars * bar;
        double into = nextTime % span;
        if (into < 0) into += span;
        double at = 0;
        for (int i = 0; i < activeRiffPattern.Count; i++)
        {
            at += activeRiffPattern[i][0];
            if (at < into - 1e-6 && i < activeRiffPattern.Count - 1) continue;
            currentRiffIndex = i;
            nextTime += at - into;
            return;
        }
    }

    public void RiffButtonReleased()
    {
        StopAllCoroutines();
        guitarAudioManager?.CancelScheduledNotes(SCHEDULE_TAG);
        if (riffModel is not null) riffModel.IsRiffPlaying = false;
        controller?.SuppressStrings(false);
    }

    /// <summary>Sync switched on while a riff plays: the riff (or the one queued) starts again on the grid.</summary>
    public void RestartAndSyncPlayingRiff(bool isSyncOn)
    {
        if (!isSyncOn || riffModel is null || !riffModel.IsRiffPlaying) return;
        RiffButtonReleased();
        PlayRiff(nextRiffPatternId + 1);
    }

    /// <summary>The next sixteenth of the backing clip at or after <paramref name="time"/>.</summary>
    double NextSixteenth(double time)
    {
        double grid = backMusicLength * SIXTEENTH_OF_CLIP;
        // A start a hair past a grid line (float rounding of the position) still counts as on it.
        return Math.Ceiling(time / grid - 1e-9) * grid;
    }

    double ClipPosition()
    {
        if (!clockFromBacking) return AudioSettings.dspTime - fallbackOrigin;
        AudioClip clip = audioSync!.clip!;
        return audioSync.timeSamples / (double)clip.frequency;
    }

    void ReadClock()
    {
        double position = ClipPosition();
        if (clockFromBacking)
        {
            if (position < tmpAudioTime) loopCounter++;
            tmpAudioTime = position;
            timeSync = position + loopCounter * backMusicLength;
        }
        else
        {
            tmpAudioTime = position;
            timeSync = position;
        }
    }

    IEnumerator RiffRoutine()
    {
        while (true)
        {
            ReadClock();
            double now = AudioSettings.dspTime;
            double horizon = timeSync + LOOKAHEAD;
            for (int n = 0; nextTime <= horizon && n < MAX_STEPS_PER_FRAME && activeRiffPattern.Count > 0; n++)
            {
                PlayStep(activeRiffPattern[currentRiffIndex], now);
                if (++currentRiffIndex >= activeRiffPattern.Count) EndOfPass();
                nextTime += activeRiffPattern[currentRiffIndex][0];
            }
            yield return null;
        }
    }

    void EndOfPass()
    {
        currentRiffIndex = 0;
        if (nextRiffPatternId != currentRiffPatternId && riffModel is not null)
        {
            List<double[]> queued = riffModel.GetStrummingPattern(nextRiffPatternId);
            if (queued.Count > 0) activeRiffPattern = queued;
            currentRiffPatternId = nextRiffPatternId;
        }
        bool sync = riffModel is not null && riffModel.IsSyncOn && backMusicLength > 0;
        if (nextTime < timeSync - REANCHOR_LATE)
        {
            nextTime = sync ? NextSixteenth(timeSync) : timeSync;
            return;
        }
        if (sync)
        {
            // Seconds of steps and samples of the clip round differently; each pass starts back on the grid.
            double grid = backMusicLength * SIXTEENTH_OF_CLIP;
            double line = Math.Round(nextTime / grid) * grid;
            if (Math.Abs(line - nextTime) < GRID_SNAP) nextTime = line;
        }
    }

    void PlayStep(double[] step, double now)
    {
        if (step[2] == -1 || controller is null || riffModel is null) return;
        int halfNoteAdd = riffModel.HalfNoteAdd;
        int halfTone = halfNoteAdd + FollowBacking((int)step[2], halfNoteAdd);
        float velocity = step.Length > 3 && step[3] > 0 ? (float)Math.Min(1.0, step[3]) : 1f;
        double due = now + (nextTime - timeSync);
        if (due > now) guitarAudioManager?.BeginScheduled(due, SCHEDULE_TAG);
        if (step[1] > 0) controller.PlayAndStopNote(halfTone, halfNoteAdd, (float)step[1], velocity);
        else controller.PlayNote(halfTone, halfNoteAdd, velocity);
        guitarAudioManager?.EndScheduled();
    }

    /// <summary>
    /// With the backing heard, a riff note (half tones above the root) goes where a bassist takes it over the bar
    /// of the backing it falls in: onto that chord's root, with its third and seventh; without it, it stays.
    /// </summary>
    int FollowBacking(int interval, int rootFret)
    {
        if (riffModel is null || !riffModel.IsBackMusicOn || !clockFromBacking || backMusicLength <= 0) return interval;
        double inClip = nextTime % backMusicLength;
        if (inClip < 0) inClip += backMusicLength;
        // A note due a hair before a bar line (seconds of steps against samples of the clip) is that bar's first.
        double bars = inClip / backMusicLength * Content.BackingTrack.BARS;
        int bar = (int)Math.Floor(bars + 1e-3) % Content.BackingTrack.BARS;
        return Content.BackingTrack.Progression[bar].Follow(interval, rootFret);
    }

    public void UpdateTempo(int tempo) => riffModel?.UpdateTempo(tempo);

    public void OnTempoChange()
    {
        if (settings is null || riffModel is null) return;
        int tempo = settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
        if (tempo != riffModel.tempo) UpdateTempo(tempo);
    }
}
