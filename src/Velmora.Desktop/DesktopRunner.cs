using System.Diagnostics;
using System.Runtime.ExceptionServices;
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

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error) => Run(options, output, error, null);

    static int Run(LaunchOptions options, TextWriter output, TextWriter error, WindowHead? head)
    {
        interrupted = false;
        if (!TakeDataFolder(options.DataDir, error)) return VelmoraCommand.ExitFailure;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; interrupted = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            return options.Headless ? RunHeadless(options, error) : RunWindow(options, error, head);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            ReleaseDataFolder();
        }
    }

    static DataFolderLock? heldFolder;

    /// <summary>
    /// Makes the data folder this run's before anything is written there: a second copy on it would overwrite
    /// the first one's changes. False (and the one line said) when another running copy holds it.
    /// </summary>
    static bool TakeDataFolder(string? dataDir, TextWriter error)
    {
        string folder;
        try { folder = dataDir is null ? KeyValueStore.DefaultFolder() : Path.GetFullPath(dataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return true; }
        if (heldFolder is not null && heldFolder.Folder == folder) return true;
        ReleaseDataFolder();
        heldFolder = DataFolderLock.TryTake(folder, out string? problem);
        if (problem is null) return true;
        error.WriteLine(VelmoraCommand.Name + ": " + problem);
        return false;
    }

    static void ReleaseDataFolder()
    {
        heldFolder?.Dispose();
        heldFolder = null;
    }

    static int RunHeadless(LaunchOptions o, TextWriter error)
    {
        var platform = new HeadlessPlatform(o.Width, o.Height);
        using var logging = new RunLogging(o.DataDir);
        // Rendered on this thread as fast as the frames go, so the file is written in step, not through a ring.
        WavFileWriter? audioOut = o.AudioOut is null ? null : WavFileWriter.Create(o.AudioOut);
        Engine engine = GameStart.Boot(platform, o, audioOut);
        int frame = 0;
        try
        {
            if (!GameStart.OpenFirstScene(o, error)) return VelmoraCommand.ExitUsage;
            for (int i = 0; i < o.Screenshots.Count; i++)
                Log.Warning("No picture in headless mode: screenshot \"" + o.Screenshots[i].File + "\" skipped.");
            var target = new HeadlessScriptTarget(platform);
            ScriptPlayer? player = o.Script is null ? null : new ScriptPlayer(o.Script);
            for (frame = 1; o.Frames is not int limit || frame <= limit; frame++)
            {
                player?.Advance(frame * (double)HeadlessFrameTime, target);
                GameStart.HeadlessFrame(platform, engine);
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
    /// <summary>Runs from the program's first line, when the program started it; the start's log lines count from it.</summary>
    static Stopwatch? programClock;

    /// <summary>The program: the command line parsed and run, and the process's exit code.</summary>
    public static int Start(string[] args)
    {
        programClock = Stopwatch.StartNew();
        ProfileStartJit = true;
        if (!MayOpenWindow(args)) return VelmoraCommand.Run(args);
        int code;
        if (WindowRequest.Sniff(args) is WindowRequest request) code = RunWindowFirst(args, request);
        else
        {
            PrepareWindowEarly();
            code = VelmoraCommand.Run(args);
        }
        DropEarlyProbe();
        return code;
    }

    /// <summary>What a window opened ahead of the command line brings to the run: the window (null with the
    /// problem when there is no display), when it was open, the start's work begun, and the log until then.</summary>
    sealed record WindowHead(RaylibPlatform? Platform, string Problem, long WindowOpen, Task StartWork, MemoryLogSink EarlyLog, Prebuilt? Built);

    /// <summary>
    /// The game as built on the worker against the stand-in while the window opened: the engine (null when the build
    /// failed before it), the first scene opened or the message why not, and what went wrong, rethrown on the window's thread.
    /// </summary>
    sealed record Prebuilt(Engine? Engine, PendingWindow Pending, AudioRecorder? AudioOut, bool Opened, string Error, long BuiltAt, ExceptionDispatchInfo? Failure);

    /// <summary>
    /// A plain windowed run opens its window first, on this thread, as a window must be: opening it is most of a
    /// start and needs nothing from the command line but the window's size and kind. The command line is parsed
    /// on a worker meanwhile, which then begins the start's work. When the parse does not confirm the window
    /// (a mistake in the arguments), the window is closed again and the command line is run as always.
    /// A window of a known size (not full screen) on a display that answered also gets its game built on the worker,
    /// against a stand-in of the size and dpi the display forecasts, and moved into the window once it is open.
    /// </summary>
    static int RunWindowFirst(string[] args, WindowRequest request)
    {
        // Before the worker writes the start's record into the folder's cache.
        if (!TakeDataFolder(request.DataDir, ConsoleWriter.Error)) return VelmoraCommand.ExitFailure;
        // The window's own messages come before the run's log is open: kept, then written there.
        var earlyLog = new MemoryLogSink();
        Log.AddSink(earlyLog);
        LaunchOptions? launch = null;
        Task? work = null;
        Prebuilt? built = null;
        var font = new TaskCompletionSource<FontAtlas>(TaskCreationOptions.RunContinuationsAsynchronously);
        var forecast = new TaskCompletionSource<PendingWindow?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // One worker does all of it, started before anything loads a library (a thread's start waits while one
        // is loading): each thread started here would hold the window back by about a millisecond.
        var parse = new Thread(() =>
        {
            // Whatever goes wrong here goes wrong again in the plain run that follows, and is reported there.
            try
            {
                // The record of what a start compiles is replayed from the first moment, so the compiling is
                // done on a spare core by the time the window is open.
                if (ProfileStartJit && DataFolderOf(request) is string folder) StartJitProfile(folder);
                if (VelmoraCommand.TryParse(args, out LaunchOptions? options, out _) && request.Matches(options!))
                {
                    work = BeginStartWork(options!);
                    launch = options;
                }
            }
            catch (Exception) { launch = null; }
            finally
            {
                // Needed once the window is open, which waits for it: the text font, then the console's
                // writers (the Ctrl+C handler and the sound start use them).
                font.SetResult(FontAtlas.Rasterize(FontPath));
                _ = Console.Out;
                _ = Console.Error;
            }
            if (launch is not null && forecast.Task.Result is PendingWindow pending) built = Prebuild(launch, work!, pending);
        }) { IsBackground = true, Name = "Command line" };
        parse.Start();
        // Asked here, not on a worker: the window's start waits for the answer and loads the same library.
        // No graphics preload either: the window loads those libraries now (measured side by side: no gain).
        string? noDisplay = DisplayProbe.Check();
        forecast.SetResult(noDisplay is null && !request.Fullscreen ? Forecast(request) : null);
        RaylibPlatform.Prelude prelude = RaylibPlatform.Prepare(font.Task, Task.FromResult(noDisplay));
        RaylibPlatform? platform = RaylibPlatform.Open(request.Width, request.Height, request.Fullscreen, prelude, out string problem, request.Vsync,
            forecast.Task.Result?.Clock);
        long windowOpen = programClock!.ElapsedMilliseconds;
        parse.Join();
        if (launch is null)
        {
            Log.RemoveSink(earlyLog);
            platform?.Dispose();
            return VelmoraCommand.Run(args);
        }
        return Run(launch, ConsoleWriter.Out, ConsoleWriter.Error, new WindowHead(platform, problem, windowOpen, work!, earlyLog, built));
    }

    /// <summary>The window the display is expected to give: the size asked for, raised to the smallest and fitted to the screen.</summary>
    static PendingWindow Forecast(WindowRequest request)
    {
        (int width, int height) = WindowSize.RaiseToMinimum(request.Width, request.Height);
        float dpi = 0f;
        if (DisplayProbe.TryHeldScreen(out int screenWidth, out int screenHeight, out float screenDpi))
        {
            (width, height) = WindowSize.FitToScreen(width, height, screenWidth, screenHeight);
            dpi = screenDpi;
        }
        return new PendingWindow(width, height, dpi, Stopwatch.StartNew());
    }

    /// <summary>The start's work waited for, the mix's recorder made, the application installed and the engine started on <paramref name="backend"/>.</summary>
    static Engine StartGame(LaunchOptions o, Task startWork, IPlatformBackend backend, ref AudioRecorder? audioOut)
    {
        // The catalogue and the cache folder are set before the game asks for a sound.
        startWork.Wait();
        // The device's thread hands the mix to a ring that a background thread writes out.
        if (o.AudioOut is not null && WavFileWriter.Create(o.AudioOut) is WavFileWriter file) audioOut = new AudioRecorder(file);
        Engine engine = GameStart.Boot(backend, o, audioOut);
        Application.urlOpener = SystemLinkOpener.Open;
        return engine;
    }

    /// <summary>
    /// What a window's run does before its first frame, done on the worker against the stand-in: the start's work
    /// waited for, the application installed, the engine started and the first scene opened.
    /// </summary>
    static string ScreenOf(IPlatformBackend window) =>
        window.ScreenWidth + "x" + window.ScreenHeight + " (" + window.Dpi.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " dpi)";

    static Prebuilt Prebuild(LaunchOptions o, Task startWork, PendingWindow pending)
    {
        Engine? engine = null;
        AudioRecorder? audioOut = null;
        var error = new StringWriter();
        try
        {
            engine = StartGame(o, startWork, pending, ref audioOut);
            bool opened = GameStart.OpenFirstScene(o, error);
            return new Prebuilt(engine, pending, audioOut, opened, error.ToString(), programClock!.ElapsedMilliseconds, null);
        }
        catch (Exception e)
        {
            return new Prebuilt(engine, pending, audioOut, false, error.ToString(), programClock!.ElapsedMilliseconds, ExceptionDispatchInfo.Capture(e));
        }
    }

    /// <summary>The data folder the command line names, or the default one; null for a path that is no path.</summary>
    static string? DataFolderOf(WindowRequest request)
    {
        if (request.DataDir is null) return KeyValueStore.DefaultFolder();
        try { return Path.GetFullPath(request.DataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    static string FontPath => Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans.ttf");

    /// <summary>
    /// Asks the display, loads the graphics libraries and sets the console up on workers, ahead of the command
    /// line, for a run that may open a window. Only a head start: a window's run without it asks then, and a run
    /// that does not use it drops it.
    /// </summary>
    static void PrepareWindowEarly()
    {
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

    static int jitProfileStarted;

    /// <summary>Starts the record of the start's compiling in the data folder's cache, once a process.</summary>
    static void StartJitProfile(string dataFolder)
    {
        if (Interlocked.Exchange(ref jitProfileStarted, 1) == 1) return;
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

    /// <summary>
    /// Begins what a window's start needs besides the window, on workers: the JIT record, the catalogue of sounds and
    /// the document readers. The start's sounds are read after its first picture is shown (a scene holds its clips
    /// before their samples are read).
    /// </summary>
    static Task BeginStartWork(LaunchOptions o)
    {
        string? dataDir = o.DataDir is null ? null : Path.GetFullPath(o.DataDir);
        Task work = Task.Run(() =>
        {
            if (ProfileStartJit) StartJitProfile(dataDir ?? KeyValueStore.DefaultFolder());
            VelmoraApp.PrepareStartSounds(dataDir);
        });
        VelmoraApp.WarmStartReaders(new RuntimeOptions().AssetsFolder);
        return work;
    }

    static int RunWindow(LaunchOptions o, TextWriter error, WindowHead? head)
    {
        Stopwatch startClock = programClock ?? Stopwatch.StartNew();
        using var logging = new RunLogging(o.DataDir, head?.EarlyLog);
        RaylibPlatform? platform;
        string problem;
        Task startWork;
        long windowOpen;
        if (head is not null)
        {
            (platform, problem, windowOpen, startWork) = (head.Platform, head.Problem, head.WindowOpen, head.StartWork);
        }
        else
        {
            // Everything that needs no window is begun first and overlaps opening it; each result is waited for where it is used.
            RaylibPlatform.Prelude prelude = RaylibPlatform.Prepare(FontPath, Interlocked.Exchange(ref earlyProbe, null));
            startWork = BeginStartWork(o);
            platform = RaylibPlatform.Open(o.Width, o.Height, o.Fullscreen, prelude, out problem, vsync: !o.Unpaced);
            windowOpen = startClock.ElapsedMilliseconds;
        }
        Prebuilt? built = head?.Built;
        if (platform is null)
        {
            // A game built for a window that did not open is stopped as any other: what it stored is on disk.
            built?.Engine?.Stop();
            if (built is not null) FinishAudioOut(built.AudioOut, o.AudioOut);
            error.WriteLine(VelmoraCommand.Name + ": " + problem);
            return VelmoraCommand.ExitFailure;
        }
        Engine? engine = built?.Engine;
        AudioRecorder? audioOut = built?.AudioOut;
        try
        {
            if (built is not null)
            {
                built.Failure?.Throw();
                engine!.AttachBackend(platform);
                // The stand-in gave silence: the device is opened here, on the window's thread, now that the window is there.
                if (built.Pending.AudioAsked) AudioEngine.ReopenDefaultOutput();
                if (built.Pending.DiffersFrom(platform))
                {
                    Log.Info("Start: the window opened at " + ScreenOf(platform) + ", not the " + ScreenOf(built.Pending)
                        + " the game was built for: it follows the window from its first frame.");
                    VelmoraApp.ScreenChanged();
                }
                if (!built.Opened)
                {
                    error.Write(built.Error);
                    return VelmoraCommand.ExitUsage;
                }
                Log.Info("Start: the first scene built after " + built.BuiltAt + " ms, while the window opened; the window open after " + windowOpen + " ms.");
            }
            else
            {
                engine = StartGame(o, startWork, platform, ref audioOut);
                if (!GameStart.OpenFirstScene(o, error)) return VelmoraCommand.ExitUsage;
                Log.Info("Start: the window open after " + windowOpen + " ms, the first scene built after " + startClock.ElapsedMilliseconds + " ms.");
            }
            platform.FirstFrameShown = () =>
            {
                Log.Info("Start: the first frame shown after " + startClock.ElapsedMilliseconds + " ms.");
                // The start's sounds are read once its first picture is up, not alongside it: a clip played
                // sooner reads its own samples when it is played.
                VelmoraApp.PrefetchStartSounds();
            };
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
}
