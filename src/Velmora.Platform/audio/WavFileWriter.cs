using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Velmora.Platform;

/// <summary>
/// Streams the mix to a 32-bit float WAV file as it comes, so nothing but a small buffer is held in memory.
/// The header's lengths are brought up to date about once a second of sound and on <see cref="Dispose"/>,
/// so a run that is killed still leaves a readable file. The samples start at byte <see cref="HeaderBytes"/>.
/// Write it from one thread only.
/// </summary>
public sealed class WavFileWriter : IAudioTap, IDisposable
{
    public const int HeaderBytes = 58;
    const int FormatFloat = 3;

    readonly FileStream? file;
    readonly int channels;
    readonly int sampleRate;
    readonly byte[] header = new byte[HeaderBytes];
    long framesAtLastPatch;
    bool failed;

    WavFileWriter(FileStream file, int sampleRate, int channels)
    {
        this.file = file;
        this.sampleRate = sampleRate;
        this.channels = channels;
        Path = file.Name;
        WriteHeader();
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>Closed with every frame written and the header's lengths up to date.</summary>
    public bool Complete { get; private set; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Creates (or replaces) the file; null, with the reason logged, when it cannot be written.</summary>
    public static WavFileWriter? Create(string path, int sampleRate = AudioEngine.DefaultSampleRate, int channels = 2)
    {
        try
        {
            string full = System.IO.Path.GetFullPath(path);
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new WavFileWriter(stream, sampleRate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("The sound file \"" + path + "\" cannot be written: " + e.Message);
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (failed || file is null) return;
        int frames = interleaved.Length / channels;
        if (frames == 0) return;
        try
        {
            file.Write(MemoryMarshal.AsBytes(interleaved[..(frames * channels)]));
            Frames += frames;
            if (Frames - framesAtLastPatch >= sampleRate) PatchLengths();
        }
        catch (IOException e)
        {
            failed = true;
            Log.Error("The sound file \"" + Path + "\" stopped at " + Frames + " frames: " + e.Message);
        }
    }

    void WriteHeader()
    {
        Span<byte> h = header;
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 18);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], FormatFloat);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 4));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 32);
        // A float file carries the extension size (none) and a frame count.
        BinaryPrimitives.WriteInt16LittleEndian(h[36..], 0);
        "fact"u8.CopyTo(h[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[42..], 4);
        "data"u8.CopyTo(h[50..]);
        SetLengths(h, 0, 0);
        file!.Write(h);
    }

    static void SetLengths(Span<byte> h, long dataBytes, long frames)
    {
        // A WAV file cannot say more than 4 GiB; past that the lengths stay at their largest.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        BinaryPrimitives.WriteUInt32LittleEndian(h[46..], (uint)Math.Min(frames, uint.MaxValue));
        BinaryPrimitives.WriteUInt32LittleEndian(h[54..], data);
    }

    void PatchLengths()
    {
        framesAtLastPatch = Frames;
        long end = file!.Position;
        SetLengths(header, Frames * channels * 4, Frames);
        file.Position = 0;
        file.Write(header);
        file.Position = end;
        file.Flush();
    }

    /// <summary>
    /// Brings the header of a file this writer left unfinished (the run ended before it was closed) up to
    /// the samples actually on disk; false, with the reason logged, when the file is not one of ours.
    /// </summary>
    public static bool RepairLengths(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            var h = new byte[HeaderBytes];
            if (stream.Length < HeaderBytes || stream.Read(h, 0, HeaderBytes) != HeaderBytes
                || !h.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !h.AsSpan(50, 4).SequenceEqual("data"u8))
            {
                Log.Error("The sound file \"" + path + "\" cannot be repaired: it is not a float WAV file written here.");
                return false;
            }
            int channels = Math.Max(1, (int)BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(22)));
            long frames = (stream.Length - HeaderBytes) / (channels * 4);
            SetLengths(h, frames * channels * 4, frames);
            stream.Position = 0;
            stream.Write(h);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The sound file \"" + path + "\" cannot be repaired: " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (file is null || !file.CanWrite) return;
        try
        {
            if (!failed)
            {
                PatchLengths();
                Complete = true;
            }
        }
        catch (IOException e)
        {
            Log.Error("The sound file \"" + Path + "\" could not be finished: " + e.Message);
        }
        finally
        {
            // What the stream still holds is written as it closes: on a full disk that fails too.
            try { file.Dispose(); }
            catch (IOException e)
            {
                if (Complete) Log.Error("The sound file \"" + Path + "\" could not be finished: " + e.Message);
                Complete = false;
            }
        }
    }
}
