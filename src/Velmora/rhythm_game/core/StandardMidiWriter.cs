using System.Buffers.Binary;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Writes Standard MIDI Files as <see cref="StandardMidiFile"/> reads them: a header, then tracks of events at
/// absolute ticks, each event given as its bytes. A track's events go out by tick, at one tick by their order key,
/// then as they were given; every track ends with its end-of-track event.
/// </summary>
public static class StandardMidiWriter
{
    public static void WriteHeader(Stream file, int format, int tracks, int ticksPerQuarter)
    {
        Span<byte> header = stackalloc byte[14];
        "MThd"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], 6);
        BinaryPrimitives.WriteInt16BigEndian(header[8..], (short)format);
        BinaryPrimitives.WriteInt16BigEndian(header[10..], (short)tracks);
        BinaryPrimitives.WriteInt16BigEndian(header[12..], (short)ticksPerQuarter);
        file.Write(header);
    }

    public static void WriteTrack(Stream file, IEnumerable<(long Tick, int Order, byte[] Bytes)> events)
    {
        using var track = new MemoryStream();
        long last = 0;
        foreach ((long tick, _, byte[] bytes) in events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
        {
            WriteVarLength(track, tick - last);
            last = tick;
            track.Write(bytes);
        }
        WriteVarLength(track, 0);
        track.Write([0xFF, 0x2F, 0x00]);

        Span<byte> head = stackalloc byte[8];
        "MTrk"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], (int)track.Length);
        file.Write(head);
        track.Position = 0;
        track.CopyTo(file);
    }

    /// <summary>A meta event's bytes (its data under 128 bytes, so the length is one byte).</summary>
    public static byte[] Meta(byte type, ReadOnlySpan<byte> data)
    {
        var bytes = new byte[3 + data.Length];
        bytes[0] = 0xFF;
        bytes[1] = type;
        bytes[2] = (byte)data.Length;
        data.CopyTo(bytes.AsSpan(3));
        return bytes;
    }

    static void WriteVarLength(Stream s, long value)
    {
        value = Math.Clamp(value, 0, 0x0FFFFFFF);
        Span<byte> b = stackalloc byte[4];
        int n = 0;
        b[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) b[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(b[i]);
    }
}
