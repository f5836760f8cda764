using System.Buffers.Binary;
using Velmora.Guitar;

namespace Velmora.Recording;

/// <summary>
/// Writes a take as a Standard MIDI File of two tracks. The first is the chart the rhythm game reads: one
/// key per string, the keys its chart builder maps to the lanes. The second is what was played: a
/// channel per string, the note's real pitch and the bends as pitch-bend events (a range of 2 semitones).
/// </summary>
public static class TakeMidiFile
{
    /// <summary>Ticks per quarter note; at 120 beats per minute a tick is about half a millisecond.</summary>
    public const int TICKS_PER_QUARTER = 960;
    public const int TEMPO_MICROSECONDS = 500_000;
    public const double TICKS_PER_SECOND = TICKS_PER_QUARTER * 1_000_000.0 / TEMPO_MICROSECONDS;
    public const float BEND_RANGE_SEMITONES = 2f;
    const int VELOCITY = 100;

    /// <summary>The chart key of each string (the chart builder reads 52 as string 0, 49 as 1, 50 as 2, 51 as 3).</summary>
    static readonly int[] LaneKeys = [52, 49, 50, 51];

    public static int LaneKey(int stringIndex) => LaneKeys[Math.Clamp(stringIndex, 0, LaneKeys.Length - 1)];

    public static long ToTicks(double seconds) => (long)Math.Round(Math.Max(0, seconds) * TICKS_PER_SECOND);

    public static byte[] Write(IReadOnlyList<TakeNote> notes)
    {
        var chart = new List<(long Tick, int Order, byte[] Bytes)>();
        var played = new List<(long Tick, int Order, byte[] Bytes)>();
        for (int i = 0; i < notes.Count; i++)
        {
            TakeNote n = notes[i];
            long on = ToTicks(n.StartSeconds);
            // Every note lasts at least a tick so its Note Off never comes before its Note On.
            long off = Math.Max(on + 1, ToTicks(n.EndSeconds));
            byte lane = (byte)LaneKey(n.StringIndex);
            chart.Add((on, 2, [0x90, lane, VELOCITY]));
            chart.Add((off, 0, [0x80, lane, 0]));

            byte channel = (byte)Math.Clamp(n.StringIndex, 0, 15);
            byte pitch = (byte)GuitarSounds.MidiNote(n.StringIndex, n.Fret);
            bool bent = n.Bends.Count > 0;
            if (bent) played.Add((on, 1, Bend(channel, 0f)));
            played.Add((on, 2, [(byte)(0x90 | channel), pitch, VELOCITY]));
            for (int b = 0; b < n.Bends.Count; b++)
                played.Add((Math.Clamp(ToTicks(n.Bends[b].Seconds), on, off), 3, Bend(channel, n.Bends[b].Semitones)));
            played.Add((off, 0, [(byte)(0x80 | channel), pitch, 0]));
        }

        using var file = new MemoryStream();
        file.Write("MThd"u8);
        WriteInt32(file, 6);
        WriteInt16(file, 1);
        WriteInt16(file, 2);
        WriteInt16(file, TICKS_PER_QUARTER);
        WriteTrack(file, "Chart", chart, withTempo: true);
        WriteTrack(file, "Bass", played, withTempo: false);
        return file.ToArray();
    }

    static byte[] Bend(byte channel, float semitones)
    {
        int value = Math.Clamp(8192 + (int)Math.Round(semitones / BEND_RANGE_SEMITONES * 8192), 0, 16383);
        return [(byte)(0xE0 | channel), (byte)(value & 0x7F), (byte)(value >> 7)];
    }

    static void WriteTrack(MemoryStream file, string name, List<(long Tick, int Order, byte[] Bytes)> events, bool withTempo)
    {
        // Offs first at a shared tick, so a note that ends where the next on its key begins stays paired.
        var ordered = events.OrderBy(e => e.Tick).ThenBy(e => e.Order).ToList();
        using var track = new MemoryStream();
        byte[] title = System.Text.Encoding.ASCII.GetBytes(name);
        WriteVarLen(track, 0);
        track.Write([0xFF, 0x03, (byte)title.Length]);
        track.Write(title);
        if (withTempo)
        {
            WriteVarLen(track, 0);
            track.Write([0xFF, 0x51, 0x03, TEMPO_MICROSECONDS >> 16, (TEMPO_MICROSECONDS >> 8) & 0xFF, TEMPO_MICROSECONDS & 0xFF]);
            WriteVarLen(track, 0);
            track.Write([0xFF, 0x58, 0x04, 4, 2, 24, 8]);
        }
        long last = 0;
        for (int i = 0; i < ordered.Count; i++)
        {
            WriteVarLen(track, ordered[i].Tick - last);
            last = ordered[i].Tick;
            track.Write(ordered[i].Bytes);
        }
        WriteVarLen(track, 0);
        track.Write([0xFF, 0x2F, 0x00]);
        file.Write("MTrk"u8);
        WriteInt32(file, (int)track.Length);
        track.Position = 0;
        track.CopyTo(file);
    }

    static void WriteVarLen(Stream s, long value)
    {
        value = Math.Clamp(value, 0, 0x0FFFFFFF);
        Span<byte> b = stackalloc byte[4];
        int n = 0;
        b[n++] = (byte)(value & 0x7F);
        while ((value >>= 7) > 0) b[n++] = (byte)(0x80 | (value & 0x7F));
        for (int i = n - 1; i >= 0; i--) s.WriteByte(b[i]);
    }

    static void WriteInt32(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        s.Write(b);
    }

    static void WriteInt16(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(b, (short)v);
        s.Write(b);
    }
}
