namespace Velmora.Platform;

/// <summary>
/// A voice in the scene: plays its clip (and any number of overlapping one-shots) through its mixer
/// group. Calls are commands to the audio thread; what they change is visible at once on this side,
/// and what the audio thread does by itself (a clip ending, the playback position) is read back once per frame.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] AudioClip? m_clip;
    [SerializeField] float m_volume = 1f;
    [SerializeField] float m_pitch = 1f;
    float m_pitchGlide;
    float m_lift = 1f;
    [SerializeField] bool m_loop;
    [SerializeField] bool m_mute;
    [SerializeField] AudioMixerGroup? m_outputAudioMixerGroup;
    [SerializeField] bool m_ignoreListenerPause;
    [SerializeField] bool m_playOnAwake = true;

    /// <summary>The highest pitch factor a voice takes.</summary>
    public const float MaxPitch = 4f;

    AudioEngine? engine;
    int slot = -1;
    int transportSeq;
    // What this side expects until the audio thread has applied the last transport command.
    bool expectPlaying, expectPaused;
    long expectPosition;
    bool positionSet;
    // A seek on a playing source moves it at once; a following Play in the same frame starts from there too.
    bool seekWhilePlaying;
    int seekFrame;

    public AudioClip? clip
    {
        get => m_clip;
        set
        {
            if (ReferenceEquals(m_clip, value)) return;
            m_clip = value;
            if (!HasVoice) return;
            expectPlaying = expectPaused = false;
            expectPosition = 0;
            positionSet = false;
            transportSeq = engine!.Post(AudioCommandType.SetClip, slot, clip: value);
        }
    }

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => m_volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (m_volume == v) return;
            m_volume = v;
            if (HasVoice) engine!.Post(AudioCommandType.SetVolume, slot, value: v);
        }
    }

    /// <summary>Playback speed factor (1 normal, 2 an octave up), 0 to <see cref="MaxPitch"/>; changes glide per sample.</summary>
    public float pitch
    {
        get => m_pitch;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
            if (m_pitch == v) return;
            m_pitch = v;
            if (HasVoice) engine!.Post(AudioCommandType.SetPitch, slot, value: v);
        }
    }

    /// <summary>
    /// Puts another clip of the same shape in place of the one playing, from the very sample the old one had
    /// reached, with a crossfade of a few milliseconds: a backing track changing key keeps its place. A clip of
    /// another length or channel count is simply set, as <see cref="clip"/> sets it.
    /// </summary>
    public void SwapClip(AudioClip? other)
    {
        if (other is null || m_clip is null || other.samples != m_clip.samples || other.channels != m_clip.channels || !HasVoice)
        {
            clip = other;
            return;
        }
        if (ReferenceEquals(m_clip, other)) return;
        m_clip = other;
        engine!.Post(AudioCommandType.SetClip, slot, clip: other, flag: true);
    }

    /// <summary>The most <see cref="lift"/> raises a voice by (+12 dB).</summary>
    public const float MaxLift = 4f;

    /// <summary>
    /// A gain on top of <see cref="volume"/>, 1 to <see cref="MaxLift"/>: makes up for what a voice loses by
    /// being played faster than its clip was made for. Glides like the volume.
    /// </summary>
    public float lift
    {
        get => m_lift;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, MaxLift);
            if (m_lift == v) return;
            m_lift = v;
            if (HasVoice) engine!.Post(AudioCommandType.SetLift, slot, value: v);
        }
    }

    /// <summary>
    /// Seconds a later pitch change glides over, linearly in speed; 0 (the default) takes a ramp of a few
    /// milliseconds, quick enough to follow a finger, slow enough not to click.
    /// </summary>
    public float pitchGlide
    {
        get => m_pitchGlide;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 2f);
            if (m_pitchGlide == v) return;
            m_pitchGlide = v;
            if (HasVoice) engine!.Post(AudioCommandType.SetPitchGlide, slot, index: GlideFrames());
        }
    }

    int GlideFrames() => engine is null ? 0 : (int)MathF.Round(m_pitchGlide * engine.SampleRate);

    public bool loop
    {
        get => m_loop;
        set
        {
            if (m_loop == value) return;
            m_loop = value;
            if (HasVoice) engine!.Post(AudioCommandType.SetLoop, slot, flag: value);
        }
    }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool mute
    {
        get => m_mute;
        set
        {
            if (m_mute == value) return;
            m_mute = value;
            if (HasVoice) engine!.Post(AudioCommandType.SetMute, slot, flag: value);
        }
    }

    /// <summary>The group the voice feeds; null goes straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => m_outputAudioMixerGroup;
        set
        {
            if (ReferenceEquals(m_outputAudioMixerGroup, value)) return;
            m_outputAudioMixerGroup = value;
            if (HasVoice) engine!.Post(AudioCommandType.SetGroup, slot, index: GroupSlot());
        }
    }

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> holds everything else.</summary>
    public bool ignoreListenerPause
    {
        get => m_ignoreListenerPause;
        set
        {
            if (m_ignoreListenerPause == value) return;
            m_ignoreListenerPause = value;
            if (HasVoice) engine!.Post(AudioCommandType.SetIgnorePause, slot, flag: value);
        }
    }

    /// <summary>Play the clip when the source is enabled.</summary>
    public bool playOnAwake { get => m_playOnAwake; set => m_playOnAwake = value; }

    /// <summary>Playing or waiting for a scheduled start (also while the listener pause holds it).</summary>
    public bool isPlaying => Fresh ? engine!.PublishedVoice(slot).Playing : expectPlaying;

    /// <summary>Playback position in sample frames of the clip.</summary>
    public int timeSamples
    {
        get => (int)Math.Min(int.MaxValue, Position);
        set => Seek(Math.Max(0, (long)value));
    }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => m_clip is null || m_clip.frequency <= 0 ? 0f : (float)((double)Position / m_clip.frequency);
        set
        {
            if (m_clip is null || m_clip.frequency <= 0 || float.IsNaN(value)) return;
            Seek((long)Math.Max(0, Math.Round(value * (double)m_clip.frequency)));
        }
    }

    long Position => Fresh ? engine!.PublishedVoice(slot).Position : expectPosition;

    bool HasVoice => slot >= 0 && engine == AudioEngine.CurrentOrNull;

    bool Fresh => HasVoice && engine!.AppliedSequence >= transportSeq;

    /// <summary>Starts the clip now (from the position set since the last start, else from the beginning).</summary>
    public void Play() => StartAt(AudioCommandType.Play, 0);

    /// <summary>Starts the clip <paramref name="delay"/> seconds from now on the audio clock.</summary>
    public void PlayDelayed(float delay)
    {
        double d = float.IsNaN(delay) || delay < 0 ? 0 : delay;
        StartAt(AudioCommandType.PlayDelayed, (long)Math.Round(d * AudioEngine.Current.SampleRate));
    }

    /// <summary>Starts the clip on the exact sample of <paramref name="time"/> on the audio clock (at once if that is past).</summary>
    public void PlayScheduled(double time)
    {
        AudioEngine e = AudioEngine.Current;
        StartAt(AudioCommandType.PlayScheduled, e.ToSample(time));
    }

    /// <summary>Moves the start of a voice still waiting for its scheduled start.</summary>
    public void SetScheduledStartTime(double time)
    {
        if (!EnsureVoice()) return;
        transportSeq = engine!.Post(AudioCommandType.SetScheduledStart, slot, sample: engine.ToSample(time));
    }

    /// <summary>Ends the voice on the sample of <paramref name="time"/> on the audio clock.</summary>
    public void SetScheduledEndTime(double time)
    {
        if (!EnsureVoice()) return;
        transportSeq = engine!.Post(AudioCommandType.SetScheduledEnd, slot, sample: engine.ToSample(time));
    }

    /// <summary>Plays a clip once on top of whatever this source plays, through the same group, volume and pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) { Log.Warning("PlayOneShot was called with a null audio clip."); return; }
        if (!CanPlay() || !EnsureVoice()) return;
        engine!.Post(AudioCommandType.PlayOneShot, slot, clip: oneShot, value: float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    public void Stop()
    {
        if (!HasVoice) { expectPosition = 0; positionSet = false; return; }
        expectPlaying = expectPaused = false;
        expectPosition = 0;
        positionSet = false;
        transportSeq = engine!.Post(AudioCommandType.Stop, slot);
    }

    /// <summary>Holds the voice where it is; <see cref="UnPause"/> goes on from the same sample.</summary>
    public void Pause()
    {
        if (!HasVoice) return;
        long at = Position;
        if (isPlaying) { expectPlaying = false; expectPaused = true; }
        expectPosition = at;
        transportSeq = engine!.Post(AudioCommandType.Pause, slot);
    }

    public void UnPause()
    {
        if (!HasVoice) return;
        long at = Position;
        if (expectPaused || (Fresh && engine!.PublishedVoice(slot).Paused)) { expectPlaying = true; expectPaused = false; }
        expectPosition = at;
        transportSeq = engine!.Post(AudioCommandType.UnPause, slot);
    }

    void StartAt(AudioCommandType type, long sample)
    {
        if (m_clip is null || !CanPlay() || !EnsureVoice()) return;
        bool useSeek = positionSet && (!seekWhilePlaying || seekFrame == Time.frameCount);
        long from = useSeek ? expectPosition : 0;
        positionSet = false;
        expectPlaying = true;
        expectPaused = false;
        expectPosition = from;
        transportSeq = engine!.Post(type, slot, sample: sample, position: from);
    }

    void Seek(long frames)
    {
        if (m_clip is not null && frames > m_clip.samples) frames = m_clip.samples;
        seekWhilePlaying = isPlaying;
        seekFrame = Time.frameCount;
        expectPosition = frames;
        positionSet = true;
        if (!HasVoice) return;
        transportSeq = engine!.Post(AudioCommandType.Seek, slot, position: frames);
    }

    bool CanPlay()
    {
        if (isActiveAndEnabled) return true;
        Log.Warning("Can not play a disabled audio source");
        return false;
    }

    int GroupSlot() => m_outputAudioMixerGroup is null ? -1 : m_outputAudioMixerGroup.EngineSlot(AudioEngine.Current);

    /// <summary>Takes a voice slot on first use and gives it this source's settings.</summary>
    bool EnsureVoice()
    {
        if (HasVoice) return true;
        AudioEngine e = AudioEngine.Current;
        int s = e.AllocateSource();
        if (s < 0) return false;
        engine = e;
        slot = s;
        long keep = positionSet ? expectPosition : 0;
        e.Post(AudioCommandType.Reset, slot, clip: m_clip, value: m_volume, flag: m_loop);
        e.Post(AudioCommandType.SetPitch, slot, value: m_pitch);
        if (m_pitchGlide > 0f) e.Post(AudioCommandType.SetPitchGlide, slot, index: GlideFrames());
        if (m_lift != 1f) e.Post(AudioCommandType.SetLift, slot, value: m_lift);
        e.Post(AudioCommandType.SetMute, slot, flag: m_mute);
        e.Post(AudioCommandType.SetIgnorePause, slot, flag: m_ignoreListenerPause);
        e.Post(AudioCommandType.SetGroup, slot, index: GroupSlot());
        transportSeq = keep > 0 ? e.Post(AudioCommandType.Seek, slot, position: keep) : e.Post(AudioCommandType.Stop, slot);
        return true;
    }

    protected override void OnEnable()
    {
        if (m_playOnAwake && m_clip is not null) Play();
    }

    protected override void OnDisable()
    {
        if (HasVoice) Stop();
    }

    protected override void OnDestroy()
    {
        if (!HasVoice) return;
        engine!.Post(AudioCommandType.Stop, slot);
        engine.ReleaseSource(slot);
        slot = -1;
        engine = null;
    }
}
