using System.Buffers.Binary;

namespace Velmora.Platform;

/// <summary>
/// Looks over an Ogg Vorbis file before the decoder sees it: every page whole and with its checksum,
/// positions that never run backwards, the stream's declared length, header lengths that fit, and
/// codebooks small enough to set up. The decoder reserves gigabytes for codebooks or comments that a few
/// damaged bytes make huge, and spins forever when the last page's position falls short of the audio
/// before it; the first is refused here, the second disarmed with <see cref="SetGranule"/>.
/// </summary>
internal static class OggCheck
{
    /// <summary>Codebook entries (times dimensions) of all codebooks together; encoders stay far below.</summary>
    const long MaxCodebookValues = 4L * 1024 * 1024;

    static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>What the headers say; <paramref name="LastPage"/> is the offset of the stream's last page.</summary>
    public readonly record struct StreamFacts(int Channels, int Rate, int LongBlock, long DeclaredFrames, int LastPage, long SafeEnd);

    /// <summary>The stream's facts, or null with the reason the file is refused.</summary>
    public static StreamFacts? Check(byte[] d, out string? problem)
    {
        problem = null;
        int pos = 0;
        int serial = 0;
        bool first = true;
        long lastGranule = 0;
        int lastPage = 0;
        long granuleBeforeLast = 0, lastPageGranule = 0;
        int packetsInLastPage = 0;
        var packets = new List<byte[]>(3);
        var partial = new MemoryStream();
        while (pos < d.Length)
        {
            if (d.Length - pos < 27 || d[pos] != 'O' || d[pos + 1] != 'g' || d[pos + 2] != 'g' || d[pos + 3] != 'S')
            {
                problem = "damaged Ogg page at byte " + pos;
                return null;
            }
            int segments = d[pos + 26];
            int header = 27 + segments;
            if (pos + header > d.Length) { problem = "truncated Ogg page at byte " + pos; return null; }
            int body = 0;
            for (int i = 0; i < segments; i++) body += d[pos + 27 + i];
            if (pos + header + body > d.Length) { problem = "truncated Ogg page at byte " + pos; return null; }
            if (Crc(d, pos, header + body) != BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 22)))
            {
                problem = "damaged Ogg page at byte " + pos + " (checksum)";
                return null;
            }
            int pageSerial = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 14));
            if (first) { serial = pageSerial; first = false; }
            if (pageSerial == serial)
            {
                lastPage = pos;
                long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(pos + 6));
                granuleBeforeLast = lastPageGranule;
                if (granule != -1)
                {
                    if (granule < lastGranule) { problem = "the stream's position runs backwards at byte " + pos; return null; }
                    lastGranule = granule;
                }
                lastPageGranule = lastGranule;
                packetsInLastPage = 0;
                for (int i = 0; i < segments; i++) if (d[pos + 27 + i] < 255) packetsInLastPage++;
                if (packets.Count < 3)
                {
                    int at = pos + header;
                    for (int i = 0; i < segments && packets.Count < 3; i++)
                    {
                        int len = d[pos + 27 + i];
                        partial.Write(d, at, len);
                        at += len;
                        if (len < 255)
                        {
                            packets.Add(partial.ToArray());
                            partial.SetLength(0);
                        }
                    }
                }
            }
            pos += header + body;
        }
        if (packets.Count < 3) { problem = "no complete Vorbis headers"; return null; }
        byte[] id = packets[0];
        if (id.Length < 30 || id[0] != 1 || !IsVorbis(id)) { problem = "no Vorbis stream"; return null; }
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id.AsSpan(12));
        if (channels < 1 || rate < 1000 || rate > 768000) { problem = "unsupported channels or sample rate"; return null; }
        int longBlock = 1 << (id[28] >> 4);
        if ((id[28] & 15) < 6 || (id[28] >> 4) > 13 || (id[28] & 15) > (id[28] >> 4)) { problem = "unsupported Vorbis block sizes"; return null; }
        if (!CommentsFit(packets[1])) { problem = "damaged Vorbis comment header"; return null; }
        if (packets[2].Length < 7 || packets[2][0] != 5 || !IsVorbis(packets[2])) { problem = "no Vorbis setup header"; return null; }
        problem = CheckCodebooks(packets[2]);
        if (problem is not null) return null;
        // No packet yields more than half a long block, so this lies past any end the last page can reach.
        long safeEnd = granuleBeforeLast + (packetsInLastPage + 1L) * longBlock;
        return new StreamFacts(channels, rate, longBlock, lastGranule, lastPage, safeEnd);
    }

    static bool IsVorbis(byte[] p) => p[1] == 'v' && p[2] == 'o' && p[3] == 'r' && p[4] == 'b' && p[5] == 'i' && p[6] == 's';

    /// <summary>Every length in the comment header stays inside it (the decoder reserves what they claim).</summary>
    static bool CommentsFit(byte[] p)
    {
        if (p.Length < 11 || p[0] != 3 || !IsVorbis(p)) return false;
        long at = 7;
        long vendor = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(7));
        at += 4 + vendor;
        if (at + 4 > p.Length) return false;
        long count = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan((int)at));
        at += 4;
        for (long i = 0; i < count; i++)
        {
            if (at + 4 > p.Length) return false;
            at += 4 + BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan((int)at));
            if (at > p.Length) return false;
        }
        return true;
    }

    /// <summary>Walks the codebooks of the setup header; null when they are sound and of a sane size.</summary>
    static string? CheckCodebooks(byte[] setup)
    {
        var bits = new BitReader(setup, 7);
        int books = (int)bits.Read(8) + 1;
        long total = 0;
        for (int b = 0; b < books; b++)
        {
            if (bits.Read(24) != 0x564342) return "damaged Vorbis codebook";
            long dimensions = bits.Read(16);
            long entries = bits.Read(24);
            total += entries * Math.Max(1, dimensions);
            if (total > MaxCodebookValues) return "Vorbis codebooks too large";
            if (bits.Read(1) == 1)
            {
                bits.Read(5);
                long current = 0;
                while (current < entries && !bits.Overrun)
                {
                    current += bits.Read(ILog(entries - current));
                    if (current > entries) return "damaged Vorbis codebook";
                }
            }
            else
            {
                bool sparse = bits.Read(1) == 1;
                for (long e = 0; e < entries && !bits.Overrun; e++)
                {
                    if (!sparse || bits.Read(1) == 1) bits.Read(5);
                }
            }
            long lookup = bits.Read(4);
            if (lookup > 2) return "damaged Vorbis codebook";
            if (lookup > 0)
            {
                bits.Read(32);
                bits.Read(32);
                int valueBits = (int)bits.Read(4) + 1;
                bits.Read(1);
                long values = lookup == 1 ? Lookup1Values(entries, dimensions) : entries * dimensions;
                bits.Skip(values * valueBits);
            }
            if (bits.Overrun) return "damaged Vorbis setup header";
        }
        return null;
    }

    static int ILog(long x)
    {
        int n = 0;
        while (x > 0) { n++; x >>= 1; }
        return n;
    }

    /// <summary>The largest r with r^dimensions ≤ entries.</summary>
    static long Lookup1Values(long entries, long dimensions)
    {
        if (dimensions <= 0) return 0;
        long r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Math.Pow(r, dimensions) > entries) r--;
        while (Math.Pow(r + 1, dimensions) <= entries) r++;
        return r;
    }

    /// <summary>
    /// Gives the page at <paramref name="page"/> a new position and checksum. The decoder trims the end of
    /// the stream by the last page's position and spins forever when that trim comes out negative, so the
    /// reader hands it a position past any end and cuts the clip to the declared length itself.
    /// </summary>
    public static void SetGranule(byte[] d, int page, long granule)
    {
        BinaryPrimitives.WriteInt64LittleEndian(d.AsSpan(page + 6), granule);
        MendChecksum(d, page);
    }

    /// <summary>Writes the checksum the page at <paramref name="page"/> should carry for its bytes as they are now.</summary>
    internal static void MendChecksum(byte[] d, int page)
    {
        int segments = d[page + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += d[page + 27 + i];
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(page + 22), Crc(d, page, length));
    }

    static uint Crc(byte[] d, int start, int length)
    {
        uint crc = 0;
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            byte v = at >= start + 22 && at < start + 26 ? (byte)0 : d[at];
            crc = (crc << 8) ^ crcTable[((crc >> 24) ^ v) & 0xFF];
        }
        return crc;
    }

    static uint[] BuildCrcTable()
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

    /// <summary>Vorbis packs bits from the lowest bit of each byte up.</summary>
    struct BitReader(byte[] data, int startByte)
    {
        long bit = startByte * 8L;

        public readonly bool Overrun => bit > data.Length * 8L;

        public long Read(int count)
        {
            long v = 0;
            for (int i = 0; i < count; i++, bit++)
            {
                if (bit >= data.Length * 8L) { bit = data.Length * 8L + 1; return 0; }
                v |= (long)((data[bit >> 3] >> (int)(bit & 7)) & 1) << i;
            }
            return v;
        }

        public void Skip(long count) => bit = count > data.Length * 8L ? data.Length * 8L + 1 : Math.Min(bit + count, data.Length * 8L + 1);
    }
}
