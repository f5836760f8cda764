using System.Globalization;

namespace Velmora.Utils;

/// <summary>
/// The frame-rate read-out text, "16.7 ms (60 fps)". Texts are kept by their rounded values, so a steady
/// frame rate shows without making a new string each frame.
/// </summary>
public static class FpsText
{
    const int MAX_CACHED = 1024;
    static readonly Dictionary<long, string> cache = new();

    /// <summary>
    /// One frame of the read-out's exponential average of the unscaled frame time; false (values kept)
    /// while the game is paused or before any time has passed.
    /// </summary>
    public static bool Advance(ref float deltaTime, ref float msec, ref float fps)
    {
        if (Velmora.Platform.Time.timeScale <= 0f) return false;
        deltaTime += (Velmora.Platform.Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (deltaTime <= 0f) return false;
        msec = deltaTime * 1000f;
        fps = 1f / deltaTime;
        return true;
    }

    public static string Format(float msec, float fps)
    {
        long tenths = (long)MathF.Round(msec * 10f, MidpointRounding.AwayFromZero);
        long whole = (long)MathF.Round(fps, MidpointRounding.AwayFromZero);
        long key = (tenths << 32) ^ (whole & 0xFFFFFFFFL);
        if (cache.TryGetValue(key, out string? text)) return text;
        if (cache.Count >= MAX_CACHED) cache.Clear();
        text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
        cache[key] = text;
        return text;
    }
}
