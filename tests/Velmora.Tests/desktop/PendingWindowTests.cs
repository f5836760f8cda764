using System.Diagnostics;
using Velmora.Desktop;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

[Collection("Engine")]
public sealed class PendingWindowTests : IDisposable
{
    /// <summary>
    /// A new name per test instance keeps stored data of one test out of another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-pending-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public PendingWindowTests()
    {
        Directory.CreateDirectory(folder);
        Log.ClearSinks();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The engine is global, so the game is stopped and an empty engine booted before the next
        // test uses it.
        Engine.Current.Stop();
        Engine.Boot(null);
        Log.ClearSinks();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    RuntimeOptions Options(bool mute = false) => new()
    {
        AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
        DataFolder = folder,
        OverrideFolder = Path.Combine(folder, "overrides"),
        Mute = mute,
        KeepMix = true,
    };

    /// <summary>Boots the app and opens Solo mode on a worker against the stand-in, as a window's start does.</summary>
    static Engine BuildOnWorker(PendingWindow pending, RuntimeOptions options)
    {
        Engine? engine = null;
        Exception? failure = null;
        // An exception that escaped this thread would end the whole test process, so it is kept
        // and checked after Join on the test's own thread.
        var worker = new Thread(() =>
        {
            try
            {
                VelmoraApp.Install();
                engine = Runtime.Start(pending, options);
                // Set before the scene loads, so an exception thrown while loading can reach the
                // catch below.
                engine.RethrowExceptions = true;
                engine.LoadSceneNow(SoloModeScene.NAME);
            }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();
        Assert.Null(failure);
        return engine!;
    }

    [Fact]
    public void A_game_built_on_the_stand_in_plays_in_the_window_it_is_moved_to()
    {
        var pending = new PendingWindow(1280, 720, 96f, Stopwatch.StartNew());
        Engine engine = BuildOnWorker(pending, Options());
        // The stand-in gives silence and remembers that sound was asked for.
        Assert.True(pending.AudioAsked);
        Assert.IsType<NullAudioOutput>(AudioEngine.Current.Output);

        var window = new HeadlessPlatform(1024, 600);
        engine.AttachBackend(window);
        AudioEngine.ReopenDefaultOutput();
        Assert.IsType<OfflineAudioOutput>(AudioEngine.Current.Output);
        Assert.True(pending.DiffersFrom(window));
        VelmoraApp.ScreenChanged();

        for (int i = 0; i < 3; i++)
        {
            // The headless clock moves only when told, so it gets the same step as the frame.
            window.AdvanceClock(1f / 60f);
            engine.Frame(1f / 60f);
        }
        Assert.Equal((1024, 600), (Screen.width, Screen.height));
        // The camera follows the window's shape from its first frame.
        Camera cam = Camera.main!;
        Assert.Equal(1024f / 600f, cam.aspect, 3);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_muted_game_asks_the_stand_in_for_no_device()
    {
        var pending = new PendingWindow(1280, 720, 0f, Stopwatch.StartNew());
        BuildOnWorker(pending, Options(mute: true));
        Assert.False(pending.AudioAsked);
    }

    [Fact]
    public void The_platform_changes_only_between_frames()
    {
        var pending = new PendingWindow(1280, 720, 96f, Stopwatch.StartNew());
        Engine engine = Runtime.Start(pending, Options(mute: true));
        engine.RethrowExceptions = true;
        var window = new HeadlessPlatform(1280, 720);
        // The component calls AttachBackend from its Update, which is in the middle of a frame.
        var probe = new GameObject("probe").AddComponent<AttachDuringUpdate>();
        probe.target = window;
        Assert.Throws<InvalidOperationException>(() => engine.Frame(1f / 60f));
        // The refused call must leave the old platform in place.
        Assert.Same(pending, engine.Backend);
    }

    /// <summary>
    /// A difference in width, height or dots per inch is enough on its own.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 96f, false)]
    [InlineData(1024, 720, 96f, true)]
    [InlineData(1280, 600, 96f, true)]
    [InlineData(1280, 720, 120f, true)]
    public void The_stand_in_says_when_the_window_differs(int width, int height, float dpi, bool differs)
    {
        var pending = new PendingWindow(1280, 720, 96f, Stopwatch.StartNew());
        Assert.Equal(differs, pending.DiffersFrom(new FixedScreen(width, height, dpi)));
    }

    sealed class AttachDuringUpdate : Component
    {
        public IPlatformBackend? target;
        protected override void Update() => Engine.Current.AttachBackend(target!);
    }

    /// <summary>
    /// Carries just the three values that are compared; its other members do nothing.
    /// </summary>
    sealed class FixedScreen(int width, int height, float dpi) : IPlatformBackend
    {
        public double RealTime => 0;
        public int ScreenWidth => width;
        public int ScreenHeight => height;
        public float Dpi => dpi;
        public void PollInput(InputFrame frame) { }
        public void Present(DrawList drawList) { }
    }
}
