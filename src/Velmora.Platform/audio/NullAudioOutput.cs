using System.Diagnostics;

namespace Velmora.Platform;

/// <summary>
/// No sound device: the mix is rendered and dropped on the main thread so that the audio clock follows
/// wall time and scheduled voices still start and end.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    const int ChunkFrames = 1024;
    readonly float[] scratch = new float[ChunkFrames * 2];
    readonly Stopwatch stopwatch = new();
    readonly Func<double>? clock;
    readonly long behind;
    double startedAt;
    AudioEngine? engine;
    long rendered;

    /// <param name="warn">Say once that sound is off (false when the player asked for silence).</param>
    /// <param name="behindSeconds">Sound the clock owes already (a device that stopped taking it): rendered at the first update.</param>
    /// <param name="clock">seconds to follow; the wall clock when none is given</param>
    public NullAudioOutput(bool warn = true, double behindSeconds = 0, Func<double>? clock = null)
    {
        this.clock = clock;
        if (warn) Log.Warning("No audio device: sound is off.");
        behind = (long)(Math.Clamp(behindSeconds, 0, 10) * AudioEngine.DefaultSampleRate);
    }

    public void Start(AudioEngine engine)
    {
        this.engine = engine;
        rendered = -behind;
        stopwatch.Restart();
        startedAt = clock?.Invoke() ?? 0;
    }

    public void Update()
    {
        if (engine is null) return;
        double elapsed = clock is null ? stopwatch.Elapsed.TotalSeconds : clock() - startedAt;
        long target = (long)(elapsed * engine.SampleRate);
        while (rendered < target)
        {
            int n = (int)Math.Min(ChunkFrames, target - rendered);
            Span<float> block = scratch.AsSpan(0, n * 2);
            engine.Render(block);
            engine.Tap?.Write(block);
            rendered += n;
        }
    }

    public void Dispose() => engine = null;
}
