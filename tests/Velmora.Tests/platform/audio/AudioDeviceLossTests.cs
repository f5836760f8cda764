using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.Tests.Platform.Audio;

/// <summary>
/// A sound server that goes away and comes back, acted out through the platform's output interface: a
/// stand-in for the window offers a fake device, which stops taking sound while its server is down.
/// </summary>
[Collection("Engine")]
public sealed class AudioDeviceLossTests : IDisposable
{
    /// <summary>The sound server: while it is down no device opens, and an open one is lost.</summary>
    sealed class Server
    {
        public bool Up = true;
        public int Opened;
        public int Tried;
    }

    /// <summary>A device that takes the mix in step with the fake clock, as a sound card's callback would.</summary>
    sealed class FakeDevice(Server server, HeadlessPlatform clock) : IAudioOutput
    {
        readonly float[] block = new float[2 * 4096];
        AudioEngine? engine;
        long taken;
        double start, lastTaken;

        public long Heard { get; private set; }

        public void Start(AudioEngine e)
        {
            engine = e;
            start = lastTaken = clock.RealTime;
            taken = 0;
        }

        public void Update()
        {
            if (engine is null || !server.Up) return;
            long due = (long)Math.Round((clock.RealTime - start) * engine.SampleRate);
            while (taken < due)
            {
                int n = (int)Math.Min(block.Length / 2, due - taken);
                engine.Render(block.AsSpan(0, n * 2));
                engine.Tap?.Write(block.AsSpan(0, n * 2));
                taken += n;
                Heard += n;
            }
            lastTaken = clock.RealTime;
        }

        public bool IsLost => !server.Up;

        public double UnheardSeconds => clock.RealTime - lastTaken;

        public void Dispose() => engine = null;
    }

    /// <summary>The window as the engine sees it, with its sound device.</summary>
    sealed class WindowWithDevice(HeadlessPlatform inner, Server server) : IPlatformBackend, IAudioOutputProvider
    {
        public double RealTime => inner.RealTime;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public float Dpi => inner.Dpi;
        public void PollInput(InputFrame frame) => inner.PollInput(frame);
        public void Present(DrawList drawList) => inner.Present(drawList);

        public IAudioOutput? CreateAudioOutput(int sampleRate)
        {
            server.Tried++;
            if (!server.Up) return null;
            server.Opened++;
            return new FakeDevice(server, inner);
        }
    }

    readonly TestHost host = new();
    readonly Server server = new();

    public AudioDeviceLossTests()
    {
        AudioEngine.WatchClock = () => host.Platform.RealTime;
        AudioEngine.RunDeviceWork = work => work();
    }

    public void Dispose()
    {
        AudioEngine.WatchClock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
        AudioEngine.RunDeviceWork = work => new Thread(() => work()) { IsBackground = true }.Start();
        host.Dispose();
    }

    /// <summary>The window opened: the game moves into it and opens its device, as the program does.</summary>
    AudioEngine OpenWindow()
    {
        host.Engine.AttachBackend(new WindowWithDevice(host.Platform, server));
        AudioEngine.ReopenDefaultOutput();
        return AudioEngine.Current;
    }

    string[] Said() => host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToArray();

    /// <summary>Steps frames until the device is back (or the limit), returning the fake seconds it took.</summary>
    double StepUntilHeard(AudioEngine engine, double limit)
    {
        double from = host.Platform.RealTime;
        while (engine.Output is not FakeDevice && host.Platform.RealTime - from < limit) host.Step();
        return host.Platform.RealTime - from;
    }

    [Fact]
    public void A_lost_device_is_said_once_the_game_plays_on_silently_and_sounds_again_soon_after_the_server_returns()
    {
        AudioEngine engine = OpenWindow();
        host.StepSeconds(2);
        Assert.IsType<FakeDevice>(engine.Output);

        server.Up = false;
        host.StepSeconds(6);

        Assert.IsType<NullAudioOutput>(engine.Output);
        Assert.Equal(["The sound device was lost (its sound server stopped?): the game plays on silently and the sound comes back with the device."], Said());
        // Tried again after 1 s, then every 2 s.
        Assert.Equal(1 + 3, server.Tried);
        // The clock went on through the loss: a riff keeps its beat, scheduled sounds their times.
        Assert.InRange(engine.DspSamples / (double)engine.SampleRate, 7.9, 8.1);

        server.Up = true;
        double took = StepUntilHeard(engine, 10);

        Assert.True(took <= 3.0, "heard again after " + took + " s");
        host.StepSeconds(1);
        Assert.Equal(2, server.Opened);
        Assert.Equal("The sound device is back: sound is on again.", Said()[^1]);
        Assert.Equal(2, Said().Length);
        SilentStretch gap = Assert.Single(engine.SilentStretches);
        Assert.InRange((gap.To - gap.From) / (double)engine.SampleRate, 6, 9);
        host.StepSeconds(1);
        Assert.True(((FakeDevice)engine.Output!).Heard > 0);
    }

    [Fact]
    public void A_start_without_a_sound_server_picks_up_one_that_appears_later()
    {
        server.Up = false;
        AudioEngine engine = OpenWindow();
        Assert.Equal(["No audio device: sound is off."], Said());
        host.StepSeconds(5);
        Assert.IsType<NullAudioOutput>(engine.Output);

        server.Up = true;
        double took = StepUntilHeard(engine, 10);

        Assert.True(took <= 3.0, "heard after " + took + " s");
        Assert.Equal("A sound device was found: sound is on.", Said()[^1]);
        Assert.Empty(engine.SilentStretches);
    }

    [Fact]
    public void A_take_through_a_lost_device_is_kept_whole_and_says_how_long_the_sound_was_off()
    {
        AudioEngine engine = OpenWindow();
        host.Step();
        // The frames here go far faster than sound is heard: the disk's ring holds the whole take.
        TakeRecorder.RingSeconds = 30;
        TakeRecorder take = TakeRecorder.Start(new DateTime(2026, 12, 24, 7, 41, 10))!;
        host.StepSeconds(3);
        server.Up = false;
        host.StepSeconds(6);
        server.Up = true;
        double back = StepUntilHeard(engine, 10);
        host.StepSeconds(3);

        take.Stop();
        TakeRecorder.RingSeconds = 2;

        double seconds = (new FileInfo(take.WavPath).Length - WavFileWriter.HeaderBytes) / 8.0 / engine.SampleRate;
        // Not cut where the device was lost: every second of it, heard or not.
        Assert.InRange(seconds, 12 + back - 0.1, 12 + back + 0.1);
        Assert.InRange(take.UnheardSeconds, 6, 9);
        Assert.True(host.Log.ContainsPart("; the sound device was lost for " + take.UnheardSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
            + " s of it, recorded but not heard."));
    }
}
