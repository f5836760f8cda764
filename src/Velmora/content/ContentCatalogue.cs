namespace Velmora.Content;

/// <summary>Every clip and file beyond the note packages, by path.</summary>
internal static class ContentCatalogue
{
    public static void Register(Action<string, Func<GeneratedClip>> addClip, Action<string, Func<byte[]>> addBinary)
    {
    }
}
