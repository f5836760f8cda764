using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// The C heap of the process. With its default, glibc gives each of the many threads here (the software
/// rasterizer's, the sound library's, the runtime's) an arena of its own and hands freed memory back to none of
/// them, so a long run under steady input grows though nothing is kept (the managed heap stays flat). Measured in
/// Solo mode under an input storm: 2.3 MB/min with the default against 0.3 with two arenas in one pair of runs,
/// 0.9 against 0.65 in another run side by side; idle in the riff player, 0.12 against 0.06 MB/min, 25 MB lower.
/// </summary>
internal static partial class NativeMemory
{
    // mallopt's M_ARENA_MAX.
    const int ArenaMax = -8;
    const int Arenas = 2;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>First thing at start, before the threads it is for exist; a MALLOC_ARENA_MAX the user set wins.</summary>
    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") is not null) return;
        try { MallOpt(ArenaMax, Arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
