using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Metronome;

/// <summary>
/// The metronome's engine and its panel's behaviour. Clicks are queued ahead on the audio clock on eight
/// sources used in turn; every frame one more click is queued once the clock passes the next beat, so the
/// timing never depends on the frame rate.
/// </summary>
public partial class MetronomGUIController : Component
{
    public const int SOURCES = 8;
    /// <summary>How long a tempo change keeps the clicks from restarting again, and when the last value is applied.</summary>
    public const float TEMPO_CHANGE_PAUSE = 0.5f;
    /// <summary>The pause before the clicks restart after a change that needs a fresh start.</summary>
    public const float RELOAD_DELAY = 0.35f;
    /// <summary>Taps farther apart than this start a new tap sequence.</summary>
    public const double TAP_RESTART = 2.0;

    public enum ClickKind { Normal = 0, Weak = 1, Strong = 2 }

    static readonly AudioSourceNames[] audioTab =
    [
        AudioSourceNames.MetronomAudioSource1, AudioSourceNames.MetronomAudioSource2, AudioSourceNames.MetronomAudioSource3,
        AudioSourceNames.MetronomAudioSource4, AudioSourceNames.MetronomAudioSource5, AudioSourceNames.MetronomAudioSource6,
        AudioSourceNames.MetronomAudioSource7, AudioSourceNames.MetronomAudioSource8,
    ];

    static readonly SoundNames[][] soundSets =
    [
        [SoundNames.ClassMet, SoundNames.AkcentMClass, SoundNames.AkcentSClass],
        [SoundNames.CowBell, SoundNames.AkcentMBell, SoundNames.AkcentSBell],
        [SoundNames.Wood, SoundNames.AkcentMWood, SoundNames.AkcentSWood],
    ];

    static readonly string[] tempoNames =
    [
        "Larghissimo ", "Grave", "Lento", "Larghetto", "Adagio", "Andante", "Moderato", "Allegro", "Presto", "Prestissimo",
    ];

    /// <summary>The highest tempo of each band of <see cref="tempoNames"/>; the last band has no top.</summary>
    static readonly int[] tempoBandTops = [24, 45, 60, 66, 76, 108, 120, 168, 200];

    static readonly string[] groupingTexts = ["", "", "", "", "(2+3)", "(3+2)", ""];

    static bool soundsLoaded;
    static Engine? soundsLoadedFor;

    public bool isPlaying;

    MetronomeSettings? settings;
    RiffModel? riffModel;
    AudioManager? audioManager;

    SoundNames soundOfMet = SoundNames.ClassMet;
    SoundNames akcentMocny = SoundNames.AkcentMClass;
    SoundNames akcentSlaby = SoundNames.AkcentSClass;
    SoundNames aktualnieGrany;

    int tempo = 60;
    // Audio-clock times are kept in double precision: in single precision a run of some minutes already
    // puts the clicks a few samples off the beat.
    double interval = 1.0;
    double startTime, nextTime;
    int track;
    int metrumUp = 2;
    int metrumDown = 4;
    int metrumCounter = 1;
    int beatsCounter;
    int additionalCounter, additionalCounter2;
    int tempoNameFlag = 1;

    readonly List<double> tapTab = new(32);
    double clickOne, clickTwo, delay, delayFinal;
    bool firstTap = true, whichClick = true;
    int tapCounter;
    bool allowToChangeTempo = true;

    Coroutine? tickRoutine, delayedStartRoutine;
    readonly WaitForSeconds reloadWait = new(RELOAD_DELAY);
    readonly WaitForSeconds tempoWait = new(TEMPO_CHANGE_PAUSE);

    // What each source was given last, for the beat that is seen when it is heard.
    readonly double[] scheduledTime = new double[SOURCES];
    readonly ClickKind[] scheduledKind = new ClickKind[SOURCES];
    readonly int[] scheduledBeat = new int[SOURCES];
    readonly bool[] scheduledLive = new bool[SOURCES];

    EventHandler? buttonClickHandler;
    Guitar.Settings.SettingsChange? settingsHandler;
    // The shared tempo as last seen, so that only a change of it (strumming, the backing track) moves the metronome.
    int sharedTempo = -1;

    public int Tempo => tempo;
    public double Interval => interval;
    public int MetrumUp => metrumUp;
    public int MetrumDown => metrumDown;
    public int MetrumCounter => metrumCounter;
    public int SoundSet => settings?.metronomeWhichSound ?? 0;
    public float Volume => settings?.metronomeVolume ?? 0.5f;
    public string TempoName => tempoNames[tempoNameFlag - 1];
    public string GroupingText => groupingTexts[Math.Clamp(metrumCounter, 0, groupingTexts.Length - 1)];
    public MetronomeSettings? Settings => settings;
    /// <summary>The audio-clock time of the first beat of the current run.</summary>
    public double StartTime => startTime;
    /// <summary>The audio-clock time of the click last queued on one of the eight sources.</summary>
    public double QueuedTime(int source) => scheduledTime[source];

    /// <summary>The tempo name of a tempo's band; zero or less keeps the band shown last.</summary>
    public static string TempoNameFor(int bpm, int previousBand = 1) => tempoNames[TempoBand(bpm, previousBand) - 1];

    static int TempoBand(int bpm, int previousBand)
    {
        if (bpm <= 0) return previousBand;
        for (int i = 0; i < tempoBandTops.Length; i++)
            if (bpm <= tempoBandTops[i]) return i + 1;
        return tempoNames.Length;
    }

    /// <summary>Which click a beat position gets, by the meter's accent rule.</summary>
    public static ClickKind AccentOf(int position, int beats, int selection)
    {
        // A position past the measure (the meter just shrank) counts as the next downbeat.
        if (position == 0 || position >= beats) return ClickKind.Strong;
        if (position == 2 && (beats == 4 || selection == 4)) return ClickKind.Weak;
        if (position == 3 && (beats == 6 || selection == 5)) return ClickKind.Weak;
        return ClickKind.Normal;
    }

    void SetUpEngine()
    {
        audioManager = AudioManager.Instance;
        riffModel = GameManager.Existing?.RiffModel;
        if (!soundsLoaded || soundsLoadedFor != Engine.Current)
        {
            soundsLoaded = true;
            soundsLoadedFor = Engine.Current;
            audioManager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup1);
            audioManager.LoadAudioSourceGroup(AudioSoundsGroupNames.MetronomSoundGroup2);
        }
    }

    RiffModel? Riffs => riffModel ??= GameManager.Existing?.RiffModel;

    static double Now => AudioSettings.dspTime;

    /// <summary>Starts the clicks: eight at once on the audio clock, then one more every beat.</summary>
    public void Play()
    {
        StopRoutine(ref tickRoutine);
        startTime = nextTime = Now;
        firstTap = true;
        track = 0;
        additionalCounter2 += additionalCounter;
        interval = 60.0 / Math.Max(1, tempo);
        beatsCounter = metrumUp > 0 ? additionalCounter2 % metrumUp : 0;
        for (int i = 0; i < SOURCES; i++) ScheduleBeat(i, nextTime + interval * i);
        nextTime += interval;
        // The beat now sounding is counted at once, so a second restart in this frame counts it only once.
        additionalCounter = 1;
        tickRoutine = StartCoroutine(Tick());
    }

    IEnumerator<object?> Tick()
    {
        while (true)
        {
            if (Now > nextTime)
            {
                if (track >= SOURCES) track = 0;
                ScheduleBeat(track, nextTime + interval * (SOURCES - 1));
                nextTime += interval;
                track++;
            }
            additionalCounter = (int)Math.Round((nextTime - startTime) / interval, MidpointRounding.ToEven);
            yield return null;
        }
    }

    void ScheduleBeat(int source, double time)
    {
        int position = beatsCounter;
        ClickKind kind = AccentOf(position, metrumUp, metrumCounter);
        if (kind == ClickKind.Strong) beatsCounter = position = 0;
        SoundNames sound = kind switch
        {
            ClickKind.Strong => akcentMocny,
            ClickKind.Weak => akcentSlaby,
            _ => soundOfMet,
        };
        aktualnieGrany = sound;
        audioManager?.PlayScheduled(audioTab[source], time, sound);
        scheduledTime[source] = time;
        scheduledKind[source] = kind;
        scheduledBeat[source] = position;
        scheduledLive[source] = true;
        beatsCounter++;
    }

    public void StopMusic()
    {
        StopAllCoroutines();
        tickRoutine = delayedStartRoutine = null;
        allowToChangeTempo = true;
        StopSources();
        isPlaying = false;
        track = 0;
        clickOne = clickTwo = delay = 0;
        // A fresh start begins on the downbeat; only restarts while playing keep the place in the measure.
        additionalCounter = additionalCounter2 = beatsCounter = 0;
        OnPlayingChanged();
    }

    /// <summary>Restarts the clicks where the measure was; with <paramref name="opoznienie"/> after a short pause.</summary>
    public void Reload(bool opoznienie)
    {
        if (!isPlaying) return;
        StopRoutine(ref delayedStartRoutine);
        StopRoutine(ref tickRoutine);
        StopSources();
        clickOne = clickTwo = delay = 0;
        if (opoznienie) delayedStartRoutine = StartCoroutine(DelayedPlay());
        else Play();
    }

    IEnumerator<object?> DelayedPlay()
    {
        yield return reloadWait;
        delayedStartRoutine = null;
        Play();
    }

    void StopSources()
    {
        // At shutdown the audio manager may already be gone.
        if (audioManager is null || !IsAlive(audioManager)) return;
        for (int i = 0; i < SOURCES; i++)
        {
            audioManager.Stop(audioTab[i]);
            scheduledLive[i] = false;
        }
    }

    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>Applies a meter selection: beats per measure and the grouping text.</summary>
    public void MetrumSwitch(int metrum)
    {
        switch (metrum)
        {
            case 1: metrumUp = 2; break;
            case 2: metrumUp = 3; break;
            case 3: metrumUp = 4; break;
            case 4: metrumUp = 5; break;
            case 5: metrumUp = 5; break;
            case 6:
                if (metrumDown != 8) return;
                metrumUp = 6;
                break;
            default: return;
        }
        metrumCounter = metrum;
        RefreshMeterTexts();
    }

    /// <summary>Taps set the tempo from the mean of their intervals; the first tap of a sequence only starts timing.</summary>
    public void TapTapButton()
    {
        if (Riffs is { IsBackMusicOn: true }) return;
        double now = Time.realtimeSinceStartupAsDouble;
        if (!firstTap)
        {
            if (whichClick)
            {
                clickTwo = now;
                delay = clickTwo - clickOne;
                whichClick = false;
            }
            else
            {
                clickOne = now;
                delay = clickOne - clickTwo;
                whichClick = true;
            }
            tapTab.Add(delay);
            tapCounter++;
            if (delay > TAP_RESTART)
            {
                firstTap = true;
                tapCounter = 0;
                tapTab.Clear();
            }
            else
            {
                double sum = 0;
                for (int i = 0; i < tapTab.Count; i++) sum += tapTab[i];
                delayFinal = sum / tapTab.Count;
                // Rounded: taps on frames of a clock that counts in float land a hair off the beat either way.
                int tapped = delayFinal > 0 ? (int)Math.Clamp(Math.Round(60.0 / delayFinal), MetronomeSettings.MIN_TEMPO, MetronomeSettings.MAX_TEMPO) : MetronomeSettings.MAX_TEMPO;
                SetTempoSlider(tapped);
            }
        }
        if (firstTap)
        {
            clickOne = now;
            delayFinal = 0;
            firstTap = false;
            whichClick = true;
            delay = 0;
        }
    }

    /// <summary>The tempo slider's handler: a change while playing restarts at most once per half second.</summary>
    public void SliderTempoChange()
    {
        firstTap = true;
        tempo = (int)(tempoSlider?.value ?? tempo);
        if (isPlaying && allowToChangeTempo)
        {
            allowToChangeTempo = false;
            StartCoroutine(AllowTempoChangeLater());
            StartCoroutine(ApplyLastTempoLater());
            Reload(false);
        }
        tempoNameFlag = TempoBand(tempo, tempoNameFlag);
        RefreshTempoTexts();
    }

    IEnumerator<object?> AllowTempoChangeLater()
    {
        yield return tempoWait;
        allowToChangeTempo = true;
    }

    IEnumerator<object?> ApplyLastTempoLater()
    {
        yield return tempoWait;
        double wanted = 60.0 / Math.Max(1, tempo);
        if (wanted != interval)
        {
            interval = wanted;
            Reload(true);
        }
    }

    public void SliderVolumeChange()
    {
        float v = volumeSlider?.value ?? Volume;
        ApplyVolume(v);
        if (settings is not null) settings.metronomeVolume = v;
        SaveSettings();
    }

    void ApplyVolume(float v)
    {
        if (audioManager is null || !IsAlive(audioManager)) return;
        for (int i = 0; i < SOURCES; i++)
            if (audioManager.GetAudioSource(audioTab[i]) is AudioSource s) s.volume = v;
    }

    /// <summary>Puts the stored settings into the controls and the engine.</summary>
    public void LoadSettings()
    {
        if (settings is null) return;
        tempo = sharedTempo = settings.MetronomeTempo;
        if (tempoSlider is not null) tempoSlider.value = tempo;
        else SliderTempoChange();
        metrumDown = settings.metronomeMetrumDown == 8 ? 8 : 4;
        MetrumSwitch(settings.metronomeMetrumUp);
        if (volumeSlider is not null) volumeSlider.SetValueWithoutNotify(settings.metronomeVolume);
        ApplyVolume(settings.metronomeVolume);
        ChooseSoundSet(settings.metronomeWhichSound);
        RefreshTempoTexts();
    }

    /// <summary>
    /// The shared tempo changed elsewhere (the backing track's own tempo, another screen): the metronome
    /// takes it, so a later close does not write its old tempo over it.
    /// </summary>
    void FollowSharedTempo()
    {
        Guitar.Settings? shared = Guitar.Settings.Instance;
        if (shared is null || settings is null || sharedTempo < 0) return;
        // Read without the typed getter: a bad entry would reset the settings from inside their own change event.
        string? text = shared.GetStringValue(Guitar.Settings.SettingsValuesNames.Tempo);
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int now)) return;
        if (now == sharedTempo) return;
        sharedTempo = now;
        if (now != tempo && now >= MetronomeSettings.MIN_TEMPO) SetTempoSlider(now);
    }

    /// <summary>Records the chosen sound set from the normal click in use.</summary>
    public void SaveSoundName()
    {
        if (settings is null) return;
        settings.metronomeWhichSound = soundOfMet switch
        {
            SoundNames.ClassMet => 0,
            SoundNames.CowBell => 1,
            _ => 2,
        };
    }

    void ChooseSoundSet(int set)
    {
        set = Math.Clamp(set, 0, soundSets.Length - 1);
        soundOfMet = soundSets[set][0];
        akcentMocny = soundSets[set][1];
        akcentSlaby = soundSets[set][2];
        if (settings is not null) settings.metronomeWhichSound = set;
        MarkSoundButtons(set);
    }

    void SaveSettings() => MetronomeManagerScript.Instance?.SaveSettings();

    /// <summary>Starts or stops the clicks, as the play button does.</summary>
    public void TogglePlay()
    {
        if (isPlaying) StopMusic();
        else
        {
            Play();
            isPlaying = true;
            OnPlayingChanged();
        }
    }

    /// <summary>The panel's buttons, by the clicked button object's name; buttons of other objects are not ours.</summary>
    public void ButtonClick(object? sender, EventArgs args)
    {
        if (sender is not UIBaseButton button || !IsAlive(button) || !button.transform.IsChildOf(transform)) return;
        if (settings is null) return;
        switch (button.gameObject.name)
        {
            case "play":
                TogglePlay();
                break;
            case "tap_button":
                TapTapButton();
                break;
            case "arrow_up":
                if (!HoldEndsNow) SetTempoSlider(tempo + 1);
                break;
            case "arrow_down":
                if (!HoldEndsNow) SetTempoSlider(tempo - 1);
                break;
            case "plus":
                if (!HoldEndsNow) SetVolumeSlider(Volume + 0.05f);
                break;
            case "minus":
                if (!HoldEndsNow) SetVolumeSlider(Volume - 0.05f);
                break;
            case "changeMusic0":
            case "changeMusic1":
            case "changeMusic2":
                int set = button.gameObject.name[^1] - '0';
                if (set != settings.metronomeWhichSound)
                {
                    ChooseSoundSet(set);
                    Reload(false);
                }
                break;
            case "frame_metrumUp":
                metrumCounter = metrumCounter < (metrumDown == 8 ? 6 : 5) ? metrumCounter + 1 : 1;
                MetrumSwitch(metrumCounter);
                Reload(true);
                settings.metronomeMetrumUp = metrumCounter;
                break;
            case "arrow_up_metrumUp":
                if (metrumCounter < (metrumDown == 8 ? 6 : 5))
                {
                    MetrumSwitch(metrumCounter + 1);
                    Reload(true);
                }
                settings.metronomeMetrumUp = metrumCounter;
                break;
            case "arrow_down_metrumUp":
                if (metrumCounter > 1)
                {
                    MetrumSwitch(metrumCounter - 1);
                    Reload(true);
                }
                settings.metronomeMetrumUp = metrumCounter;
                break;
            case "frame_metrumDown":
                if (metrumDown == 4) metrumDown = 8;
                else DenominatorToFour();
                settings.metronomeMetrumDown = metrumDown;
                settings.metronomeMetrumUp = metrumCounter;
                break;
            case "arrow_up_metrumDown":
                metrumDown = 8;
                settings.metronomeMetrumDown = metrumDown;
                break;
            case "arrow_down_metrumDown":
                DenominatorToFour();
                settings.metronomeMetrumDown = metrumDown;
                settings.metronomeMetrumUp = metrumCounter;
                break;
            default:
                return;
        }
        MetrumSwitch(metrumCounter);
        RefreshMeterTexts();
        SaveSoundName();
        SaveSettings();
    }

    void DenominatorToFour()
    {
        metrumDown = 4;
        if (metrumCounter != 6) return;
        metrumCounter = 5;
        MetrumSwitch(5);
        Reload(true);
    }

    void SetTempoSlider(int value)
    {
        if (tempoSlider is not null) tempoSlider.value = value;
        else
        {
            tempo = Math.Clamp(value, MetronomeSettings.MIN_TEMPO, MetronomeSettings.MAX_TEMPO);
            SliderTempoChange();
        }
    }

    void SetVolumeSlider(float value)
    {
        value = Mathf.Clamp01(value);
        if (volumeSlider is not null) volumeSlider.value = value;
        else
        {
            if (settings is not null) settings.metronomeVolume = value;
            ApplyVolume(value);
            SaveSettings();
        }
    }

    /// <summary>The newest click whose time the audio clock has reached, if it was not reported yet.</summary>
    bool TryTakeHeardClick(double now, ref double lastHeard, out ClickKind kind, out int beat)
    {
        int found = -1;
        for (int i = 0; i < SOURCES; i++)
        {
            if (!scheduledLive[i]) continue;
            double t = scheduledTime[i];
            if (t <= now && t > lastHeard && (found < 0 || t > scheduledTime[found])) found = i;
        }
        kind = ClickKind.Normal;
        beat = 0;
        if (found < 0) return false;
        lastHeard = scheduledTime[found];
        kind = scheduledKind[found];
        beat = scheduledBeat[found];
        return true;
    }

    protected override void OnEnable()
    {
        UIBaseButton.ButtonClicked += buttonClickHandler ??= ButtonClick;
        Guitar.Settings.OnSettingsChange += settingsHandler ??= FollowSharedTempo;
        EnableGui();
    }

    protected override void OnDisable()
    {
        UIBaseButton.ButtonClicked -= buttonClickHandler;
        Guitar.Settings.OnSettingsChange -= settingsHandler;
        DisableGui();
        StopMusic();
    }

    /// <summary>For tests that boot the application many times in one process.</summary>
    internal static void ResetStatics()
    {
        soundsLoaded = false;
        soundsLoadedFor = null;
        openPanels = 0;
        escapeFrame = -1;
        escapeEngine = null;
    }
}
