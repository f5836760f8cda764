using BenchmarkDotNet.Attributes;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// The mixer's render path: looping voices (8 to 128, two-second clips, every fourth one stereo) at pitches
/// other than 1, routed through the application's group tree and the master bus, one second of 48 kHz stereo
/// per operation. Real-time multiple = 1 s / mean.
/// </summary>
[MemoryDiagnoser, MinColumn]
public class AudioBenchmarks
{
    [Params(8, 32, 64, 128)]
    public int Voices { get; set; } = 32;

    const int Rate = AudioEngine.DefaultSampleRate;
    const int DeviceFrames = 450;

    readonly float[] second = new float[Rate * 2];
    readonly float[] deviceBlock = new float[DeviceFrames * 2];
    AudioEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Boot(new HeadlessPlatform());
        engine = AudioEngine.Install(new OfflineAudioOutput(followClock: false));
        // The application's master bus: its trim and its limiter, which the loudest moments of these voices reach.
        engine.UseMasterBus();
        AudioMixer mixer = Velmora.Audio.AudioManager.CreateMixer();
        AudioMixerGroup[] strings = new AudioMixerGroup[6];
        for (int i = 0; i < 6; i++) strings[i] = mixer.FindMatchingGroups("String" + i)[0];
        mixer.SetFloat("GuitarVolume", -6f);
        for (int v = 0; v < Voices; v++)
        {
            int channels = v % 4 == 0 ? 2 : 1;
            int frames = Rate * 2;
            var data = new float[frames * channels];
            double hz = 41.2 * Math.Pow(2, v / 12.0);
            for (int i = 0; i < frames; i++)
                for (int c = 0; c < channels; c++) data[i * channels + c] = (float)(0.1 * Math.Sin(2 * Math.PI * hz * i / Rate));
            var go = new GameObject("Voice" + v);
            AudioSource s = go.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = new AudioClip("Tone" + v, data, channels, Rate);
            s.loop = true;
            s.pitch = 0.5f + 1.5f * v / Voices + 0.013f;
            s.volume = 0.8f;
            s.outputAudioMixerGroup = strings[v % 6];
            s.Play();
        }
        engine.FlushCommands();
        engine.Render(second);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Current.Stop();

    /// <summary>One render call of a whole second.</summary>
    [Benchmark]
    public void Render_one_second_in_one_call() => engine.Render(second);

    /// <summary>The same second in calls of the size the device asks for.</summary>
    [Benchmark]
    public void Render_one_second_in_device_callbacks()
    {
        for (int i = 0; i < Rate / DeviceFrames; i++) engine.Render(deviceBlock);
    }
}
