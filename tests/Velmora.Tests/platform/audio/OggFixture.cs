using System.Buffers.Binary;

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

    public static void SetGranule(byte[] d, int page, long granule)
    {
        BinaryPrimitives.WriteInt64LittleEndian(d.AsSpan(page + 6), granule);
        FixChecksum(d, page);
    }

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

    static void FixChecksum(byte[] d, int page)
    {
        int length = PageLength(d, page);
        d.AsSpan(page + 22, 4).Clear();
        uint crc = 0;
        for (int i = 0; i < length; i++) crc = (crc << 8) ^ Table[((crc >> 24) ^ d[page + i]) & 0xFF];
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(page + 22), crc);
    }

    static readonly uint[] Table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int j = 0; j < 8; j++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }
}
