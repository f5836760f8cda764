using BenchmarkDotNet.Attributes;
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// What a played note costs in the audio manager (two map lookups and the voice's commands), and what
/// loading and unloading a sound group costs once its clips are in memory.
/// </summary>
[MemoryDiagnoser]
public class AudioManagerBenchmarks
{
    const int NOTES_PER_FRAME = 24;
    static readonly AudioSourceNames[] voices =
    [
        AudioSourceNames.String0, AudioSourceNames.String01, AudioSourceNames.String02, AudioSourceNames.String03,
        AudioSourceNames.String1, AudioSourceNames.String11, AudioSourceNames.String12, AudioSourceNames.String13,
    ];

    Engine engine = null!;
    HeadlessPlatform platform = null!;
    AudioManager manager = null!;
    BenchApp app = null!;

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("audio");
        platform = app.Platform;
        engine = app.Engine;
        manager = AudioManager.Instance;
        manager.LoadAudioSourceGroup("Audio/Light", AudioSoundsGroupNames.FretSoundsGroup);
        manager.LoadAudioSourceGroup("Audio/Slide", AudioSoundsGroupNames.SlideSoundsGroup);
        manager.CreateAudioSources(voices, AudioMixerGroupsNames.String0);
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
    }

    void Frame()
    {
        platform.AdvanceClock(1f / 60f);
        engine.Frame(1f / 60f);
    }

    /// <summary>A frame with a note started on each of 24 voices in turn (far more than a player strikes).</summary>
    [Benchmark(OperationsPerInvoke = NOTES_PER_FRAME)]
    public void PlayNotes()
    {
        for (int i = 0; i < NOTES_PER_FRAME; i++)
            manager.Play(SoundNames.E1 + (i % 3), voices[i % voices.Length], 0f, 1f);
        Frame();
    }

    /// <summary>The slide noises loaded as a group and dropped again, clips already in memory.</summary>
    [Benchmark]
    public void LoadAndUnloadSlideGroup()
    {
        manager.UnloadAudioSourceGroup(AudioSoundsGroupNames.SlideSoundsGroup, false);
        manager.LoadAudioSourceGroup("Audio/Slide", AudioSoundsGroupNames.SlideSoundsGroup);
        Frame();
    }
}
