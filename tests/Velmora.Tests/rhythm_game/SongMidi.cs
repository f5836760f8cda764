/*
 * Collects events track by track, with times in seconds, and turns them into the bytes of one MIDI
 * file. NewTrack hands out a Track whose calls chain and store each event as a tick, a sort order
 * and its raw bytes. Build then sorts each track, writes the gaps between events and puts the
 * chunk headers in front.
 */
namespace Velmora.Tests.RhythmGame;

/// <summary>
/// Writes multi-track Standard MIDI Files (format 1) for imported-song tests and benchmarks: named tracks
/// with programs, notes, controllers and tempo changes, times in seconds at 120 beats per minute.
/// </summary>
public sealed class SongMidi
{
    public const int DIVISION = 480;
    readonly List<Track> tracks = new();

    public sealed class Track
    {
        internal readonly List<(long Tick, int Order, byte[] Bytes)> Events = new();
        int order;

        public Track Add(double seconds, params byte[] bytes)
        {
            Events.Add((Ticks(seconds), order++, bytes));
            return this;
        }

        public Track Program(int channel, int program) => Add(0, (byte)(0xC0 | channel), (byte)program);
        public Track Control(double seconds, int channel, int controller, int value) => Add(seconds, (byte)(0xB0 | channel), (byte)controller, (byte)value);

        /// <summary>
        /// On and off must round to different ticks, since the Off's order of 0 would otherwise put
        /// it ahead of its own On.
        /// </summary>
        public Track Note(int channel, int key, double on, double off, int velocity = 100)
        {
            Events.Add((Ticks(on), 2 * order++ + 1, [(byte)(0x90 | channel), (byte)key, (byte)velocity]));
            // A Note Off sorts before a Note On at the same tick, so back-to-back notes stay paired.
            Events.Add((Ticks(off), 0, [(byte)(0x80 | channel), (byte)key, 0]));
            return this;
        }

        /// <summary>
        /// This only writes the event: Ticks goes on counting at 120, so after another tempo its
        /// seconds differ from those a reader computes. 500000 is written as 07 A1 20.
        /// </summary>
        public Track Tempo(double seconds, int microsecondsPerQuarter) =>
            Add(seconds, 0xFF, 0x51, 0x03, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter);
    }

    /// <summary>
    /// Two quarters a second at 480 ticks each make 960 ticks a second, so 0.5 s is tick 480.
    /// </summary>
    public static long Ticks(double seconds) => (long)Math.Round(seconds * 2 * DIVISION);

    public Track NewTrack(string name = "")
    {
        var t = new Track();
        if (name.Length > 0)
        {
            byte[] text = System.Text.Encoding.UTF8.GetBytes(name);
            // The length is one byte, which is valid for names of up to 127 UTF-8 bytes.
            t.Add(0, [0xFF, 0x03, (byte)text.Length, .. text]);
        }
        tracks.Add(t);
        return t;
    }

    public byte[] Build()
    {
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        MidiBytes.AddUInt32(file, 6);
        file.AddRange([0, 1, (byte)(tracks.Count >> 8), (byte)tracks.Count, DIVISION >> 8, DIVISION & 0xFF]);
        foreach (Track t in tracks)
        {
            var body = new List<byte>();
            long last = 0;
            foreach (var e in t.Events.OrderBy(e => e.Tick).ThenBy(e => e.Order))
            {
                // Events hold absolute ticks but the file stores distances: ticks 480 and 720 are
                // written as 480 and 240.
                MidiBytes.WriteVar(body, e.Tick - last);
                last = e.Tick;
                body.AddRange(e.Bytes);
            }
            body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
            file.AddRange("MTrk"u8.ToArray());
            MidiBytes.AddUInt32(file, (uint)body.Count);
            file.AddRange(body);
        }
        return file.ToArray();
    }
}
