using System.Runtime.InteropServices;

namespace Velmora.Platform;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    static int? memoryOverride;

    /// <summary>
    /// Memory in megabytes: the physical memory (or the container's limit) that the runtime reports.
    /// Tests set it to play a small device; <see cref="ResetOverrides"/> restores the real value.
    /// </summary>
    public static int systemMemorySize
    {
        get
        {
            if (memoryOverride is int m) return m;
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 0;
        }
        set => memoryOverride = value;
    }

    public static string operatingSystem => RuntimeInformation.OSDescription;
    public static int processorCount => Environment.ProcessorCount;
    public static string deviceModel => RuntimeInformation.OSArchitecture + " " + RuntimeInformation.FrameworkDescription;
    public static DeviceType deviceType => DeviceType.Desktop;

    public static void ResetOverrides() => memoryOverride = null;
}
