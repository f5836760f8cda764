using System.Diagnostics;
using Raylib_cs;
using Velmora.Platform;
using Image = Raylib_cs.Image;
using NVector2 = System.Numerics.Vector2;
using VVector2 = Velmora.Platform.Vector2;

namespace Velmora.Desktop;

/// <summary>
/// The desktop window through raylib: a resizable window with vsync, the draw list drawn, the mouse as
/// finger 0 (window pixels, origin bottom-left, y up), the keyboard, F11 for full screen, and screenshots.
/// Escape reaches the game as the back key; only closing the window ends the program.
/// </summary>
public sealed class RaylibPlatform : IPlatformBackend, IAudioOutputProvider, IScriptTarget, IDisposable
{
    public const string Title = "Velmora Bass";

    readonly Stopwatch clock;
    readonly RaylibRenderer renderer;
    readonly List<Touch> scriptTouches = new(4);
    readonly List<(KeyCode key, bool down)> scriptKeys = new(4);
    readonly HashSet<KeyCode> scriptHeld = new();
    readonly List<string> pendingShots = new(2);
    readonly InputAccumulator input = new(KeyMap.AllCodes, KeyMap.ButtonCodes);
    readonly RawPoll poll;
    VVector2 lastMouse;
    bool scriptPointerDown;
    float dpi;
    bool closed;

    RaylibPlatform(FontAtlas font, Stopwatch? clock)
    {
        this.clock = clock ?? Stopwatch.StartNew();
        renderer = new RaylibRenderer(font);
        dpi = MeasureDpi();
        poll = input.NewPoll();
    }

    /// <summary>What the window needs before it opens, made on workers: the display's answer and the text font.</summary>
    internal sealed record Prelude(Task<string?> Display, Task<FontAtlas> Font);

    /// <summary>
    /// Starts asking the display and rasterizing the font on workers, to overlap the rest of the start and
    /// opening the window; raylib's log is routed first, so the worker's messages and the window's go the same way.
    /// <paramref name="display"/> is the display's answer when it was asked for already.
    /// </summary>
    internal static Prelude Prepare(string fontPath, Task<string?>? display = null) => Prepare(FontAtlas.Prepare(fontPath), display);

    /// <summary>The same with the font made elsewhere.</summary>
    internal static Prelude Prepare(Task<FontAtlas> font, Task<string?>? display = null)
    {
        RaylibLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return new Prelude(display ?? Task.Run(DisplayProbe.Check), font);
    }

    /// <summary>
    /// Opens the window and takes the font of <paramref name="prelude"/> (waiting for each where it is needed);
    /// null (with <paramref name="error"/> set, the font freed) when there is no display to open it on.
    /// Its clock is <paramref name="clock"/> when given (the one the game was built with), else a new one.
    /// </summary>
    internal static RaylibPlatform? Open(int width, int height, bool fullscreen, Prelude prelude, out string error, bool vsync = true, Stopwatch? clock = null)
    {
        RaylibPlatform? platform = Open(width, height, fullscreen, prelude.Display.Result, out error, vsync) ? new RaylibPlatform(prelude.Font.Result, clock) : null;
        if (platform is null) prelude.Font.Result.Dispose();
        return platform;
    }

    static bool Open(int width, int height, bool fullscreen, string? noDisplay, out string error, bool vsync)
    {
        if (noDisplay is not null)
        {
            error = noDisplay;
            return false;
        }
        // No multisampling: lines and edges are smoothed by their own textures, and on a software renderer
        // four samples a pixel would cost most of the frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        (int openWidth, int openHeight) = WindowSize.RaiseToMinimum(width, height);
        if ((openWidth, openHeight) != (width, height))
            Log.Info("Window size " + width + "x" + height + " is below the smallest window, " + WindowSize.MIN_WIDTH + "x" + WindowSize.MIN_HEIGHT + ": opened at " + openWidth + "x" + openHeight + ".");
        try { Raylib.InitWindow(openWidth, openHeight, Title); }
        finally { DisplayProbe.Release(); }
        if (!Raylib.IsWindowReady())
        {
            error = "No display: the window could not be opened on \"" + Environment.GetEnvironmentVariable("DISPLAY") + "\". Run with --headless to play without a window.";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowSize.MIN_WIDTH, WindowSize.MIN_HEIGHT);
        FitToMonitor(openWidth, openHeight);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
        error = "";
        return true;
    }

    /// <summary>A window larger than its monitor is made to fit it, keeping its shape, and centred on it.</summary>
    static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        (int fitWidth, int fitHeight) = WindowSize.FitToScreen(width, height, screenWidth, screenHeight);
        if ((fitWidth, fitHeight) == (width, height)) return;
        Raylib.SetWindowSize(fitWidth, fitHeight);
        NVector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (screenWidth - fitWidth) / 2), (int)origin.Y + Math.Max(0, (screenHeight - fitHeight) / 2));
        Log.Info("Window size " + width + "x" + height + " does not fit the screen, " + screenWidth + "x" + screenHeight
            + ": opened at " + fitWidth + "x" + fitHeight + " (the screen less " + WindowSize.PANEL_MARGIN_WIDTH + "x"
            + WindowSize.PANEL_MARGIN_HEIGHT + " px for panels and the title bar).");
    }

    public double RealTime => clock.Elapsed.TotalSeconds;
    public int ScreenWidth => Math.Max(1, Raylib.GetScreenWidth());
    public int ScreenHeight => Math.Max(1, Raylib.GetScreenHeight());
    public float Dpi => dpi;

    /// <summary>The display's refresh rate, 60 when it does not say.</summary>
    public int RefreshRate
    {
        get
        {
            int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            return hz > 0 ? hz : 60;
        }
    }

    /// <summary>
    /// Holds the next frame until <paramref name="due"/> (seconds of <see cref="RealTime"/>), reading the window's
    /// events about every millisecond meanwhile. A key or button going down or up, or the window being closed,
    /// ends the wait at once, so the frame that answers a press runs a millisecond after it, not when its turn comes.
    /// </summary>
    public void WaitForFrame(double due)
    {
        while (!input.HasEdges && !CloseRequested && RealTime < due)
        {
            Thread.Sleep(1);
            double time = RealTime;
            Raylib.PollInputEvents();
            Capture(time);
        }
    }

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => closed || input.CloseRequested || Raylib.WindowShouldClose();

    /// <summary>Frames drawn so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Called once, right after the first picture reached the window.</summary>
    public Action? FirstFrameShown { get; set; }

    public int WindowHeight => ScreenHeight;

    public void PollInput(InputFrame frame)
    {
        // A script owns finger 0 while its button is down; the real mouse waits until it lets go.
        bool scriptFinger = scriptTouches.Count > 0 || scriptPointerDown;
        input.Drain(frame, scriptFinger);
        bool toggle = frame.keysPressed.Contains(KeyCode.F11);
        for (int i = 0; i < scriptKeys.Count; i++) toggle |= scriptKeys[i].key == KeyCode.F11 && scriptKeys[i].down && !scriptHeld.Contains(KeyCode.F11);
        if (toggle)
        {
            Raylib.ToggleBorderlessWindowed();
            dpi = MeasureDpi();
        }
        frame.mousePresent = Raylib.IsCursorOnScreen() || input.FingerDown;
        frame.mousePosition = input.Mouse;
        if (scriptFinger)
        {
            frame.touches.AddRange(scriptTouches);
            scriptTouches.Clear();
            if (scriptPointerDown) frame.mousePosition = lastMouse;
            frame.mousePresent = true;
        }
        frame.focused = Raylib.IsWindowFocused();
        double now = clock.Elapsed.TotalSeconds;
        for (int i = 0; i < scriptKeys.Count; i++)
        {
            (KeyCode key, bool down) = scriptKeys[i];
            if (down) { if (!scriptHeld.Add(key)) continue; frame.keysPressed.Add(key); }
            else if (scriptHeld.Remove(key)) frame.keysReleased.Add(key);
            else continue;
            frame.keyEvents.Add(new KeyEvent(key, down, now));
        }
        scriptKeys.Clear();
        foreach (KeyCode k in scriptHeld) frame.keysDown.Add(k);
    }

    /// <summary>Reads what the window shows after a poll of its events (the one raylib runs after each picture, or one of the waits').</summary>
    void Capture(double time)
    {
        poll.time = time;
        for (int i = 0; i < KeyMap.Keys.Length; i++) poll.keys[i] = Raylib.IsKeyDown(KeyMap.Keys[i].key);
        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < KeyMap.PadButtons.Length; i++)
            poll.keys[KeyMap.Keys.Length + i] = pad && Raylib.IsGamepadButtonDown(0, KeyMap.PadButtons[i].button);
        poll.queued.Clear();
        for (KeyboardKey queued = (KeyboardKey)Raylib.GetKeyPressed(); queued != KeyboardKey.Null; queued = (KeyboardKey)Raylib.GetKeyPressed())
            poll.queued.Add(KeyMap.CodeOf(queued));
        for (int i = 0; i < KeyMap.MouseButtons.Length; i++) poll.buttons[i] = Raylib.IsMouseButtonDown(KeyMap.MouseButtons[i].button);
        NVector2 m = Raylib.GetMousePosition();
        poll.mouse = new VVector2(m.X, ScreenHeight - m.Y);
        NVector2 wheel = Raylib.GetMouseWheelMoveV();
        poll.wheel = new VVector2(wheel.X, wheel.Y);
        poll.closeRequested = Raylib.WindowShouldClose();
        input.Add(poll);
    }

    public void Touch(VVector2 windowPosition, TouchPhase phase)
    {
        // The script takes finger 0 from a held real button.
        if (phase == TouchPhase.Began && input.ReleaseFinger(out VVector2 held)) scriptTouches.Add(new Touch(0, held, TouchPhase.Ended));
        scriptTouches.Add(new Touch(0, windowPosition, phase));
        if (phase == TouchPhase.Began) scriptPointerDown = true;
        else if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled) scriptPointerDown = false;
        lastMouse = windowPosition;
    }

    /// <summary>The sound card; null when no device opens (no sound server), and the game runs silent.</summary>
    public IAudioOutput? CreateAudioOutput(int sampleRate) => RaylibAudioOutput.TryOpen(sampleRate);

    public IAudioOutput? ReopenAudioOutput(int sampleRate) => RaylibAudioOutput.TryOpen(sampleRate, quiet: true);

    public void Key(KeyCode key, bool down) => scriptKeys.Add((key, down));

    public void Screenshot(string file) => pendingShots.Add(file);

    public void Present(DrawList drawList)
    {
        Raylib.BeginDrawing();
        renderer.Draw(drawList, ScreenWidth, ScreenHeight);
        if (pendingShots.Count > 0) SaveScreenshots();
        Raylib.EndDrawing();
        Capture(RealTime);
        PresentedFrames++;
        if (PresentedFrames == 1) FirstFrameShown?.Invoke();
    }

    void SaveScreenshots()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        for (int i = 0; i < pendingShots.Count; i++)
        {
            string file = pendingShots[i];
            bool saved = false;
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                saved = Raylib.ExportImage(image, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screenshot \"" + file + "\" could not be saved: " + e.Message);
                continue;
            }
            if (saved) Log.Info("Screenshot saved: \"" + file + "\" (" + image.Width + "x" + image.Height + ", frame " + (PresentedFrames + 1) + ").");
            else Log.Error("Screenshot \"" + file + "\" could not be saved (use a .png file name).");
        }
        Raylib.UnloadImage(image);
        pendingShots.Clear();
    }

    /// <summary>The monitor's density from its physical size; 0 when it does not say, so the game's own fallback applies.</summary>
    static float MeasureDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return WindowSize.Dpi(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor));
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
