using Velmora.Guitar;
using Velmora.GuitarGame.Game;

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
        StandardMidiWriter.WriteHeader(file, format: 1, tracks: 2, TICKS_PER_QUARTER);
        StandardMidiWriter.WriteTrack(file, Named("Chart", chart, withTempo: true));
        StandardMidiWriter.WriteTrack(file, Named("Bass", played, withTempo: false));
        return file.ToArray();
    }

    static byte[] Bend(byte channel, float semitones)
    {
        int value = Math.Clamp(8192 + (int)Math.Round(semitones / BEND_RANGE_SEMITONES * 8192), 0, 16383);
        return [(byte)(0xE0 | channel), (byte)(value & 0x7F), (byte)(value >> 7)];
    }

    /// <summary>The track's events after its name (and the tempo and meter), which come first at tick 0.</summary>
    static IEnumerable<(long Tick, int Order, byte[] Bytes)> Named(string name, List<(long Tick, int Order, byte[] Bytes)> events, bool withTempo)
    {
        var head = new List<(long Tick, int Order, byte[] Bytes)> { (0, int.MinValue, StandardMidiWriter.Meta(0x03, System.Text.Encoding.ASCII.GetBytes(name))) };
        if (withTempo)
        {
            head.Add((0, int.MinValue, StandardMidiWriter.Meta(0x51, [TEMPO_MICROSECONDS >> 16, (TEMPO_MICROSECONDS >> 8) & 0xFF, TEMPO_MICROSECONDS & 0xFF])));
            head.Add((0, int.MinValue, StandardMidiWriter.Meta(0x58, [4, 2, 24, 8])));
        }
        // Offs first at a shared tick (their order key), so a note that ends where the next on its key begins stays paired.
        return head.Concat(events);
    }
}
