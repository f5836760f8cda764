namespace Velmora.Platform;

/// <summary>The frame clocks: game time (scaled) and real time.</summary>
public static class Time
{
    static float scale = 1f;

    /// <summary>Game seconds of the last frame (scaled by <see cref="timeScale"/>).</summary>
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since start-up, at the start of this frame.</summary>
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since start-up, read now from the platform clock.</summary>
    public static float realtimeSinceStartup => (float)Engine.Current.RealTime;
    public static double realtimeSinceStartupAsDouble => Engine.Current.RealTime;
    public static int frameCount { get; internal set; }
    /// <summary>The longest frame the game clock takes; longer frames (a debugger stop, a load) are cut.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        scale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        maximumDeltaTime = 1f / 3f;
    }

    internal static void Advance(float realDelta)
    {
        float dt = realDelta > maximumDeltaTime ? maximumDeltaTime : realDelta < 0 ? 0 : realDelta;
        unscaledDeltaTime = dt;
        deltaTime = dt * scale;
        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}
