using System.Collections;
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Turns a string and a fret into sound. Each string owns four voices used in turn: a new note starts on
/// the next voice while the one that sounded last fades over a few frames, so notes never click off and
/// never pile up. Also bends, slide noises, jingles, the looping backing track and the volume settings.
/// </summary>
public sealed class GuitarAudioManager : Component
{
    public enum GuitarSoundsPackage { NONE = 0, FUZZ = 1, LIGHT = 2, PICK = 3 }

    public const int VOICES_PER_STRING = 4;
    public const int STRING_SLOTS = 6;
    const float NOTE_FADE_SPEED = 0.25f;
    const float STOP_FADE_SPEED = 0.5f;
    const float SILENT_DB = -80f;
    const float DEFAULT_BACKGROUND_DB = -4f;

    /// <summary>Entry i is voice i / 6 of string i mod 6.</summary>
    public static readonly AudioSourceNames[] stringAudioSources =
    [
        AudioSourceNames.String0, AudioSourceNames.String1, AudioSourceNames.String2, AudioSourceNames.String3, AudioSourceNames.String4, AudioSourceNames.String5,
        AudioSourceNames.String01, AudioSourceNames.String11, AudioSourceNames.String21, AudioSourceNames.String31, AudioSourceNames.String41, AudioSourceNames.String51,
        AudioSourceNames.String02, AudioSourceNames.String12, AudioSourceNames.String22, AudioSourceNames.String32, AudioSourceNames.String42, AudioSourceNames.String52,
        AudioSourceNames.String03, AudioSourceNames.String13, AudioSourceNames.String23, AudioSourceNames.String33, AudioSourceNames.String43, AudioSourceNames.String53,
    ];

    static readonly AudioMixerGroupsNames[] StringGroups =
    [
        AudioMixerGroupsNames.String0, AudioMixerGroupsNames.String1, AudioMixerGroupsNames.String2,
        AudioMixerGroupsNames.String3, AudioMixerGroupsNames.String4, AudioMixerGroupsNames.String5,
    ];

    static readonly AudioManager.AudioMixerParameters[] StringVolumeParameters =
    [
        AudioManager.AudioMixerParameters.String0Volume, AudioManager.AudioMixerParameters.String1Volume,
        AudioManager.AudioMixerParameters.String2Volume, AudioManager.AudioMixerParameters.String3Volume,
        AudioManager.AudioMixerParameters.String4Volume, AudioManager.AudioMixerParameters.String5Volume,
    ];

    public static bool soundsLoaded;
    static bool backingPending;
    public static bool isBackMusicPlaying;

    public int[] flipArray = new int[STRING_SLOTS];
    public StringCoroutine[] stringCoroutineArray = new StringCoroutine[stringAudioSources.Length];
    public GuitarSoundsPackage activeSoundsPackage = GuitarSoundsPackage.NONE;

    public static AudioManager audioManager => AudioManager.Instance;

    public GuitarSoundsPackage ActiveSoundsPackage => activeSoundsPackage;

    /// <summary>Set once a scene asked for the player's tone: from then on a new choice is loaded at once.</summary>
    bool followsTone;
    Settings.SettingsChange? toneHandler;

    /// <summary>The package of a tone of <see cref="Settings.Tones"/>; the fingered one for any other text.</summary>
    public static GuitarSoundsPackage PackageFor(string tone) => tone switch
    {
        "Pick" => GuitarSoundsPackage.PICK,
        "Fuzz" => GuitarSoundsPackage.FUZZ,
        _ => GuitarSoundsPackage.LIGHT,
    };

    /// <summary>The folder of a package's note clips.</summary>
    public static string FolderFor(GuitarSoundsPackage package) => package switch
    {
        GuitarSoundsPackage.PICK => "Audio/Pick",
        GuitarSoundsPackage.FUZZ => "Audio/Fuzz",
        _ => "Audio/Light",
    };

    /// <summary>Loads the package of the player's tone and keeps following the choice.</summary>
    public void LoadChosenSoundsPackage()
    {
        followsTone = true;
        LoadGuitarSoundsPackage(PackageFor(Settings.Tone));
    }

    void FollowTone()
    {
        if (!followsTone) return;
        GuitarSoundsPackage chosen = PackageFor(Settings.Tone);
        if (chosen != activeSoundsPackage) LoadGuitarSoundsPackage(chosen);
    }

    /// <summary>Every note that starts, stops or bends, whichever mode plays it; raised on the main thread.</summary>
    public static event Action<GuitarNoteEvent>? OnNoteEvent;

    /// <summary>The audio-clock time a note played now starts at.</summary>
    double NoteClock() => ScheduleLead() > 0f ? ScheduledStart : AudioSettings.dspTime;

    static void RaiseNote(GuitarNoteEventKind kind, int stringIndex, int fret, double time, float semitones = 0f) =>
        OnNoteEvent?.Invoke(new GuitarNoteEvent(kind, stringIndex, fret, time, semitones));

    /// <summary>
    /// While a time on the audio clock is set here, notes start exactly on that sample instead of at once,
    /// and the fades they cause wait for it. Players that work ahead on the audio clock set it around a
    /// call into the chord player; NaN (the default) plays at once.
    /// </summary>
    public double ScheduledStart { get; private set; } = double.NaN;

    /// <summary>Who scheduled the notes played now, so one player's release drops only its own.</summary>
    int scheduledBy;

    /// <summary>The notes played until <see cref="EndScheduled"/> start at <paramref name="dspTime"/> (at once when that has passed).</summary>
    public void BeginScheduled(double dspTime, int player)
    {
        ScheduledStart = dspTime;
        scheduledBy = player;
    }

    public void EndScheduled()
    {
        ScheduledStart = double.NaN;
        scheduledBy = 0;
    }

    /// <summary>Per voice, the audio-clock time its note was scheduled to start (0 for notes started at once).</summary>
    readonly double[] voiceStarts = new double[stringAudioSources.Length];
    readonly int[] voiceScheduledBy = new int[stringAudioSources.Length];

    /// <summary>Notes scheduled ahead that have not begun yet are dropped, so letting go of a pattern silences what it queued.</summary>
    public void CancelScheduledNotes(int player)
    {
        double now = AudioSettings.dspTime;
        AudioManager am = AudioManager.Instance;
        for (int v = 0; v < voiceStarts.Length; v++)
        {
            if (voiceStarts[v] <= now || voiceScheduledBy[v] != player) continue;
            // The note never sounded: it ends where it was to begin.
            if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Stop, v % STRING_SLOTS, 0, voiceStarts[v]);
            voiceStarts[v] = 0;
            stringCoroutineArray[v].Restart();
            am.Stop(stringAudioSources[v]);
        }
    }

    /// <summary>Seconds from now until the scheduled start, 0 when notes play at once.</summary>
    float ScheduleLead()
    {
        if (double.IsNaN(ScheduledStart)) return 0f;
        return (float)Math.Max(0, ScheduledStart - AudioSettings.dspTime);
    }

    /// <summary>Forgets the once-per-run flags; a new engine (a test, a restart) starts from scratch.</summary>
    internal static void ResetStatics()
    {
        soundsLoaded = false;
        backingPending = false;
        backingKey = backingKeyWanted = 0;
        isBackMusicPlaying = false;
        OnNoteEvent = null;
    }

    protected override void Awake()
    {
        var holder = new GameObject("StringsCoroutineObject");
        holder.transform.SetParent(transform, false);
        for (int i = 0; i < stringAudioSources.Length; i++)
        {
            StringCoroutine fader = holder.AddComponent<StringCoroutine>();
            fader.stringAudioSource = stringAudioSources[i];
            fader.audioManager = AudioManager.Instance;
            stringCoroutineArray[i] = fader;
        }
    }

    protected override void OnEnable()
    {
        SceneManager.sceneLoaded += OnSceneLoaded;
        Settings.OnSettingsChange += toneHandler ??= FollowTone;
    }

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        Settings.OnSettingsChange -= toneHandler;
    }

    /// <summary>Every scene starts with all strings audible, undoing the last scene's string muting.</summary>
    void OnSceneLoaded(Scene scene)
    {
        for (int i = 0; i < StringVolumeParameters.Length; i++) SetAudioMixerParameters(StringVolumeParameters[i], 0f);
    }

    /// <summary>Creates the voices and starts the silent backing loop; does nothing after its first run.</summary>
    public static void LoadSounds()
    {
        if (soundsLoaded) return;
        soundsLoaded = true;
        AudioManager am = AudioManager.Instance;
        am.LoadAudioSourceGroup("Audio/Slide", AudioSoundsGroupNames.SlideSoundsGroup);
        am.LoadAudioSourceGroup("Audio/BackgroundMusic", AudioSoundsGroupNames.BackgroundMusic);
        am.CreateAudioSource(AudioSourceNames.BackgroundMusic, AudioMixerGroupsNames.BackgroundMusic, 1f);
        AudioSource? back = am.GetAudioSource(AudioSourceNames.BackgroundMusic);
        if (back is not null) back.loop = true;
        isBackMusicPlaying = false;
        am.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, SILENT_DB);
        // The loop is silent until the music is switched on: its megabytes are read on a worker once the first
        // picture is up, not on this thread before it.
        AudioClip? backing = am.GetAudioClip(SoundNames.Background_1);
        backingPending = true;
        if (backing is null || backing.loadState != AudioDataLoadState.Unloaded) StartBackingNow();
        else am.StartCoroutine(StartBackingOnceRead(backing));
        for (int i = 0; i < stringAudioSources.Length; i++)
            am.CreateAudioSource(stringAudioSources[i], StringGroups[i % STRING_SLOTS], 1f);
        am.CreateAudioSource(AudioSourceNames.Slide, AudioMixerGroupsNames.Effects, 1f);
        InitVolumes();
    }

    static IEnumerator StartBackingOnceRead(AudioClip backing)
    {
        yield return null;
        Task<bool> read = backing.LoadAudioDataInBackground();
        while (!read.IsCompleted) yield return null;
        StartBackingNow();
    }

    /// <summary>
    /// Starts the silent backing loop now if it still waits for its samples (reading them here): whatever needs
    /// its clock (a riff, the music switched on) asks for it.
    /// </summary>
    public static void StartBackingNow()
    {
        if (!backingPending) return;
        backingPending = false;
        AudioSource? back = AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic);
        if (back is not null && !back.isPlaying) PlayBackingFromStart();
    }

    /// <summary>The key of the backing, in half tones above E; the loop plays in it once its clip is made.</summary>
    static int backingKey;
    static int backingKeyWanted;

    /// <summary>
    /// The backing is to play in <paramref name="key"/> (half tones above E, as a riff root): its clip is made on
    /// a worker the first time (and kept in the cache), then put in place of the playing one on the very
    /// sample it had reached, so riffs keep their grid.
    /// </summary>
    public void SetBackingKey(int key)
    {
        key = ((key % Content.BackingTrack.KEYS) + Content.BackingTrack.KEYS) % Content.BackingTrack.KEYS;
        backingKeyWanted = key;
        AudioClip? clip = Resources.Load<AudioClip>(Content.BackingTrack.PathOf(key));
        if (clip is null)
        {
            Log.Warning("No backing in the key " + key + " half tones above E: the backing stays as it is");
            return;
        }
        if (clip.loadState == AudioDataLoadState.Loaded) SwapBacking(key, clip);
        else StartCoroutine(SwapBackingOnceRead(key, clip));
    }

    IEnumerator SwapBackingOnceRead(int key, AudioClip clip)
    {
        Task<bool> read = clip.LoadAudioDataInBackground();
        while (!read.IsCompleted) yield return null;
        if (backingKeyWanted == key && clip.loadState == AudioDataLoadState.Loaded) SwapBacking(key, clip);
    }

    static void SwapBacking(int key, AudioClip clip)
    {
        backingKey = key;
        AudioSource? back = AudioManager.Instance.HasAudioSource(AudioSourceNames.BackgroundMusic)
            ? AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic) : null;
        if (back is null) return;
        if (back.isPlaying) back.SwapClip(clip);
        else back.clip = clip;
    }

    public static int BackingKey => backingKey;

    /// <summary>The loop from its start, in the key last made.</summary>
    static void PlayBackingFromStart()
    {
        AudioManager am = AudioManager.Instance;
        AudioClip? clip = backingKey == 0 ? null : Resources.Load<AudioClip>(Content.BackingTrack.PathOf(backingKey));
        if (clip is null || clip.loadState != AudioDataLoadState.Loaded)
        {
            am.Play(SoundNames.Background_1, AudioSourceNames.BackgroundMusic, 0f, 1f);
            return;
        }
        AudioSource? back = am.GetAudioSource(AudioSourceNames.BackgroundMusic);
        if (back is null) return;
        back.clip = clip;
        back.time = 0f;
        back.volume = 1f;
        back.Play();
    }

    public void LoadGuitarSoundsPackage(GuitarSoundsPackage packageName)
    {
        if (packageName == activeSoundsPackage) return;
        AudioManager am = AudioManager.Instance;
        if (am.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.FretSoundsGroup))
            am.UnloadAudioSourceGroup(AudioSoundsGroupNames.FretSoundsGroup, true);
        activeSoundsPackage = packageName;
        switch (packageName)
        {
            case GuitarSoundsPackage.LIGHT:
            case GuitarSoundsPackage.FUZZ:
            case GuitarSoundsPackage.PICK:
                am.LoadAudioSourceGroup(FolderFor(packageName), AudioSoundsGroupNames.FretSoundsGroup);
                break;
            default:
                Log.Warning("Failed to load " + packageName + ". Default sounds package loaded.");
                am.LoadAudioSourceGroup("Audio/Light", AudioSoundsGroupNames.FretSoundsGroup);
                activeSoundsPackage = GuitarSoundsPackage.LIGHT;
                break;
        }
    }

    public void Play(FretTouchResult fretTouchResult) => PlayNote(fretTouchResult, 0f, 1f);

    /// <summary>Plays the note at <paramref name="volume"/> (an accent 1, a ghost note far less).</summary>
    public void Play(FretTouchResult fretTouchResult, float volume) => PlayNote(fretTouchResult, 0f, volume);

    /// <summary>Plays the note, then fades its voice out <paramref name="delay"/> seconds later.</summary>
    public void PlayAndStop(FretTouchResult fretTouchResult, float delay, float volume = 1f)
    {
        int voice = PlayNote(fretTouchResult, 0f, volume);
        if (voice < 0) return;
        stringCoroutineArray[voice].MuteAfter(delay + ScheduleLead());
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Stop, fretTouchResult.StringIndex, fretTouchResult.FretIndex, NoteClock() + delay);
    }

    /// <summary>Fades the string's voice that sounded last and plays the note on its next voice; returns that voice's index.</summary>
    int PlayNote(FretTouchResult result, float startTime, float volume)
    {
        int s = result.StringIndex;
        if (s < 0 || s >= STRING_SLOTS) return -1;
        float lead = ScheduleLead();
        AudioManager am = AudioManager.Instance;
        int last = s + STRING_SLOTS * flipArray[s];
        StringCoroutine previous = stringCoroutineArray[last];
        if (lead > 0f) previous.MuteAfter(lead, NOTE_FADE_SPEED);
        else previous.Mute(NOTE_FADE_SPEED);
        // A new pluck damps the string: the old note ends where the new one begins, in the mixer's few
        // milliseconds of fade, instead of ringing under it.
        AudioSource? lastSource = am.HasAudioSource(stringAudioSources[last]) ? am.GetAudioSource(stringAudioSources[last]) : null;
        if (lastSource is not null && lastSource.isPlaying)
        {
            if (lead > 0f) lastSource.SetScheduledEndTime(ScheduledStart);
            else lastSource.Stop();
        }
        flipArray[s] = flipArray[s] >= VOICES_PER_STRING - 1 ? 0 : flipArray[s] + 1;
        int voice = s + STRING_SLOTS * flipArray[s];
        stringCoroutineArray[voice].Restart();
        playedFret[s] = result.FretIndex;
        fingerSemitones[s] = 0;
        noteStart[s] = NoteClock() - startTime;
        // A voice bent by an earlier pull or slid along the string must start its next note in tune.
        AudioSource? next = am.HasAudioSource(stringAudioSources[voice]) ? am.GetAudioSource(stringAudioSources[voice]) : null;
        if (next is not null)
        {
            next.pitchGlide = 0f;
            next.lift = 1f;
        }
        am.SetPitch(stringAudioSources[voice], 1f);
        voiceStarts[voice] = lead > 0f ? ScheduledStart : 0;
        voiceScheduledBy[voice] = scheduledBy;
        if (lead > 0f)
        {
            am.PlayScheduled(stringAudioSources[voice], ScheduledStart, GuitarSounds.GetFretSoundName(result));
            AudioSource? source = am.GetAudioSource(stringAudioSources[voice]);
            if (source is not null) source.volume = volume;
        }
        else am.Play(GuitarSounds.GetFretSoundName(result), stringAudioSources[voice], startTime, volume);
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Start, s, result.FretIndex, NoteClock());
        return voice;
    }

    /// <summary>The string's voice that sounded last.</summary>
    public AudioSourceNames CurrentVoice(int stringIndex) => stringAudioSources[stringIndex + STRING_SLOTS * flipArray[stringIndex]];

    public void StopString(int stringID)
    {
        if (stringID < 0 || stringID >= STRING_SLOTS) return;
        stringCoroutineArray[stringID + STRING_SLOTS * flipArray[stringID]].Mute(STOP_FADE_SPEED);
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Stop, stringID, 0, NoteClock());
    }

    /// <summary>Seconds a key's bend takes to reach its pitch, and to come back: a finger pushing the string.</summary>
    public const float BEND_GLIDE = 0.1f;

    /// <summary>The fret each string's sounding voice was plucked at.</summary>
    readonly int[] playedFret = new int[STRING_SLOTS];

    /// <summary>Semitones the finger has slid the sounding note from where it was plucked; bends are on top of it.</summary>
    readonly float[] fingerSemitones = new float[STRING_SLOTS];

    /// <summary>The fret under the finger of a string's sounding note: where it was plucked, moved by a slide.</summary>
    public int SoundingFret(int stringIndex) =>
        stringIndex < 0 || stringIndex >= STRING_SLOTS ? 0 : playedFret[stringIndex] + (int)MathF.Round(fingerSemitones[stringIndex]);

    /// <summary>
    /// Bends the string's sounding voice <paramref name="deltaY"/> semitones up from the fret under the finger,
    /// gliding there over <paramref name="glide"/> seconds (0: at once, as a pull follows the finger).
    /// </summary>
    public void SetPitch(int stringIndex, float deltaY, float glide = 0f)
    {
        if (stringIndex < 0 || stringIndex >= STRING_SLOTS) return;
        SetVoicePitch(stringIndex, fingerSemitones[stringIndex] + deltaY, glide);
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Bend, stringIndex, 0, NoteClock(), deltaY);
    }

    /// <summary>Lets a bend go: the note returns to the fret under the finger.</summary>
    public void ResetPitch(int stringIndex, float glide = 0f)
    {
        if (stringIndex < 0 || stringIndex >= STRING_SLOTS) return;
        SetVoicePitch(stringIndex, fingerSemitones[stringIndex], glide);
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Bend, stringIndex, 0, NoteClock(), 0f);
    }

    /// <summary>
    /// The finger slides the ringing note to <paramref name="fret"/>: the same voice goes on, its pitch stepped
    /// to the new fret at once, as the string's length changes at each wire; nothing is plucked again.
    /// </summary>
    public void SlideTo(int stringIndex, int fret)
    {
        if (stringIndex < 0 || stringIndex >= STRING_SLOTS) return;
        float semitones = fret - playedFret[stringIndex];
        if (semitones == fingerSemitones[stringIndex]) return;
        fingerSemitones[stringIndex] = semitones;
        SetVoicePitch(stringIndex, semitones, 0f);
        if (OnNoteEvent is not null) RaiseNote(GuitarNoteEventKind.Start, stringIndex, fret, NoteClock());
    }

    /// <summary>Per string, the audio-clock time the sounding note's clip start would have had.</summary>
    readonly double[] noteStart = new double[STRING_SLOTS];
    readonly Dictionary<AudioClip, float[]> clipEnvelopes = new();

    /// <summary>Seconds per step of a clip's measured envelope.</summary>
    const float ENVELOPE_STEP = 0.02f;

    /// <summary>
    /// A slid note reads its clip faster (an octave up, twice as fast), so the clip's decay runs ahead of the
    /// string's. Each frame the voice is lifted by the clip's level at the time that really passed over its
    /// level where it is read, so the note goes on dying as the string plucked then would.
    /// </summary>
    protected override void Update()
    {
        AudioManager? am = AudioManager.Instance;
        if (am is null) return;
        double now = AudioSettings.dspTime;
        for (int s = 0; s < STRING_SLOTS; s++)
        {
            if (fingerSemitones[s] == 0f) continue;
            int voice = s + STRING_SLOTS * flipArray[s];
            AudioSourceNames name = stringAudioSources[voice];
            if (!am.HasAudioSource(name)) continue;
            AudioSource? source = am.GetAudioSource(name);
            if (source?.clip is not AudioClip clip || !source.isPlaying) continue;
            float[] envelope = EnvelopeOf(clip);
            float passed = Level(envelope, (float)(now - noteStart[s])), read = Level(envelope, source.time);
            source.lift = read > 0f ? passed / read : AudioSource.MaxLift;
        }
    }

    static float Level(float[] envelope, float seconds)
    {
        if (envelope.Length < 2) return 0f;
        float at = Math.Clamp(seconds / ENVELOPE_STEP, 0f, envelope.Length - 1);
        int i = Math.Min((int)at, envelope.Length - 2);
        return envelope[i] + (envelope[i + 1] - envelope[i]) * (at - i);
    }

    /// <summary>A note clip's RMS level in steps of <see cref="ENVELOPE_STEP"/>, measured once per clip.</summary>
    float[] EnvelopeOf(AudioClip clip)
    {
        if (clipEnvelopes.TryGetValue(clip, out float[]? known)) return known;
        float[] envelope = [];
        float[]? data = clip.loadState == AudioDataLoadState.Loaded ? clip.data : null;
        int channels = Math.Max(1, clip.channels);
        int step = (int)(ENVELOPE_STEP * clip.frequency);
        if (data is not null && step > 0)
        {
            int frames = data.Length / channels;
            envelope = new float[frames / step];
            for (int k = 0; k < envelope.Length; k++)
            {
                // A window of two steps about the step's time smooths over the periods of the lowest notes.
                int from = Math.Max(0, k * step - step), to = Math.Min(frames, k * step + step);
                double sum = 0;
                for (int i = from; i < to; i++) sum += (double)data[i * channels] * data[i * channels];
                envelope[k] = (float)Math.Sqrt(sum / Math.Max(1, to - from));
            }
        }
        clipEnvelopes[clip] = envelope;
        return envelope;
    }

    void SetVoicePitch(int stringIndex, float semitones, float glide)
    {
        AudioManager am = AudioManager.Instance;
        AudioSourceNames name = CurrentVoice(stringIndex);
        if (!am.HasAudioSource(name)) return;
        AudioSource? source = am.GetAudioSource(name);
        if (source is null) return;
        source.pitchGlide = glide;
        source.pitch = PitchConverter.SemitoneToPitch(semitones);
    }

    /// <summary>Seconds the scrape goes on after the last move of the finger.</summary>
    public const float SCRAPE_HOLD = 0.025f;

    /// <summary>Volume of the scrape loop at the speed it was made at; the level follows the square root of the speed.</summary>
    const float SCRAPE_VOLUME = 0.5f;

    bool scraping;

    /// <summary>
    /// The winding under a finger moving along the string at <paramref name="metresPerSecond"/>: the ridge
    /// comb follows the speed (the loop's playback speed) and so does the level; 0 stops it.
    /// </summary>
    public void Scrape(float metresPerSecond)
    {
        AudioManager am = AudioManager.Instance;
        if (!am.HasAudioSource(AudioSourceNames.Slide)) return;
        AudioSource? slide = am.GetAudioSource(AudioSourceNames.Slide);
        if (slide is null) return;
        if (!(metresPerSecond > 0.01f))
        {
            if (scraping) slide.Stop();
            scraping = false;
            return;
        }
        float ratio = Math.Clamp(metresPerSecond / (float)Content.SlideNoise.SCRAPE_SPEED, 0.15f, AudioSource.MaxPitch);
        float volume = SCRAPE_VOLUME * MathF.Sqrt(Math.Min(ratio, 3f));
        if (!scraping || !slide.isPlaying)
        {
            slide.loop = true;
            slide.pitchGlide = 0f;
            slide.pitch = ratio;
            am.Play(SoundNames.SlideScrape, AudioSourceNames.Slide, 0f, volume);
            scraping = true;
            return;
        }
        slide.pitch = ratio;
        slide.volume = volume;
    }

    public bool IsScraping => scraping;

    public void PlayChordButtonSlide()
    {
        AudioManager am = AudioManager.Instance;
        float speed = GameRandom.Range(5f, 75f);
        scraping = false;
        AudioSource? slide = am.GetAudioSource(AudioSourceNames.Slide);
        if (slide is not null) { slide.loop = false; slide.pitchGlide = 0f; }
        am.SetPitch(AudioSourceNames.Slide, PitchConverter.SemitoneToPitch(GameRandom.Range(-0.66f, 0.66f)));
        am.Play(GuitarSounds.GetSlideSoundName(speed), AudioSourceNames.Slide, 0f, 1f);
    }

    public void PlayRandomJingle()
    {
        AudioManager am = AudioManager.Instance;
        if (!am.IsAudioSourceGroupLoaded(AudioSoundsGroupNames.JingleSoundGroup))
            am.LoadAudioSourceGroup("Audio/Jingle", AudioSoundsGroupNames.JingleSoundGroup);
        AudioSoundsGroup? group = am.GetAudioSoundsGroup(AudioSoundsGroupNames.JingleSoundGroup);
        if (group is null || group.audioSourceList.Count == 0) return;
        Sound pick = group.audioSourceList[GameRandom.Range(0, group.audioSourceList.Count)];
        am.Play(pick.soundName, AudioSourceNames.Music, 0f, 1f);
    }

    public void PlayRandomStrummingEffect()
    {
        AudioManager am = AudioManager.Instance;
        AudioSoundsGroup? group = am.GetAudioSoundsGroup(AudioSoundsGroupNames.StrummingSoundGroup);
        if (group is null || group.audioSourceList.Count == 0) return;
        Sound pick = group.audioSourceList[GameRandom.Range(0, group.audioSourceList.Count)];
        am.Play(pick.soundName, AudioSourceNames.StrummingEffectSource, 0f, 1f);
    }

    public void PlayBackgroundMusic(bool isOn)
    {
        // Switching the music off before its voice exists (a scene left before the sounds loaded) is no fault.
        AudioSource? back = isOn || AudioManager.Instance.HasAudioSource(AudioSourceNames.BackgroundMusic)
            ? AudioManager.Instance.GetAudioSource(AudioSourceNames.BackgroundMusic)
            : null;
        StartBackingNow();
        if (back is not null && !back.isPlaying) InitBackgroundAudioSource();
        float level = !isOn ? SILENT_DB
            : Settings.Instance?.GetFloatValue(Settings.SettingsValuesNames.BackgroundMusicVolume) ?? DEFAULT_BACKGROUND_DB;
        SetAudioMixerParameters(AudioManager.AudioMixerParameters.BackgroundMusicVolume, level);
        isBackMusicPlaying = isOn;
    }

    public void InitBackgroundAudioSource() => PlayBackingFromStart();

    public static void InitVolumes()
    {
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        SetAudioMixerParameters(AudioManager.AudioMixerParameters.MasterVolume, settings.GetFloatValue(Settings.SettingsValuesNames.MasterVolume));
        SetAudioMixerParameters(AudioManager.AudioMixerParameters.GuitarVolume, settings.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume));
    }

    public static void SetVolume(Settings.SettingsValuesNames settingsValueName, float value)
    {
        switch (settingsValueName)
        {
            case Settings.SettingsValuesNames.BackgroundMusicVolume:
                if (isBackMusicPlaying) SetAudioMixerParameters(AudioManager.AudioMixerParameters.BackgroundMusicVolume, value);
                break;
            case Settings.SettingsValuesNames.GuitarVolume:
                SetAudioMixerParameters(AudioManager.AudioMixerParameters.GuitarVolume, value);
                break;
            case Settings.SettingsValuesNames.MasterVolume:
                SetAudioMixerParameters(AudioManager.AudioMixerParameters.MasterVolume, value);
                break;
            default:
                Log.Warning(settingsValueName + " is not volume parameter");
                break;
        }
    }

    public static bool SetAudioMixerParameters(AudioManager.AudioMixerParameters volumeParameter, float value) =>
        AudioManager.Instance.AudioMixerSetParameter(volumeParameter, value);

    public void StopAllSounds() => AudioManager.Instance.StopAllAudioSources();
}
