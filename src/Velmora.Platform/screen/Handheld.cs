namespace Velmora.Platform;

/// <summary>Phone-only device features. A desktop cannot vibrate: the call is counted so tests can observe it.</summary>
public static class Handheld
{
    /// <summary>How many times <see cref="Vibrate"/> was called since the engine booted.</summary>
    public static int vibrationCount { get; private set; }

    public static void Vibrate() => vibrationCount++;

    internal static void Reset() => vibrationCount = 0;
}
