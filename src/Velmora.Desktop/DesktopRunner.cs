using System.Diagnostics;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Boots the application and runs its frames: in the window with the real frame time until the window
/// closes, or headless with a fixed 1/60 s frame time (never touching raylib).
/// </summary>
public static class DesktopRunner
{
    public const float HeadlessFrameTime = 1f / 60f;
    /// <summary>The longest frame time handed to the game: a stalled window does not jump it by seconds.</summary>
    const double MaxFrameTime = 0.1;

    const int PaceCheckFrames = 60;

    static volatile bool interrupted;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            return options.Headless ? RunHeadless(options, error) : RunWindow(options, error);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    static int RunHeadless(LaunchOptions o, TextWriter error)
    {
        var platform = new HeadlessPlatform(o.Width, o.Height);
        using var logging = new RunLogging(o.DataDir);
        // Rendered on this thread as fast as the frames go, so the file is written in step, not through a ring.
        WavFileWriter? audioOut = o.AudioOut is null ? null : WavFileWriter.Create(o.AudioOut);
        VelmoraApp.Install();
        Engine engine = Runtime.Start(platform, o.ToRuntimeOptions(audioOut));
        int frame = 0;
        try
        {
            if (!OpenFirstScene(o, error)) return VelmoraCommand.ExitUsage;
            for (int i = 0; i < o.Screenshots.Count; i++)
                Log.Warning("No picture in headless mode: screenshot \"" + o.Screenshots[i].File + "\" skipped.");
            var target = new HeadlessScriptTarget(platform);
            ScriptPlayer? player = o.Script is null ? null : new ScriptPlayer(o.Script);
            for (frame = 1; o.Frames is not int limit || frame <= limit; frame++)
            {
                player?.Advance(frame * (double)HeadlessFrameTime, target);
                platform.AdvanceClock(HeadlessFrameTime);
                engine.Frame(HeadlessFrameTime);
                SaveDumps(o, frame);
                if (player?.QuitRequested == true || interrupted || Application.quitRequested) break;
            }
            WarnMissedDumps(o, Math.Min(frame, o.Frames ?? frame));
            return VelmoraCommand.ExitOk;
        }
        finally
        {
            engine.Stop();
            FinishAudioOut(audioOut, o.AudioOut);
        }
    }

    static void SaveDumps(LaunchOptions o, int frame)
    {
        for (int i = 0; i < o.Dumps.Count; i++)
        {
            if (o.Dumps[i].Frame == frame) SceneDump.Save(o.Dumps[i].File, frame);
        }
    }

    static void WarnMissedDumps(LaunchOptions o, int lastFrame)
    {
        for (int i = 0; i < o.Dumps.Count; i++)
        {
            if (o.Dumps[i].Frame > lastFrame)
                Log.Warning("Scene dump \"" + o.Dumps[i].File + "\" not written: the program ended at frame " + lastFrame + ".");
        }
    }

    /// <summary>Closes the sound file once the output no longer renders.</summary>
    static void FinishAudioOut(IDisposable? audioOut, string? path)
    {
        if (audioOut is null) return;
        audioOut.Dispose();
        Log.Info("Sound of the run written: \"" + path + "\".");
    }

    /// <summary>
    /// Set by the program (never by tests, which share one process): a window's start records which methods it
    /// compiled, and the next start compiles them on a spare core ahead of need.
    /// </summary>
    public static bool ProfileStartJit { get; set; }

    const string JitProfileFile = "start.jitprofile";

    static Task<string?>? earlyProbe;

    /// <summary>
    /// Called by the program before the command line is read: asks the display, loads the graphics libraries and
    /// sets the console up on workers meanwhile, unless the arguments plainly name a run without a window (headless,
    /// a subcommand, a response file). Only a head start: a window's run without it asks then, and a run that does
    /// not use it drops it.
    /// </summary>
    public static void PrepareWindowEarly(string[] args)
    {
        if (!MayOpenWindow(args)) return;
        earlyProbe = Task.Factory.StartNew(DisplayProbe.Check, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        GraphicsPreload.Start();
        // Made on first use otherwise, on the main thread: the Ctrl+C handler and the sound start need it.
        new Thread(() => { _ = Console.Out; _ = Console.Error; }) { IsBackground = true, Name = "Console set-up" }.Start();
    }

    /// <summary>False when the arguments plainly name a run without a window; true may still turn out to be one.</summary>
    public static bool MayOpenWindow(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--headless", StringComparison.Ordinal) || args[i].StartsWith('@')) return false;
        }
        return args.Length == 0 || args[0].StartsWith('-');
    }

    /// <summary>Closes the early probe's display connection when no window took it over (call once the run is over).</summary>
    public static void DropEarlyProbe()
    {
        Task<string?>? probe = Interlocked.Exchange(ref earlyProbe, null);
        if (probe is null) return;
        probe.Wait();
        DisplayProbe.Release();
    }

    static void StartJitProfile(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "cache");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("No start-up profile: the cache folder \"" + folder + "\" cannot be made (" + e.Message + ").");
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
    }

    static int RunWindow(LaunchOptions o, TextWriter error)
    {
        var startClock = Stopwatch.StartNew();
        using var logging = new RunLogging(o.DataDir);
        // Everything that needs no window is begun first and overlaps opening it; each result is waited for where it is used.
        RaylibPlatform.Prelude prelude = RaylibPlatform.Prepare(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans.ttf"),
            Interlocked.Exchange(ref earlyProbe, null));
        string? dataDir = o.DataDir is null ? null : Path.GetFullPath(o.DataDir);
        // A scene asked for by name is mostly an instrument, which waits for the start's sounds: they are read while
        // the window opens. The plain start's title splash plays none at once, and its first picture comes sooner
        // when they are read after the window is open (measured side by side, both ways).
        bool soundsFirst = o.Scene is not null;
        // Milliseconds of set-up each (the JIT record, the catalogue of sounds), so a worker does them.
        Task startWork = Task.Run(() =>
        {
            if (ProfileStartJit) StartJitProfile(dataDir ?? KeyValueStore.DefaultFolder());
            VelmoraApp.PrepareStartSounds(dataDir);
            if (soundsFirst) VelmoraApp.PrefetchStartSounds();
        });
        VelmoraApp.WarmStartReaders(new RuntimeOptions().AssetsFolder);
        RaylibPlatform? platform = RaylibPlatform.Open(o.Width, o.Height, o.Fullscreen, prelude, out string problem, vsync: !o.Unpaced);
        if (platform is null)
        {
            error.WriteLine(VelmoraCommand.Name + ": " + problem);
            return VelmoraCommand.ExitFailure;
        }
        long windowOpen = startClock.ElapsedMilliseconds;
        // The catalogue and the cache folder are set before the game asks for a sound.
        startWork.Wait();
        if (!soundsFirst) VelmoraApp.PrefetchStartSounds();
        Engine? engine = null;
        // The device's thread hands the mix to a ring that a background thread writes out.
        AudioRecorder? audioOut = null;
        if (o.AudioOut is not null && WavFileWriter.Create(o.AudioOut) is WavFileWriter file) audioOut = new AudioRecorder(file);
        try
        {
            VelmoraApp.Install();
            engine = Runtime.Start(platform, o.ToRuntimeOptions(audioOut));
            Application.urlOpener = SystemLinkOpener.Open;
            if (!OpenFirstScene(o, error)) return VelmoraCommand.ExitUsage;
            Log.Info("Start: the window open after " + windowOpen + " ms, the first scene built after " + startClock.ElapsedMilliseconds + " ms.");
            platform.FirstFrameShown = () => Log.Info("Start: the first frame shown after " + startClock.ElapsedMilliseconds + " ms.");
            Loop(engine, platform, o);
            for (int i = 0; i < o.Screenshots.Count; i++)
            {
                if (o.Screenshots[i].Frame > platform.PresentedFrames)
                    Log.Warning("Screenshot \"" + o.Screenshots[i].File + "\" not taken: the program ended at frame " + platform.PresentedFrames + ".");
            }
            WarnMissedDumps(o, platform.PresentedFrames);
            return VelmoraCommand.ExitOk;
        }
        finally
        {
            // Objects and the audio engine go first, while the device and the window are still there.
            engine?.Stop();
            FinishAudioOut(audioOut, o.AudioOut);
            platform.Dispose();
        }
    }

    static void Loop(Engine engine, RaylibPlatform platform, LaunchOptions o)
    {
        ScriptPlayer? player = o.Script is null ? null : new ScriptPlayer(o.Script);
        int refresh = platform.RefreshRate;
        double start = platform.RealTime;
        double last = start - 1.0 / refresh;
        bool paced = false;
        var pacer = new FramePacer(1.0 / refresh);
        var intervals = new double[PaceCheckFrames];
        for (int frame = 1; !platform.CloseRequested && !interrupted && !Application.quitRequested; frame++)
        {
            double now = platform.RealTime;
            if (paced) pacer.FrameStarted(now);
            intervals[frame % PaceCheckFrames] = now - last;
            double dt = Math.Clamp(now - last, 0, MaxFrameTime);
            last = now;
            player?.Advance(now - start, platform);
            for (int i = 0; i < o.Screenshots.Count; i++)
            {
                if (o.Screenshots[i].Frame == frame) platform.Screenshot(o.Screenshots[i].File);
            }
            engine.Frame((float)dt);
            SaveDumps(o, frame);
            if (player?.QuitRequested == true) break;
            if (o.Frames is int limit && frame >= limit) break;
            // Without working vsync (a virtual display) the loop would spin: then it keeps the display's pace
            // itself, and the wait for the next frame reads the window's events all along and ends at a press,
            // so the note starts about a millisecond after it. Judged over whole stretches of frames.
            if (paced)
            {
                platform.WaitForFrame(pacer.Due);
                continue;
            }
            if (!o.Unpaced && frame % PaceCheckFrames == 0) paced = FramePacer.NeedsPacing(intervals, 1.0 / refresh);
        }
    }

    /// <summary>Opens the asked-for scene, or the first registered one; false for an unknown name.</summary>
    static bool OpenFirstScene(LaunchOptions o, TextWriter error)
    {
        IReadOnlyList<string> scenes = SceneManager.RegisteredScenes;
        if (o.Scene is string name)
        {
            if (!SceneManager.IsRegistered(name))
            {
                string known = scenes.Count == 0 ? "none are registered" : "known scenes: " + string.Join(", ", scenes);
                error.WriteLine(VelmoraCommand.Name + ": unknown scene \"" + name + "\" (" + known + ")");
                return false;
            }
            Engine.Current.LoadSceneNow(name);
            return true;
        }
        if (scenes.Count > 0) Engine.Current.LoadSceneNow(scenes[0]);
        else Log.Warning("No scenes are registered: nothing to show.");
        return true;
    }
}
