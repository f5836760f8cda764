using System.Text;

namespace Velmora.Platform;

/// <summary>A shipped data file: its bytes, and its text when it is text.</summary>
public sealed class TextAsset : Object
{
    readonly byte[] data;
    string? decoded;

    public TextAsset(string name, byte[] data) { this.name = name; this.data = data; }
    public TextAsset(string name, string text) { this.name = name; decoded = text; data = Encoding.UTF8.GetBytes(text); }

    public byte[] bytes => data;

    /// <summary>The text, decoded by its byte-order mark (UTF-8 without one).</summary>
    public string text => decoded ??= Decode(data);

    static string Decode(byte[] d)
    {
        using var reader = new StreamReader(new MemoryStream(d), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
