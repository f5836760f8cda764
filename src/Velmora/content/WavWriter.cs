/*
 * Builds the header and samples in one array, then passes it to the stream in a single write and
 * leaves the stream open.
 */
using System.Buffers.Binary;

namespace Velmora.Content;

/// <summary>Writes a clip as a RIFF WAVE file: 16-bit PCM, the clip's channels and rate.</summary>
public static class WavWriter
{
    public static void Write(Stream s, GeneratedClip clip)
    {
        // A count below 1 is written as mono, which keeps the byte rate and frame size below from
        // being zero.
        int channels = Math.Max(1, clip.Channels);
        int dataBytes = clip.Samples.Length * 2;
        byte[] bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // This size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping keeps the cast to short in range: 1.5 becomes 32767 and -1 becomes -32767.
            double v = Math.Clamp(clip.Samples[i], -1f, 1f) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], (short)Math.Round(v));
        }
        s.Write(bytes);
    }
}
