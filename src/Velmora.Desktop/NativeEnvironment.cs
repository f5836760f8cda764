using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// The process environment as native libraries read it. .NET keeps its own copy on Unix, so a variable
/// meant for a native library (the sound server's client) has to be set through the C library.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    /// <summary>
    /// Sets <paramref name="name"/> for native code unless the user set it; returns true when it did, so the
    /// caller can take it away again with <see cref="Remove"/>.
    /// </summary>
    public static bool SetIfMissing(string name, string value)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(name) is not null) return false;
        try { return SetEnv(name, value, 0) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static void Remove(string name)
    {
        try { UnsetEnv(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
