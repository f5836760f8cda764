namespace Velmora.Platform;

/// <summary>
/// The software mixer, one per engine boot. The main thread posts commands that are handed to the audio
/// thread once per frame through a lock-free queue (so everything a frame asks for lands on the same
/// sample); <see cref="Render"/> applies them at block starts, mixes the voices through the group tree
/// and publishes the voices' state, which the main thread reads back at the start of the next frame.
/// The render path allocates nothing and never waits on the main thread.
/// </summary>
public sealed partial class AudioEngine : IFrameSystem, IDisposable
{
    public const int DefaultSampleRate = 48000;
    internal const int MaxSources = 256;
    internal const int MaxChildVoices = 192;
    internal const int MaxGroups = 64;
    const int QueueSize = 8192;

    static AudioEngine? instance;

    readonly Engine owner;
    readonly Stack<int> freeSources = new(MaxSources);
    readonly List<AudioCommand> pending = new(1024);
    int nextSeq;
    int groupCount;
    bool groupLimitLogged;
    bool listenerPause;
    float listenerVolume = 1f;

    AudioEngine(Engine owner, int sampleRate)
    {
        this.owner = owner;
        SampleRate = sampleRate;
        RampFrames = Math.Max(1, (int)(sampleRate * 0.002));
        master = new MasterBus(sampleRate);
        Tap = Runtime.Options.AudioTap;
        for (int i = MaxSources - 1; i >= 0; i--) freeSources.Push(i);
        InitRenderState();
    }

    /// <summary>The engine of the running boot, made on first use with the platform's default output.</summary>
    public static AudioEngine Current
    {
        get
        {
            AudioEngine? e = instance;
            if (e is not null && e.owner == Engine.Current && !e.disposed) return e;
            return Install();
        }
    }

    internal static AudioEngine? CurrentOrNull
    {
        get
        {
            AudioEngine? e = instance;
            return e is not null && e.owner == Engine.Current && !e.disposed ? e : null;
        }
    }

    /// <summary>
    /// Makes the running boot's engine (or gives the existing one a new output). Without an output the
    /// platform chooses: one that offers a device (<see cref="IAudioOutputProvider"/>), the headless
    /// platform's clock-following offline output, or a silent output when nothing else is there.
    /// </summary>
    public static AudioEngine Install(IAudioOutput? output = null)
    {
        AudioEngine? e = CurrentOrNull;
        if (e is null)
        {
            e = new AudioEngine(Engine.Current, DefaultSampleRate);
            instance = e;
            Engine.Current.AddSystem(e);
        }
        e.SetOutput(output ?? e.Output ?? e.DefaultOutput(e.SampleRate));
        return e;
    }

    /// <summary>
    /// Replaces the output with the one the platform now offers (after <see cref="Engine.AttachBackend"/>), in place
    /// of the one chosen on the stand-in; nothing when there is no audio engine.
    /// </summary>
    public static void ReopenDefaultOutput()
    {
        if (CurrentOrNull is AudioEngine e)
        {
            e.StopWatching();
            e.SetOutput(e.DefaultOutput(e.SampleRate));
        }
    }

    IAudioOutput DefaultOutput(int sampleRate)
    {
        IPlatformBackend? backend = Engine.Current.Backend;
        if (backend is IAudioOutputProvider provider)
        {
            if (Runtime.Options.Mute) return new NullAudioOutput(warn: false);
            IAudioOutput? device = null;
            try { device = provider.CreateAudioOutput(sampleRate); }
            catch (Exception ex) { Log.Error("Opening the audio device failed: " + ex.Message); }
            // A sound server that starts later is picked up: the device is tried again while the game plays silently.
            if (device is null) WatchForDevice(provider);
            return device ?? new NullAudioOutput(clock: WatchClock);
        }
        if (backend is null || backend is HeadlessPlatform) return new OfflineAudioOutput(followClock: true) { CaptureEnabled = Runtime.Options.KeepMix };
        return new NullAudioOutput();
    }

    /// <summary>Frames per second of the mix.</summary>
    public int SampleRate { get; }

    /// <summary>Length of the fade given to hard starts and stops (2 ms).</summary>
    internal int RampFrames { get; }

    readonly MasterBus master;

    public IAudioOutput? Output { get; private set; }

    /// <summary>Where the outputs copy the mix they hand on, after each render; null for none.</summary>
    public IAudioTap? Tap { get; set; }

    /// <summary>Replaces the output; the old one is stopped first, so only one thread ever renders.</summary>
    internal void SetOutput(IAudioOutput output)
    {
        if (ReferenceEquals(output, Output)) return;
        IAudioOutput? old = Output;
        Output = null;
        old?.Dispose();
        Output = output;
        output.Start(this);
    }

    /// <summary>The audio clock as last published: samples rendered over the rate.</summary>
    public double DspTime => (double)front.Dsp / SampleRate;

    /// <summary>Samples rendered as last published.</summary>
    public long DspSamples => front.Dsp;

    internal int AppliedSequence => front.AppliedSeq;

    internal ref readonly VoiceReadback PublishedVoice(int slot) => ref front.Voices[slot];

    internal float PublishedGroupLevel(int slot) => front.GroupLevels[slot];

    internal long ToSample(double time) => double.IsNaN(time) ? 0 : (long)Math.Round(Math.Clamp(time, 0, 1e12) * SampleRate);

    internal bool ListenerPause
    {
        get => listenerPause;
        set
        {
            if (listenerPause == value) return;
            listenerPause = value;
            Post(AudioCommandType.ListenerPause, -1, flag: value);
        }
    }

    bool masterBusOn;

    /// <summary>
    /// Puts the master bus (a headroom trim and a look-ahead limiter, <see cref="MasterBus"/>) after the mix.
    /// The clock stays the voices' clock: what is scheduled together sounds together, and the output lags it
    /// by the look-ahead (<see cref="LimiterLatency"/>, <see cref="OutputDelayFrames"/>), as it lags by the
    /// device's buffer. Meant for the start, before anything sounds.
    /// </summary>
    public void UseMasterBus()
    {
        if (masterBusOn) return;
        masterBusOn = true;
        Post(AudioCommandType.MasterBus, -1, flag: true);
    }

    public bool MasterBusOn => masterBusOn;

    internal float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (listenerVolume == v) return;
            listenerVolume = v;
            Post(AudioCommandType.ListenerVolume, -1, value: v);
        }
    }

    internal int AllocateSource()
    {
        if (freeSources.Count > 0) return freeSources.Pop();
        Log.Error("Too many audio sources: at most " + MaxSources + " can exist at once.");
        return -1;
    }

    internal void ReleaseSource(int slot)
    {
        if (slot >= 0 && slot < MaxSources) freeSources.Push(slot);
    }

    internal int AttachGroup(int parentSlot, float level, float overrideLevel)
    {
        if (groupCount >= MaxGroups)
        {
            if (!groupLimitLogged) Log.Error("Too many mixer groups: at most " + MaxGroups + " can exist at once.");
            groupLimitLogged = true;
            return -1;
        }
        int slot = groupCount++;
        Post(AudioCommandType.GroupAttach, slot, index: parentSlot, value: level, value2: overrideLevel);
        return slot;
    }

    internal void PostGroupOverride(int slot, float level)
    {
        if (slot >= 0) Post(AudioCommandType.GroupOverride, slot, value: level);
    }

    internal int PostGroupTransition(int slot, float level, int samples)
    {
        return slot >= 0 ? Post(AudioCommandType.GroupTransition, slot, value: level, sample: samples) : nextSeq;
    }

    /// <summary>Queues a command for the next hand-over; returns its sequence number.</summary>
    internal int Post(AudioCommandType type, int slot, AudioClip? clip = null, float value = 0f, float value2 = 0f, bool flag = false,
        int index = 0, long sample = 0, long position = 0)
    {
        // The audio thread takes only samples already read: whatever hands a clip to the mixer reads it here first.
        clip?.LoadAudioData();
        int seq = ++nextSeq;
        pending.Add(new AudioCommand
        {
            Type = type, Slot = slot, Seq = seq, Clip = clip, Value = value, Value2 = value2, Flag = flag,
            Index = index, Sample = sample, Position = position,
        });
        return seq;
    }

    /// <summary>Hands the frame's commands to the audio thread in one go.</summary>
    internal void FlushCommands()
    {
        if (pending.Count == 0) return;
        long tail = queueTail;
        long free = QueueSize - (tail - Volatile.Read(ref queueHead));
        int n = (int)Math.Min(free, pending.Count);
        for (int i = 0; i < n; i++) queue[(int)((tail + i) & (QueueSize - 1))] = pending[i];
        Volatile.Write(ref queueTail, tail + n);
        // What did not fit goes with the next hand-over, still in order.
        pending.RemoveRange(0, n);
    }

    /// <summary>Takes the audio thread's latest published state as this frame's view.</summary>
    internal void ReadBack()
    {
        if ((Volatile.Read(ref middle) & FreshBit) == 0) return;
        int prev = Interlocked.Exchange(ref middle, frontIndex);
        frontIndex = prev & IndexMask;
        front = published[frontIndex];
    }

    void IFrameSystem.OnFrameStart()
    {
        // Commands posted between frames go with this frame's sound.
        FlushCommands();
        Output?.Update();
        WatchDevice();
        ReadBack();
    }

    void IFrameSystem.OnFrameEnd() => FlushCommands();

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopWatching();
        IAudioOutput? old = Output;
        Output = null;
        old?.Dispose();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
