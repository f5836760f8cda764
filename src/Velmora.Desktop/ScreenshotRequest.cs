using System.Globalization;

namespace Velmora.Desktop;

/// <summary>A picture of frame <see cref="Frame"/> (1 is the first frame drawn) saved to <see cref="File"/>.</summary>
public readonly record struct ScreenshotRequest(string File, int Frame)
{
    /// <summary>Reads "FILE@FRAME", splitting at the last '@' so a file name may hold one.</summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string error)
    {
        request = default;
        int at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1)
        {
            error = "--screenshot expects FILE@FRAME (like shot.png@120), got \"" + text + "\"";
            return false;
        }
        string number = text[(at + 1)..];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            error = "--screenshot frame \"" + number + "\" is not a frame number (1 or more)";
            return false;
        }
        request = new ScreenshotRequest(text[..at], frame);
        error = "";
        return true;
    }
}
