namespace Velmora.Desktop;

/// <summary>The object tree of frame <see cref="Frame"/> (1 is the first) written as JSON to <see cref="File"/>.</summary>
public readonly record struct DumpRequest(string File, int Frame)
{
    public static bool TryParse(string text, out DumpRequest request, out string error)
    {
        bool ok = ScreenshotRequest.TryParseAt(text, "--dump", "tree.json@120", out string file, out int frame, out error);
        request = ok ? new DumpRequest(file, frame) : default;
        return ok;
    }
}
