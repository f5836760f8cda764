using System.Buffers.Binary;
using Velmora.Platform;

namespace Velmora.Tests.Platform.Audio;

/// <summary>The small shipped Ogg Vorbis file and the damage done to it in tests, with page checksums kept right.</summary>
internal static class OggFixture
{
    public static byte[] Tone() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "platform", "audio", "Tone1kStereo44k.ogg"));

    /// <summary>Where each page starts.</summary>
    public static List<int> Pages(byte[] d)
    {
        var pages = new List<int>();
        for (int p = 0; p + 27 <= d.Length;)
        {
            pages.Add(p);
            p += PageLength(d, p);
        }
        return pages;
    }

    public static int PageLength(byte[] d, int page)
    {
        int segments = d[page + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += d[page + 27 + i];
        return length;
    }

    public static long Granule(byte[] d, int page) => BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(page + 6));

    public static void SetGranule(byte[] d, int page, long granule) => OggCheck.SetGranule(d, page, granule);

    /// <summary>Recomputes every whole page's checksum, so damage inside reaches the decoder.</summary>
    public static void FixChecksums(byte[] d)
    {
        for (int p = 0; p + 27 <= d.Length;)
        {
            if (d[p] != 'O' || d[p + 1] != 'g' || d[p + 2] != 'g' || d[p + 3] != 'S') return;
            if (p + 27 + d[p + 26] > d.Length) return;
            int length = PageLength(d, p);
            if (p + length > d.Length) return;
            FixChecksum(d, p);
            p += length;
        }
    }

    static void FixChecksum(byte[] d, int page) => OggCheck.MendChecksum(d, page);
}
