using System.Reflection;

namespace Velmora.Platform;

/// <summary>The running application: links, frame rate, platform identity, quitting.</summary>
public static class Application
{
    static readonly List<string> opened = new();

    /// <summary>
    /// Opens an http or https link. The desktop sets this to its system opener; without it the link is
    /// only recorded in <see cref="openedUrls"/>.
    /// </summary>
    public static Action<string>? urlOpener { get; set; }

    /// <summary>Links that <see cref="OpenURL"/> accepted since the engine booted.</summary>
    public static IReadOnlyList<string> openedUrls => opened;

    /// <summary>Opens a web link; anything but an absolute http or https address is refused and logged.</summary>
    public static bool OpenURL(string? url)
    {
        if (WebLink(url) is not Uri uri)
        {
            Log.Error("URL refused: \"" + (url ?? "") + "\"");
            return false;
        }
        // The opener gets the address as parsed and checked, in its escaped absolute form, never the text as given.
        string link = uri.AbsoluteUri;
        opened.Add(link);
        try { urlOpener?.Invoke(link); }
        catch (Exception e) { Log.Error("Opening URL \"" + link + "\" failed: " + e.Message); return false; }
        return true;
    }

    static Uri? WebLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return null;
        for (int i = 0; i < url.Length; i++) if (char.IsControl(url[i]) || char.IsWhiteSpace(url[i])) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return null;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0 ? uri : null;
    }

    /// <summary>Whether the window has the focus; the platform reports it at the start of each frame.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new value when the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged;

    internal static void SetFocused(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    /// <summary>Frames per second the platform aims for; −1 means the display's rate.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => false;

    /// <summary>The program's one version, set for every project of the build; the credits and --version show it.</summary>
    public static string version { get; set; } = BuildVersion();

    static string BuildVersion()
    {
        string? v = typeof(Application).Assembly.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrEmpty(v) ? "0.0.0" : v;
    }

    /// <summary>The folder of the user's data (the key-value store's folder).</summary>
    public static string persistentDataPath => KeyValueStore.Folder;

    /// <summary>True once <see cref="Quit"/> was called; the desktop closes its window on <see cref="quitHandler"/>.</summary>
    public static bool quitRequested { get; private set; }
    public static Action? quitHandler { get; set; }

    public static void Quit()
    {
        quitRequested = true;
        quitHandler?.Invoke();
    }

    internal static void Reset()
    {
        opened.Clear();
        targetFrameRate = -1;
        quitRequested = false;
        isFocused = true;
        focusChanged = null;
    }
}
