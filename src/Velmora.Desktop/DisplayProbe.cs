using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Finds out before the window library starts whether there is a display to open a window on. On Linux
/// the window library speaks X11 only and crashes on a display it cannot reach, so the X server is
/// asked first through libX11; a Wayland session without DISPLAY (no XWayland) has none to offer.
/// </summary>
public static class DisplayProbe
{
    const string Advice = " Run with --headless to play without a window.";

    /// <summary>Null when a window can open; otherwise the "No display" message to show.</summary>
    public static string? Check() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Check(Environment.GetEnvironmentVariable, CanOpenX11) : null;

    /// <summary>The same, with the environment and the X11 connection test given (for tests).</summary>
    public static string? Check(Func<string, string?> environment, Func<string, bool?> canOpenX11)
    {
        string? display = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "No display: DISPLAY is not set, so the window cannot open." + Advice
                : "No display: only the Wayland display \"" + wayland + "\" is set and the window needs X11 (DISPLAY, as XWayland gives it), so the window cannot open." + Advice;
        }
        return canOpenX11(display) switch
        {
            true => null,
            false => "No display: the X display \"" + display + "\" cannot be reached, so the window cannot open." + Advice,
            null => "No display: libX11 cannot be loaded, so the window cannot open on \"" + display + "\"." + Advice,
        };
    }

    static IntPtr held;

    /// <summary>How long an X server may take to answer; a remote one that never does is no display.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(5);

    /// <summary>
    /// True when the X server answers, false when it does not, null without libX11. The connection stays
    /// open until <see cref="Release"/>: a server whose last client leaves resets (as Xvfb does) and would
    /// turn the window library away in that moment.
    /// </summary>
    public static bool? CanOpenX11(string display) => CanOpenX11(display, AnswerTime);

    /// <summary>The same, giving up after <paramref name="wait"/> (the attempt is left to end on its own).</summary>
    public static bool? CanOpenX11(string display, TimeSpan wait)
    {
        bool? answer = false;
        IntPtr connection = IntPtr.Zero;
        var attempt = new Thread(() =>
        {
            try
            {
                connection = XOpenDisplay(display);
                answer = connection != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                answer = null;
            }
        }) { IsBackground = true, Name = "X display probe" };
        attempt.Start();
        if (!attempt.Join(wait)) return false;
        if (answer == true)
        {
            Release();
            held = connection;
        }
        return answer;
    }

    /// <summary>Closes the probe's connection; call once the window holds its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    /// <summary>
    /// The default screen's size in pixels and its dpi as the X server tells them, through the probe's connection
    /// (call after a <see cref="Check"/> that found a display, before <see cref="Release"/>); false without one.
    /// The window library may measure the monitor's dpi otherwise: this is a forecast.
    /// </summary>
    public static bool TryHeldScreen(out int width, out int height, out float dpi)
    {
        width = height = 0;
        dpi = 0f;
        if (held == IntPtr.Zero) return false;
        try
        {
            int screen = XDefaultScreen(held);
            width = XDisplayWidth(held, screen);
            height = XDisplayHeight(held, screen);
            dpi = WindowSize.Dpi(width, XDisplayWidthMM(held, screen));
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayHeight(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern int XDisplayWidthMM(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
