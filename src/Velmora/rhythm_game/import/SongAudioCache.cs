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
    public const int RENDER_VERSION = 2;
    public const string FOLDER = "songs";

    const uint MAGIC = 0x474E5356; // "VSNG"
    const int HEADER_BYTES = 32;
    const int FRAME_BYTES = 3 * 2;
    // A multiple of 8 bytes of samples, so the checksum runs over the pieces as over the whole.
    const int CHUNK_FRAMES = 1 << 16;
    const ulong FNV_OFFSET = 1469598103934665603UL, FNV_PRIME = 1099511628211UL;
    static int failureLogged;

    /// <summary>The cache folder, or none when the program keeps no disk cache.</summary>
    public static string? Folder => GeneratedContent.CacheDirectory is { } root ? Path.Combine(root, FOLDER) : null;

    /// <summary>The cache key of a song's sound: its content, the part the bass plays, the sound of the band and the speed (in percent) it is played at.</summary>
    public static string Key(string hash, string partId, string band, int percent = 100) =>
        hash + "-" + partId.Replace(':', '_') + "-" + band + "-r" + RENDER_VERSION
        + (percent == 100 ? "" : "-s" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string? FileFor(string key) => Folder is { } folder ? Path.Combine(folder, key + ".pcm") : null;

    public static bool Exists(string key) => FileFor(key) is { } file && File.Exists(file);

    /// <summary>Reads the song's sound; false when it is not cached or its file does not check out.</summary>
    public static bool TryRead(string key, out SongAudio? audio)
    {
        audio = null;
        if (!TryRead(key, wantBacking: true, wantBass: true, out float[]? backing, out float[]? bass)) return false;
        audio = new SongAudio(backing!, bass!, SongRenderer.RATE);
        return true;
    }

    /// <summary>One of the song's tracks (the band's interleaved stereo, or the bass); false when it is not cached or does not check out.</summary>
    public static bool TryReadTrack(string key, bool backing, out float[]? samples)
    {
        bool ok = TryRead(key, wantBacking: backing, wantBass: !backing, out float[]? band, out float[]? bass);
        samples = backing ? band : bass;
        return ok;
    }

    static bool TryRead(string key, bool wantBacking, bool wantBass, out float[]? backingOut, out float[]? bassOut)
    {
        backingOut = bassOut = null;
        string? file = FileFor(key);
        if (file is null || !File.Exists(file)) return false;
        try
        {
            // Read in pieces straight into the two tracks: no copy of the whole file is held on the way.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> h = stackalloc byte[HEADER_BYTES];
            if (stream.ReadAtLeast(h, HEADER_BYTES, throwOnEndOfStream: false) != HEADER_BYTES) return false;
            if (BinaryPrimitives.ReadUInt32LittleEndian(h) != MAGIC || BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != RENDER_VERSION) return false;
            int rate = BinaryPrimitives.ReadInt32LittleEndian(h[8..]);
            int frames = BinaryPrimitives.ReadInt32LittleEndian(h[12..]);
            ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(h[16..]);
            if (rate <= 0 || frames < 0 || (long)frames * FRAME_BYTES != stream.Length - HEADER_BYTES) return false;
            if (rate != SongRenderer.RATE) return false;
            float[]? backing = wantBacking ? new float[frames * 2] : null;
            float[]? bass = wantBass ? new float[frames] : null;
            var chunk = new byte[CHUNK_FRAMES * FRAME_BYTES];
            ulong hash = FNV_OFFSET;
            const float scale = 1f / 32767f;
            for (int at = 0; at < frames; at += CHUNK_FRAMES)
            {
                int count = Math.Min(CHUNK_FRAMES, frames - at);
                Span<byte> piece = chunk.AsSpan(0, count * FRAME_BYTES);
                if (stream.ReadAtLeast(piece, piece.Length, throwOnEndOfStream: false) != piece.Length) return false;
                hash = Fnv(hash, piece, last: at + count == frames);
                ReadOnlySpan<short> samples = MemoryMarshal.Cast<byte, short>(piece);
                if (backing is not null)
                    for (int f = 0; f < count; f++)
                    {
                        backing[2 * (at + f)] = samples[3 * f] * scale;
                        backing[2 * (at + f) + 1] = samples[3 * f + 1] * scale;
                    }
                if (bass is not null)
                    for (int f = 0; f < count; f++) bass[at + f] = samples[3 * f + 2] * scale;
            }
            if (hash != checksum) return false;
            backingOut = backing;
            bassOut = bass;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Drops a cache file that does not check out, so the sound is made again.</summary>
    public static void Remove(string key)
    {
        string? file = FileFor(key);
        if (file is null) return;
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Keeps the song's sound for the next start; a failure to write is logged once and costs only a render.</summary>
    public static void Write(string key, SongAudio audio)
    {
        string? file = FileFor(key);
        if (file is null) return;
        int frames = audio.Frames;
        // Written in pieces, as it is read: the checksum first over the pieces, then the pieces again into the file.
        var chunk = new byte[CHUNK_FRAMES * FRAME_BYTES];
        ulong hash = FNV_OFFSET;
        for (int at = 0; at < frames; at += CHUNK_FRAMES)
        {
            int count = Math.Min(CHUNK_FRAMES, frames - at);
            hash = Fnv(hash, Pack(audio, at, count, chunk), last: at + count == frames);
        }
        var header = new byte[HEADER_BYTES];
        BinaryPrimitives.WriteUInt32LittleEndian(header, MAGIC);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), RENDER_VERSION);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), audio.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), frames);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), hash);
        string temp = file + "." + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                for (int at = 0; at < frames; at += CHUNK_FRAMES)
                    stream.Write(Pack(audio, at, Math.Min(CHUNK_FRAMES, frames - at), chunk));
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache is an optimisation: a failure costs a render next time, and is said once.
            if (Interlocked.Exchange(ref failureLogged, 1) == 0)
                Log.Warning("Cannot write the songs' sound cache in " + Folder + ": " + e.Message);
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }

    static ReadOnlySpan<byte> Pack(SongAudio audio, int at, int count, byte[] chunk)
    {
        Span<short> samples = MemoryMarshal.Cast<byte, short>(chunk.AsSpan(0, count * FRAME_BYTES));
        for (int f = 0; f < count; f++)
        {
            samples[3 * f] = ToShort(audio.Backing[2 * (at + f)]);
            samples[3 * f + 1] = ToShort(audio.Backing[2 * (at + f) + 1]);
            samples[3 * f + 2] = ToShort(audio.Bass[at + f]);
        }
        return chunk.AsSpan(0, count * FRAME_BYTES);
    }

    /// <summary><see cref="CacheFile.Checksum"/> carried over pieces whose lengths, all but the last, are multiples of 8.</summary>
    static ulong Fnv(ulong h, ReadOnlySpan<byte> data, bool last)
    {
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            h ^= BinaryPrimitives.ReadUInt64LittleEndian(data[i..]);
            h *= FNV_PRIME;
        }
        if (last)
        {
            for (; i < data.Length; i++)
            {
                h ^= data[i];
                h *= FNV_PRIME;
            }
        }
        return h;
    }

    static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);

    internal static void ResetStatics() => failureLogged = 0;
}
