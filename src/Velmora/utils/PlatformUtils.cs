using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Which kind of system the application runs on.</summary>
public static class PlatformUtils
{
    public static bool IsTizen() => false;

    public static bool IsAndroid() => Application.platform == RuntimePlatform.Android;

    public static bool IsIOS() => Application.platform == RuntimePlatform.IPhonePlayer;

    /// <summary>A development run on a desktop system: a debugger is attached.</summary>
    public static bool IsEditor() =>
        System.Diagnostics.Debugger.IsAttached &&
        Application.platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer or RuntimePlatform.LinuxPlayer;
}
