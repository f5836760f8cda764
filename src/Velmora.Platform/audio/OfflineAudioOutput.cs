namespace Velmora.Platform;

/// <summary>
/// Renders on demand on the main thread and keeps the mix, for tests and --headless. In clock mode
/// (the default) each frame renders exactly up to the platform clock, so the audio clock follows the
/// fake clock; <see cref="Render"/> pulls more at any time.
/// </summary>
public sealed class OfflineAudioOutput : IAudioOutput
{
    const int ChunkFrames = 4096;
    readonly float[] scratch = new float[ChunkFrames * 2];
    float[] capture = new float[8192];
    AudioEngine? engine;

    /// <param name="followClock">Render up to the platform clock every frame.</param>
    public OfflineAudioOutput(bool followClock = true) => FollowClock = followClock;

    public bool FollowClock { get; set; }

    public bool RendersOnDemand => true;

    /// <summary>Keep the rendered mix in <see cref="Captured"/>.</summary>
    public bool CaptureEnabled { get; set; } = true;

    /// <summary>Capture stops growing at this many seconds so a long headless run stays small.</summary>
    public double MaxCaptureSeconds { get; set; } = 120;

    /// <summary>Frames rendered since the output started.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Frames held in <see cref="Captured"/>.</summary>
    public int CapturedFrames { get; private set; }

    /// <summary>The engine sample (frame) the capture's first frame carries: the output lags the clock by the master bus's look-ahead.</summary>
    public long CaptureStartFrame { get; private set; }

    /// <summary>The captured mix, interleaved stereo.</summary>
    public ReadOnlySpan<float> Captured => capture.AsSpan(0, CapturedFrames * 2);

    public int SampleRate => engine?.SampleRate ?? AudioEngine.DefaultSampleRate;

    /// <summary>Forgets the capture; the next one starts at the next rendered frame.</summary>
    public void ClearCapture()
    {
        CapturedFrames = 0;
        CaptureStartFrame = RenderedFrames - (engine?.OutputDelayFrames ?? 0);
    }

    /// <summary>One channel of the capture (0 left, 1 right) as a new array.</summary>
    public float[] CapturedChannel(int channel)
    {
        var result = new float[CapturedFrames];
        for (int i = 0; i < result.Length; i++) result[i] = capture[i * 2 + channel];
        return result;
    }

    public void Start(AudioEngine engine)
    {
        this.engine = engine;
        RenderedFrames = 0;
        ClearCapture();
    }

    public void Update()
    {
        if (engine is null || !FollowClock) return;
        long target = (long)Math.Round(Engine.Current.RealTime * engine.SampleRate);
        if (target > RenderedFrames) RenderFrames(target - RenderedFrames);
    }

    /// <summary>Applies the commands posted so far and renders that many frames now.</summary>
    public void Render(int frames)
    {
        if (engine is null || frames <= 0) return;
        engine.FlushCommands();
        RenderFrames(frames);
        engine.ReadBack();
    }

    void RenderFrames(long frames)
    {
        AudioEngine e = engine!;
        while (frames > 0)
        {
            int n = (int)Math.Min(ChunkFrames, frames);
            Span<float> block = scratch.AsSpan(0, n * 2);
            e.Render(block);
            e.Tap?.Write(block);
            if (CaptureEnabled) Keep(block);
            RenderedFrames += n;
            frames -= n;
        }
    }

    void Keep(ReadOnlySpan<float> block)
    {
        int frames = block.Length / 2;
        long max = (long)(MaxCaptureSeconds * SampleRate);
        if (CapturedFrames + frames > max) frames = (int)Math.Max(0, max - CapturedFrames);
        if (frames == 0) return;
        int need = (CapturedFrames + frames) * 2;
        if (need > capture.Length) Array.Resize(ref capture, Math.Max(need, capture.Length * 2));
        block[..(frames * 2)].CopyTo(capture.AsSpan(CapturedFrames * 2));
        CapturedFrames += frames;
    }

    public void Dispose() => engine = null;
}
