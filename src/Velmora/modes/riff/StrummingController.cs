using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Plays a strumming pattern on the held chord for as long as its button is held, at the tempo setting.
/// Steps are handed to the mixer a little ahead, each on its own sample of the audio clock, so the
/// pattern keeps time whatever the frame rate does.
/// </summary>
public sealed class StrummingController : Component
{
    /// <summary>Steps due within this many seconds are scheduled now; more than a frame and a device callback.</summary>
    public const double LOOKAHEAD = 0.05;
    /// <summary>A pass that ends this far behind the clock (a stall) starts its next pass from now.</summary>
    public const double REANCHOR_LATE = 0.25;
    /// <summary>Tags this player's scheduled notes in the sound engine.</summary>
    public const int SCHEDULE_TAG = 1;
    const int MAX_STEPS_PER_FRAME = 512;

    public Settings? settings;
    public ChordsModeController? controller;
    public RiffModel? strummingModel;
    public double nextTime;
    public int currentStrummingIndex;
    public bool playInactiveStrings;
    public List<double[]> activeStrummingPattern = new();

    GuitarAudioManager? guitarAudioManager;
    Settings.SettingsChange? tempoHandler;

    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        settings = Settings.Instance;
        controller = GetComponent<ChordsModeController>();
        strummingModel = GameManager.Instance?.RiffModel;
        guitarAudioManager = SoloModeStringsTouch.FindGuitarAudioManager();
        if (settings is not null) UpdateTempo(settings.GetIntValue(Settings.SettingsValuesNames.Tempo));
    }

    protected override void OnEnable()
    {
        tempoHandler ??= OnTempoChange;
        Settings.OnSettingsChange += tempoHandler;
    }

    protected override void OnDisable()
    {
        if (tempoHandler is not null) Settings.OnSettingsChange -= tempoHandler;
    }

    /// <summary>A strumming button went down; its object's name says which pattern.</summary>
    public void ButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case "Strumming1Button":
                playInactiveStrings = false;
                PlayStrumming(0);
                break;
            case "Strumming2Button":
                playInactiveStrings = false;
                PlayStrumming(1);
                break;
            case "Strumming3Button":
                playInactiveStrings = true;
                PlayStrumming(2);
                break;
            case "Strumming4Button":
                controller?.SuppressStrings(true);
                break;
        }
    }

    /// <summary>The button went up: the pattern stops at once, with what it had queued, and the strings ring again.</summary>
    public void ButtonReleased()
    {
        StopAllCoroutines();
        IsPlaying = false;
        guitarAudioManager?.CancelScheduledNotes(SCHEDULE_TAG);
        controller?.SuppressStrings(false);
    }

    public void PlayStrumming(int strummingID)
    {
        StopAllCoroutines();
        guitarAudioManager?.CancelScheduledNotes(SCHEDULE_TAG);
        IsPlaying = false;
        if (strummingModel is null) { Log.Error("missing RiffModel: strumming needs the app manager"); return; }
        activeStrummingPattern = strummingModel.GetStrummingPattern(strummingID);
        if (activeStrummingPattern.Count == 0) return;
        currentStrummingIndex = 0;
        // The first step sounds in this frame, whatever its own delay.
        nextTime = AudioSettings.dspTime;
        IsPlaying = true;
        StartCoroutine(playInactiveStrings ? PickingRoutine() : StrummingRoutine());
    }

    IEnumerator StrummingRoutine()
    {
        while (true)
        {
            double now = AudioSettings.dspTime;
            double horizon = now + LOOKAHEAD;
            List<double[]> pattern = activeStrummingPattern;
            for (int n = 0; nextTime <= horizon && n < MAX_STEPS_PER_FRAME && pattern.Count > 0; n++)
            {
                PlayStep(pattern[currentStrummingIndex], now, fingering: false);
                if (++currentStrummingIndex >= pattern.Count)
                {
                    currentStrummingIndex = 0;
                    // After a stall the next pass starts from now rather than rushing through what was missed.
                    if (nextTime < now - REANCHOR_LATE) nextTime = now;
                }
                nextTime += pattern[currentStrummingIndex][0];
            }
            yield return null;
        }
    }

    IEnumerator PickingRoutine()
    {
        while (true)
        {
            double now = AudioSettings.dspTime;
            double horizon = now + LOOKAHEAD;
            List<double[]> pattern = activeStrummingPattern;
            for (int n = 0; nextTime <= horizon && n < MAX_STEPS_PER_FRAME && pattern.Count > 0; n++)
            {
                bool late = nextTime < now;
                // A step and those that sound with it go together.
                do
                {
                    PlayStep(pattern[currentStrummingIndex], now, fingering: true);
                    if (++currentStrummingIndex >= pattern.Count) currentStrummingIndex = 0;
                } while (pattern[currentStrummingIndex][0] == 0 && ++n < MAX_STEPS_PER_FRAME);
                nextTime += pattern[currentStrummingIndex][0];
                // While behind, one group per frame: passes keep their places on the clock, nothing is re-anchored.
                if (late) break;
            }
            yield return null;
        }
    }

    void PlayStep(double[] step, double now, bool fingering)
    {
        if (step[2] == -1 || controller is null) return;
        int target = (int)step[2];
        if (nextTime > now) guitarAudioManager?.BeginScheduled(nextTime, SCHEDULE_TAG);
        if (fingering) controller.PlayStringFingering(target);
        else controller.PlayString(target, playInactiveStrings);
        guitarAudioManager?.EndScheduled();
    }

    public void UpdateTempo(int tempo) => strummingModel?.UpdateTempo(tempo);

    public void OnTempoChange()
    {
        if (settings is null || strummingModel is null) return;
        int tempo = settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
        if (tempo != strummingModel.tempo) UpdateTempo(tempo);
    }
}
