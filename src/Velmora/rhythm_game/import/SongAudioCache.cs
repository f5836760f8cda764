using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Velmora.Content;
using Velmora.Platform;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// The rendered sound of imported songs in the data folder's cache ("cache/songs"), one file per song
/// and bass part, named by the MIDI file's content hash, so a second start plays at once and an edited
/// file is rendered anew. Samples are kept as 16-bit PCM under a checksum; a damaged file is rendered again.
/// </summary>
public static class SongAudioCache
{
    /// <summary>Raised when the instruments or the mix change, so older renders are never played.</summary>
    public const int RENDER_VERSION = 1;
    public const string FOLDER = "songs";

    const uint MAGIC = 0x474E5356; // "VSNG"
    const int HEADER_BYTES = 32;
    static int failureLogged;

    /// <summary>The cache folder, or none when the program keeps no disk cache.</summary>
    public static string? Folder => GeneratedContent.CacheDirectory is { } root ? Path.Combine(root, FOLDER) : null;

    /// <summary>The cache key of a song's sound: its content, the part the bass plays and the sound of the band.</summary>
    public static string Key(string hash, string partId, string band) =>
        hash + "-" + partId.Replace(':', '_') + "-" + band + "-r" + RENDER_VERSION;

    public static string? FileFor(string key) => Folder is { } folder ? Path.Combine(folder, key + ".pcm") : null;

    public static bool Exists(string key) => FileFor(key) is { } file && File.Exists(file);

    /// <summary>Reads the song's sound; false when it is not cached or its file does not check out.</summary>
    public static bool TryRead(string key, out SongAudio? audio)
    {
        audio = null;
        string? file = FileFor(key);
        if (file is null || !File.Exists(file)) return false;
        try
        {
            byte[] bytes = File.ReadAllBytes(file);
            if (bytes.Length < HEADER_BYTES) return false;
            ReadOnlySpan<byte> h = bytes;
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) != MAGIC || BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != RENDER_VERSION) return false;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
            int frames = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(h[16..]);
            if (rate <= 0 || frames < 0 || (long)frames * 3 * 2 != bytes.Length - HEADER_BYTES) return false;
            ReadOnlySpan<byte> body = h[HEADER_BYTES..];
            if (CacheFile.Checksum(body) != checksum) return false;
            ReadOnlySpan<short> samples = MemoryMarshal.Cast<byte, short>(body);
            var backing = new float[frames * 2];
            var bass = new float[frames];
            const float scale = 1f / 32767f;
            for (int f = 0; f < frames; f++)
            {
                backing[2 * f] = samples[3 * f] * scale;
                backing[2 * f + 1] = samples[3 * f + 1] * scale;
                bass[f] = samples[3 * f + 2] * scale;
            }
            audio = new SongAudio(backing, bass, rate);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps the song's sound for the next start; a failure to write is logged once and costs only a render.</summary>
    public static void Write(string key, SongAudio audio)
    {
        string? file = FileFor(key);
        if (file is null) return;
        int frames = audio.Frames;
        var body = new byte[frames * 3 * 2];
        Span<short> samples = MemoryMarshal.Cast<byte, short>(body.AsSpan());
        for (int f = 0; f < frames; f++)
        {
            samples[3 * f] = ToShort(audio.Backing[2 * f]);
            samples[3 * f + 1] = ToShort(audio.Backing[2 * f + 1]);
            samples[3 * f + 2] = ToShort(audio.Bass[f]);
        }
        var header = new byte[HEADER_BYTES];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), RENDER_VERSION);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), audio.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), frames);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), CacheFile.Checksum(body));
        CacheFile.WriteWhole(file, header, body, durable: false, () => { }, ref failureLogged, "songs' sound cache");
    }

    static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);

    internal static void ResetStatics() => failureLogged = 0;
}
