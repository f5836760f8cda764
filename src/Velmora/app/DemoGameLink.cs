namespace Velmora.Guitar;

/// <summary>
/// Where the simulator leaves the name of the scene to come back to when it opens the rhythm game.
/// The game's progress manager keeps that name as its own; it points <see cref="Read"/> and
/// <see cref="Write"/> at it, and until it does the name is kept here.
/// </summary>
public static class DemoGameLink
{
    static string baseSceneName = "";

    public static Func<string?>? Read { get; set; }
    public static Action<string>? Write { get; set; }

    /// <summary>A new engine starts without the last run's way back (and without a progress manager to ask).</summary>
    internal static void ResetStatics()
    {
        baseSceneName = "";
        Read = null;
        Write = null;
    }

    public static string BaseSceneName
    {
        get => Read?.Invoke() ?? baseSceneName;
        set
        {
            baseSceneName = value;
            Write?.Invoke(value);
        }
    }
}
