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
    readonly Stopwatch clock = new();
    AudioEngine? engine;
    long rendered;

    /// <param name="warn">Say once that sound is off (false when the player asked for silence).</param>
    public NullAudioOutput(bool warn = true)
    {
        if (warn) Log.Warning("No audio device: sound is off.");
    }

    public void Start(AudioEngine engine)
    {
        this.engine = engine;
        rendered = 0;
        clock.Restart();
    }

    public void Update()
    {
        if (engine is null) return;
        long target = (long)(clock.Elapsed.TotalSeconds * engine.SampleRate);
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
