using System.Diagnostics;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>Opens the web links the game asks for in the desktop's browser, without a shell in between.</summary>
public static class SystemLinkOpener
{
    /// <summary>Starts the system's opener with the link as its one argument. Links arrive checked (http or https only).</summary>
    public static void Open(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        // A missing opener throws; the caller tells the player that no browser could open the link.
        using Process? p = Process.Start(start);
        if (p is not null) return;
        // The shell may hand the link to a browser already running; elsewhere no process means nothing opened it.
        if (OperatingSystem.IsWindows()) return;
        throw new InvalidOperationException("no program opened it");
    }
}
