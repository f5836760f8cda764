using System.Globalization;

namespace Velmora.Desktop;

/// <summary>
/// The window a command line asks for, read at a glance before the command line is parsed, so the window can
/// start opening at once. Only a command line made of the play command's known options, each once (pictures and
/// dumps may repeat), with well-formed values, gets one; anything else (help, a subcommand, the "=" form, an
/// unknown word) is left to the parser. A glance the parser does not confirm costs a window opened for nothing,
/// never a wrong run: the parsed options are compared with <see cref="Matches"/> before the window is used.
/// <see cref="DataDir"/> is the data folder as given (not checked), for what may start before the parse.
/// </summary>
public readonly record struct WindowRequest(int Width, int Height, bool Fullscreen, bool Vsync, string? DataDir)
{
    // The flags first, then the options that take a value.
    static readonly string[] Names =
        ["--fullscreen", "--mute", "--fps", "--autoplay", "--unpaced", "--scene", "--size", "--data-dir", "--frames", "--script", "--screenshot", "--dump", "--audio-out"];
    const int FirstValued = 5;

    /// <summary>The window of a plain windowed run; null when the command line is anything else.</summary>
    public static WindowRequest? Sniff(IReadOnlyList<string> args)
    {
        int width = LaunchOptions.DefaultWidth, height = LaunchOptions.DefaultHeight;
        bool fullscreen = false, unpaced = false;
        string? dataDir = null;
        int seen = 0;
        for (int i = 0; i < args.Count; i++)
        {
            int k = Array.IndexOf(Names, args[i]);
            if (k < 0) return null;
            string name = Names[k];
            if ((seen & (1 << k)) != 0 && name is not ("--screenshot" or "--dump")) return null;
            seen |= 1 << k;
            if (k < FirstValued)
            {
                fullscreen |= name == "--fullscreen";
                unpaced |= name == "--unpaced";
                continue;
            }
            if (i + 1 >= args.Count) return null;
            string value = args[++i];
            if (value.Length == 0 || value[0] == '-') return null;
            bool wellFormed = name switch
            {
                "--size" => VelmoraCommand.TryParseSize(value, out width, out height),
                "--frames" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1,
                "--screenshot" => ScreenshotRequest.TryParse(value, out _, out _),
                "--dump" => DumpRequest.TryParse(value, out _, out _),
                _ => value.Trim().Length > 0,
            };
            if (!wellFormed) return null;
            if (name == "--data-dir") dataDir = value;
        }
        return new WindowRequest(width, height, fullscreen, !unpaced, dataDir);
    }

    /// <summary>True when <paramref name="options"/> open this very window.</summary>
    public bool Matches(LaunchOptions options) =>
        !options.Headless && options.Width == Width && options.Height == Height && options.Fullscreen == Fullscreen && options.Unpaced != Vsync;
}
