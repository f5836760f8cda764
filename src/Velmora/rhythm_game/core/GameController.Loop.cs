using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The section loop of practice: a start and an end on the song clock (the [ and ] keys while playing, or a
/// drag on the progress bar). Once both are set, the song goes back to the start each time the end's late window
/// closes, with a bar of the song before it as the count-in, until the loop is cleared. Each pass is scored
/// from nothing and kept apart; a game looped even once is practice.
/// </summary>
public partial class GameController
{
    /// <summary>The shortest section a loop may hold.</summary>
    public const double MIN_LOOP = 0.5;

    /// <summary>The result of one pass through the loop.</summary>
    public sealed record LoopPass(int Number, int Score, int Hits, int Misses, int Perfect);

    double loopStart = -1, loopEnd = -1;
    bool loopedThisGame;
    bool inLoopPass;
    readonly List<LoopPass> loopPasses = new();
    Coroutine? loopCountRoutine;

    /// <summary>Raised when the loop is set, cleared, or a pass ends.</summary>
    public event Action? OnLoopChange;

    public bool IsLooping => loopStart >= 0 && loopEnd > loopStart;
    /// <summary>The loop's start on the song clock; −1 when none is set.</summary>
    public double LoopStart => loopStart;
    public double LoopEnd => loopEnd;
    public IReadOnlyList<LoopPass> LoopPasses => loopPasses;

    /// <summary>A bar of the song at the speed it plays (four beats of its tempo; two seconds when the tempo is not known).</summary>
    public double BarSeconds
    {
        get
        {
            double bpm = gameModel?.LibrarySong?.Tempo ?? 0;
            double bar = bpm > 0 ? 240.0 / bpm : 2.0;
            return Math.Clamp(bar, 1.0, 4.0) / (speedPercent / 100.0);
        }
    }

    /// <summary>The loop's start, here on the song clock ([ while playing).</summary>
    public void SetLoopStart(double songTime)
    {
        if (gameModel is null) return;
        loopStart = Math.Clamp(songTime, 0, LastLoopTime());
        if (loopEnd <= loopStart + MIN_LOOP) loopEnd = -1;
        Log.Info("Loop start at " + Seconds(loopStart));
        OnLoopChange?.Invoke();
    }

    /// <summary>The loop's end, here on the song clock (] while playing): play goes back to the start at once.</summary>
    public void SetLoopEnd(double songTime)
    {
        if (gameModel is null) return;
        if (loopStart < 0) loopStart = 0;
        double end = Math.Min(songTime, LastLoopTime());
        if (end < loopStart + MIN_LOOP)
        {
            Log.Info("Loop end not set: it must come at least " + Seconds(MIN_LOOP) + " after the start at " + Seconds(loopStart));
            return;
        }
        loopEnd = end;
        BeginLoop();
    }

    /// <summary>A whole section at once (a drag on the progress bar), in song seconds either way round.</summary>
    public void SetLoop(double from, double to)
    {
        if (gameModel is null) return;
        double a = Math.Clamp(Math.Min(from, to), 0, LastLoopTime());
        double b = Math.Clamp(Math.Max(from, to), 0, LastLoopTime());
        if (b < a + MIN_LOOP)
        {
            Log.Info("Loop not set: a section of at least " + Seconds(MIN_LOOP) + " is needed");
            return;
        }
        loopStart = a;
        loopEnd = b;
        BeginLoop();
    }

    /// <summary>Clears the loop: the song plays on from where it is.</summary>
    public void ClearLoop()
    {
        if (loopStart < 0 && loopEnd < 0) return;
        loopStart = loopEnd = -1;
        inLoopPass = false;
        Log.Info("Loop cleared");
        OnLoopChange?.Invoke();
    }

    void BeginLoop()
    {
        loopedThisGame = true;
        loopPasses.Clear();
        Log.Info("Loop from " + Seconds(loopStart) + " to " + Seconds(loopEnd));
        StartLoopPass();
        OnLoopChange?.Invoke();
    }

    double LastLoopTime() => Math.Max(0, (gameModel?.TrackLength ?? 0) - 0.5);

    static string Seconds(double s) => s.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>Every frame of play: the loop's end, once its late window has closed, ends the pass and starts the next.</summary>
    bool LoopStep(double clock)
    {
        if (!IsLooping) return false;
        double closes = loopEnd + (gameModel?.Windows.Late ?? GameModel.MISS_MARGIN) + Velmora.Guitar.InputCalibration.InputOffset;
        if (clock < closes) return false;
        if (inLoopPass) RecordLoopPass();
        StartLoopPass();
        OnLoopChange?.Invoke();
        return true;
    }

    void RecordLoopPass()
    {
        GameModel? m = gameModel;
        if (m is null) return;
        var pass = new LoopPass(loopPasses.Count + 1, m.Score, m.HitGoodCount, m.MissHitCount, m.HitQualityPerfectCount);
        loopPasses.Add(pass);
        Log.Info("Loop pass " + pass.Number + ": " + pass.Score + " points, " + pass.Hits + " hit, " + pass.Misses + " missed");
    }

    /// <summary>Back a bar before the loop's start, the notes of the section laid out afresh and the pass scored from nothing.</summary>
    void StartLoopPass()
    {
        GameModel? model = gameModel;
        if (model is null || _source is null) return;
        inLoopPass = true;
        ResetCounters(model);
        soundFx?.StopAllAudioSources();
        for (int i = 0; i < model.Notes.Count; i++) model.Notes[i].Reset();
        guitar?.ClearGuitar();
        double from = Math.Max(0, loopStart - BarSeconds);
        int frequency = _source.clip?.frequency ?? 0;
        int sample = (int)(from * frequency);
        _source.timeSamples = sample;
        if (_sourceGuitar is not null) _sourceGuitar.timeSamples = sample;
        double clock = sample * audioFrequency;
        guitar?.Judge.ResetTime(GuitarController.JudgementTime(clock));
        noteIndex = 0;
        while (noteIndex <= noteMaxIndex && model.Notes[noteIndex].EndTime < loopStart) noteIndex++;
        autoPlayer.SeekTo(model.Notes, loopStart);
        model.TrackTime = clock;
        UpdateBonusNote(noteIndex, false);
        if (loopCountRoutine is not null) StopCoroutine(loopCountRoutine);
        loopCountRoutine = StartCoroutine(LoopCountIn(loopStart - from));
    }

    /// <summary>The bar before the section, counted down on the count-in view: 4, 3, 2, 1.</summary>
    IEnumerator LoopCountIn(double leadIn)
    {
        ICountInView? view = gameView?.CountInView;
        if (view is null || leadIn <= 0.05) yield break;
        double beat = leadIn / 4;
        view.Show(true);
        for (int b = 4; b >= 1; b--)
        {
            view.SetLabelTest(b.ToString(System.Globalization.CultureInfo.InvariantCulture));
            float waited = 0f;
            while (waited < beat)
            {
                yield return null;
                waited += Time.deltaTime;
            }
        }
        view.SetLabelTest("");
        view.Hide(false);
        loopCountRoutine = null;
    }

    /// <summary>A restart (R) while a loop is set starts its pass again.</summary>
    bool RestartLoop()
    {
        if (!IsLooping || !isGameRun) return false;
        Log.Info("Restart the loop");
        inLoopPass = true;
        StartLoopPass();
        OnLoopChange?.Invoke();
        return true;
    }

    void ResetLoop()
    {
        loopStart = loopEnd = -1;
        loopedThisGame = false;
        inLoopPass = false;
        loopPasses.Clear();
        loopCountRoutine = null;
    }
}
