/*
 * Converts between WAV files held in byte arrays and interleaved float samples. Reading walks the
 * chunks in file order, keeps the fields of the format chunk, and hands the first data chunk to a
 * decoder that checks those fields before it allocates the result. Rejected content comes back as
 * null with a reason. Writing builds one array, a 44-byte header followed by the samples, and
 * scales integers by the same powers of two that reading divides by. No state is kept between
 * calls.
 */
using System.Buffers.Binary;

namespace Velmora.Platform;

/// <summary>Reads RIFF WAVE files: 8-, 16-, 24- and 32-bit integer PCM and 32- or 64-bit float, any channel count.</summary>
public static class WavReader
{
    const int FormatPcm = 1;
    const int FormatFloat = 3;
    const int FormatExtensible = 0xFFFE;

    /// <summary>
    /// The length test comes first so a short array gives false; bytes 4 to 7 hold the RIFF size,
    /// which is not looked at.
    /// </summary>
    public static bool IsWav(byte[] d) =>
        d.Length >= 12 && d[0] == 'R' && d[1] == 'I' && d[2] == 'F' && d[3] == 'F' && d[8] == 'W' && d[9] == 'A' && d[10] == 'V' && d[11] == 'E';

    /// <summary>The samples, interleaved, or null with the reason when the file cannot be played.</summary>
    public static float[]? TryRead(byte[] d, int maxSeconds, out int channels, out int rate, out string? problem)
    {
        // Once a format chunk is read, channels and rate keep its values even if the result is
        // null, so callers must test the result.
        channels = 0;
        rate = 0;
        problem = null;
        if (!IsWav(d)) { problem = "not a RIFF WAVE file"; return null; }
        int pos = 12, bits = 0, format = 0, blockAlign = 0;
        bool haveFormat = false;
        while (pos + 8 <= d.Length)
        {
            // Read big-endian so the constants below spell the letters in file order; the sizes
            // are little-endian.
            uint id = BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(pos, 4));
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4, 4));
            int body = pos + 8;
            // A size running past the end of the file is cut to the bytes present, so a truncated
            // data chunk still decodes.
            if (body + size > d.Length) size = d.Length - body;
            if (id == 0x666D7420 && size >= 16) // "fmt "
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // The extensible form keeps the actual format code at offset 24, hence at least 26
                // bytes.
                if (format == FormatExtensible && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id == 0x64617461) // "data"
            {
                if (!haveFormat) { problem = "data comes before the format"; return null; }
                return Decode(d.AsSpan(body, (int)size), format, channels, rate, bits, blockAlign, maxSeconds, out problem);
            }
            // Chunks are padded to even length: a size of 5 advances 8 + 5 + 1 = 14 bytes. Capping
            // at the array length keeps the cast in range and ends the loop.
            pos = (int)Math.Min(d.Length, body + size + (size & 1));
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    static float[]? Decode(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign, int maxSeconds, out string? problem)
    {
        problem = null;
        if (channels < 1 || channels > 8 || rate < 1000 || rate > 768000) { problem = "unsupported channels or sample rate"; return null; }
        int bytes = bits / 8;
        bool supported = (format == FormatPcm && (bits == 8 || bits == 16 || bits == 24 || bits == 32))
            || (format == FormatFloat && (bits == 32 || bits == 64));
        if (!supported || bits % 8 != 0) { problem = "unsupported sample format " + format + " with " + bits + " bits"; return null; }
        // A block too small for one frame, zero included, is raised to the packed size, which also
        // avoids dividing by zero below. A larger one stands, and its extra bytes are skipped.
        if (blockAlign < bytes * channels) blockAlign = bytes * channels;
        // An incomplete last frame is dropped: 10 bytes in blocks of 4 give 2 frames.
        int frames = data.Length / blockAlign;
        // Multiplied as long, since 3600 s at 768000 Hz already exceeds an int.
        if (frames > (long)maxSeconds * rate) { problem = "longer than " + OggReader.DescribeSeconds(maxSeconds); return null; }
        var result = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            ReadOnlySpan<byte> frame = data.Slice(f * blockAlign, bytes * channels);
            for (int c = 0; c < channels; c++)
            {
                ReadOnlySpan<byte> s = frame.Slice(c * bytes, bytes);
                // 8-bit samples are unsigned around 128. The 24-bit case fills the top three
                // bytes, then shifts right by 8 to extend the sign, so FF FF FF becomes -1.
                result[f * channels + c] = format == FormatFloat
                    ? bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s)
                    : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                        _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                    };
                // Also catches doubles too large for a float, which the cast turns into infinity.
                if (float.IsNaN(result[f * channels + c]) || float.IsInfinity(result[f * channels + c])) result[f * channels + c] = 0f;
            }
        }
        return result;
    }

    /// <summary>A 16-bit PCM WAV file of interleaved samples (for exports and fixtures).</summary>
    public static byte[] Write16(ReadOnlySpan<float> interleaved, int channels, int rate) => Write(interleaved, channels, rate, 16, FormatPcm);

    /// <summary>A WAV file of interleaved samples in 16-, 24- or 32-bit PCM (<paramref name="asFloat"/>: 32-bit float).</summary>
    public static byte[] Write(ReadOnlySpan<float> interleaved, int channels, int rate, int bits, bool asFloat) =>
        Write(interleaved, channels, rate, bits, asFloat ? FormatFloat : FormatPcm);

    /// <summary>
    /// Float needs bits to be 32, because each sample writes four bytes into a slice of bits / 8.
    /// </summary>
    static byte[] Write(ReadOnlySpan<float> x, int channels, int rate, int bits, int format)
    {
        int bytes = bits / 8;
        int dataSize = x.Length * bytes;
        var d = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(d);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(d.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(28), rate * channels * bytes);
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(32), (short)(channels * bytes));
        BinaryPrimitives.WriteInt16LittleEndian(d.AsSpan(34), (short)bits);
        "data"u8.CopyTo(d.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), dataSize);
        Span<byte> o = d.AsSpan(44);
        for (int i = 0; i < x.Length; i++)
        {
            float v = Math.Clamp(x[i], -1f, 1f);
            Span<byte> s = o.Slice(i * bytes, bytes);
            // Float stores the unclamped input, so peaks beyond 1 survive.
            if (format == FormatFloat) { BinaryPrimitives.WriteSingleLittleEndian(s, x[i]); continue; }
            switch (bits)
            {
                // Full scale is lopsided: -1 gives -32768, but 1 gives 32768 and is clamped to
                // 32767.
                case 16: BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(Math.Round(v * 32768.0), -32768, 32767)); break;
                case 24:
                {
                    int q = (int)Math.Clamp(Math.Round(v * 8388608.0), -8388608, 8388607);
                    s[0] = (byte)q; s[1] = (byte)(q >> 8); s[2] = (byte)(q >> 16);
                    break;
                }
                // Computed in double, as a float cannot hold int.MaxValue exactly.
                default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
            }
        }
        return d;
    }
}
