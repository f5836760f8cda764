using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// When a PulseAudio server dies under a playing stream, the sound library's device thread can stay asleep in
/// the server's event loop for good, and closing the device waits for that thread forever. A signal the runtime
/// handles (SIGCONT: harmless to a running process) wakes it; it then sees the device is closing and ends. The
/// device threads are the ones the opening call started (named after the caller). Linux only; elsewhere nothing.
/// </summary>
internal static partial class SoundThreadNudge
{
    const int SIGCONT = 18;

    [LibraryImport("libc", EntryPoint = "tgkill")]
    private static partial int TgKill(int pid, int tid, int signal);

    /// <summary>The threads of the process now, with their names.</summary>
    public static Dictionary<int, string> Threads()
    {
        var threads = new Dictionary<int, string>();
        if (!OperatingSystem.IsLinux()) return threads;
        try
        {
            foreach (string dir in Directory.EnumerateDirectories("/proc/self/task"))
            {
                if (!int.TryParse(Path.GetFileName(dir), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int tid)) continue;
                threads[tid] = Name(tid) ?? "";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return threads;
    }

    static string? Name(int tid)
    {
        try { return File.ReadAllText("/proc/self/task/" + tid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/comm").TrimEnd('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The threads started since <paramref name="before"/> that carry the calling thread's name: the device's.</summary>
    public static List<(int tid, string name)> StartedSince(Dictionary<int, string> before)
    {
        var started = new List<(int, string)>();
        if (!OperatingSystem.IsLinux()) return started;
        string? mine = null;
        try { mine = File.ReadAllText("/proc/thread-self/comm").TrimEnd('\n'); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach ((int tid, string name) in Threads())
        {
            if (!before.ContainsKey(tid) && name == mine) started.Add((tid, name));
        }
        return started;
    }

    /// <summary>Runs <paramref name="close"/>, waking the device's threads while it waits; false when it still did not end.</summary>
    public static bool Close(Action close, List<(int tid, string name)> deviceThreads, double seconds = 3.0)
    {
        var closing = new Thread(() =>
        {
            try { close(); }
            catch (Exception) { }
        }) { IsBackground = true, Name = "Audio device close" };
        closing.Start();
        if (closing.Join(200)) return true;
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            foreach ((int tid, string name) in deviceThreads)
            {
                // Only a thread still there under its name: a number is never signalled after it was given to another.
                if (Name(tid) != name) continue;
                try { TgKill(Environment.ProcessId, tid, SIGCONT); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return closing.Join(TimeSpan.FromSeconds(seconds)); }
            }
            if (closing.Join(100)) return true;
        }
        return false;
    }
}
