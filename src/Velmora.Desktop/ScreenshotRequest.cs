using System.Globalization;

namespace Velmora.Desktop;

/// <summary>A picture of frame <see cref="Frame"/> (1 is the first frame drawn) saved to <see cref="File"/>.</summary>
public readonly record struct ScreenshotRequest(string File, int Frame)
{
    /// <summary>Reads "FILE@FRAME", splitting at the last '@' so a file name may hold one.</summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string error)
    {
        bool ok = TryParseAt(text, "--screenshot", "shot.png@120", out string file, out int frame, out error);
        request = ok ? new ScreenshotRequest(file, frame) : default;
        return ok;
    }

    /// <summary>"FILE@FRAME" for the option <paramref name="option"/>; frames count from 1.</summary>
    internal static bool TryParseAt(string text, string option, string example, out string file, out int frame, out string error)
    {
        file = "";
        frame = 0;
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            error = option + " expects FILE@FRAME (like " + example + "), got \"" + text + "\"";
            return false;
        }
        string number = text[(at + 1)..];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
        {
            error = option + " frame \"" + number + "\" is not a frame number (1 or more)";
            return false;
        }
        file = text[..at];
        error = "";
        return true;
    }
}
