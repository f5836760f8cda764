using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests;

/// <summary>
/// Boots a fresh engine on the headless platform with a temporary data folder and an in-memory log.
/// Dispose tears it down and deletes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    public HeadlessPlatform Platform { get; }
    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataFolder { get; }
    public RuntimeOptions Options { get; }

    /// <summary>The headless audio output: pull frames with Render(n), read the mix from Captured.</summary>
    public OfflineAudioOutput Audio => (OfflineAudioOutput)AudioEngine.Current.Output!;

    public TestHost(int width = 1280, int height = 720, string? dataFolder = null, bool rethrow = true, Action<RuntimeOptions>? configure = null)
        : this(width, height, dataFolder, rethrow, h =>
        {
            var options = new RuntimeOptions
            {
                AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
                DataFolder = h.DataFolder,
                OverrideFolder = Path.Combine(h.DataFolder, "overrides"),
                KeepMix = true,
            };
            configure?.Invoke(options);
            VelmoraApp.Install();
            return Runtime.Start(h.Platform, options);
        })
    {
    }

    TestHost(int width, int height, string? dataFolder, bool rethrow, Func<TestHost, Engine> boot)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Velmora.Platform.Log.ClearSinks();
        Velmora.Platform.Log.AddSink(Log);
        GameRandom.Seed(12345);
        Platform = new HeadlessPlatform(width, height);
        Engine = boot(this);
        Options = Runtime.Options;
        Engine.RethrowExceptions = rethrow;
    }

    /// <summary>
    /// Starts the program's way, as <c>velmora --headless --scene NAME</c> does: the program's own start
    /// (<see cref="GameStart"/>) with the command line's options, on the headless platform with the mix kept.
    /// Nothing of the game is wired here; only the window and the sound device are stood in for.
    /// </summary>
    /// <param name="scene">the scene opened first, as <c>--scene</c> names it; null opens the program's default</param>
    /// <param name="beforeStart">runs with the data folder before the program starts (what an earlier run left there)</param>
    /// <param name="speed">the practice speed in percent, as <c>--speed</c> gives it</param>
    /// <param name="song">the song, as <c>--song</c> names it</param>
    public static TestHost StartProgram(string? scene, bool autoplay = false, int width = 1280, int height = 720,
        string? dataFolder = null, Action<string>? beforeStart = null, int? speed = null, string? song = null)
    {
        var host = new TestHost(width, height, dataFolder, rethrow: true, h =>
        {
            beforeStart?.Invoke(h.DataFolder);
            h.Launch = new LaunchOptions
            {
                Scene = scene,
                Width = width,
                Height = height,
                Headless = true,
                DataDir = h.DataFolder,
                Autoplay = autoplay,
                Speed = speed,
                Song = song,
                KeepMix = true,
            };
            return GameStart.Boot(h.Platform, h.Launch);
        });
        var error = new StringWriter();
        if (!GameStart.OpenFirstScene(host.Launch!, error))
        {
            host.Dispose();
            throw new InvalidOperationException("the program refused the start: " + error);
        }
        return host;
    }

    /// <summary>The command line's options of a <see cref="StartProgram"/> start; null for a bare engine.</summary>
    public LaunchOptions? Launch { get; private set; }

    /// <summary>Runs frames of <paramref name="dt"/> seconds (1/60 by default).</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            // The program's own headless frame where the step is the program's.
            if (dt == DesktopRunner.HeadlessFrameTime) GameStart.HeadlessFrame(Platform, Engine);
            else
            {
                Platform.AdvanceClock(dt);
                Engine.Frame(dt);
            }
        }
    }

    /// <summary>Runs frames until the given game-independent seconds have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / dt - 1e-4f)), dt);

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    readonly Dictionary<int, Vector2> fingers = new();

    /// <summary>View pixels of a world point through the main camera.</summary>
    public Vector2 WorldToScreen(Vector3 world) => Camera.main is Camera c ? c.WorldToScreenPoint(world) : world;

    /// <summary>The world point (on the plane z = <paramref name="worldZ"/>) under view pixels, through the main camera.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float worldZ = 0f) => Physics2D.ScreenToWorld(screen, worldZ);

    /// <summary>Sends one touch event at view pixels and runs a frame.</summary>
    public void TouchScreen(int finger, Vector2 screen, TouchPhase phase, float dt = 1f / 60f)
    {
        if (phase == TouchPhase.Ended || phase == TouchPhase.Canceled) fingers.Remove(finger); else fingers[finger] = screen;
        Platform.QueueViewTouch(finger, screen, phase);
        Step(1, dt);
    }

    /// <summary>Puts a finger down on a world point and runs a frame.</summary>
    public void Press(Vector2 world, int finger = 0) => TouchScreen(finger, WorldToScreen(world), TouchPhase.Began);

    /// <summary>Moves a finger that is down to a world point and runs a frame.</summary>
    public void MoveTo(Vector2 world, int finger = 0) => TouchScreen(finger, WorldToScreen(world), TouchPhase.Moved);

    /// <summary>Lifts a finger at a world point and runs a frame.</summary>
    public void Release(Vector2 world, int finger = 0) => TouchScreen(finger, WorldToScreen(world), TouchPhase.Ended);

    /// <summary>Lifts a finger where it last was and runs a frame.</summary>
    public void Release(int finger = 0) => TouchScreen(finger, fingers.TryGetValue(finger, out Vector2 p) ? p : Vector2.zero, TouchPhase.Ended);

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal frames to <paramref name="to"/>
    /// (world points) and, unless told otherwise, lifts there: steps + 2 frames.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int finger = 0, bool release = true)
    {
        Press(from, finger);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.LerpUnclamped(from, to, (float)i / steps), finger);
        if (release) Release(to, finger);
    }

    /// <summary>Puts a finger down on a world point and lifts it there on the next frame.</summary>
    public void Tap(Vector2 world, int finger = 0)
    {
        Press(world, finger);
        Release(world, finger);
    }

    /// <summary>Presses and releases a key over two frames (the release frame is when the back key acts).</summary>
    public void TapKey(KeyCode key)
    {
        Platform.QueueKey(key, true);
        Step();
        Platform.QueueKey(key, false);
        Step();
    }

    /// <summary>A main camera (tagged "MainCamera") at z = −10 with the given half height.</summary>
    public Camera AddMainCamera(float orthographicSize = 5f, Vector2 position = default)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(position.x, position.y, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        return cam;
    }

    public void Dispose()
    {
        Engine.Stop();
        // The command line's switch is the process's; the next test starts without it.
        Velmora.GuitarGame.Game.GameAutoPlayer.Enabled = false;
        Velmora.Platform.Log.RemoveSink(Log);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
