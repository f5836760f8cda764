/*
 * Builds the bytes of a MIDI file for tests. Calls add events to one growing track, each stored
 * with its distance in ticks from the event before, and Build wraps the track in the file and
 * track headers. Events must therefore be added in time order; Notes sorts its own.
 */
namespace Velmora.Tests.RhythmGame;

/// <summary>Writes small Standard MIDI Files byte by byte, so tests can also write damaged ones.</summary>
public sealed class MidiBytes
{
    readonly List<byte> track = new();
    /// <summary>
    /// Absolute tick of the last Event, from which the next delta is counted.
    /// </summary>
    long lastTick;

    public int Division { get; init; } = 480;

    /// <summary>A file of notes at 120 beats per minute; times in seconds must fall on ticks.</summary>
    public static MidiBytes Notes(params (int key, double on, double off)[] notes)
    {
        var m = new MidiBytes();
        var events = new List<(long tick, int order, byte[] bytes)>();
        int order = 0;
        foreach (var (key, on, off) in notes)
        {
            events.Add((m.Ticks(on), order++, [0x90, (byte)key, 100]));
            events.Add((m.Ticks(off), order++, [0x80, (byte)key, 0]));
        }
        // List.Sort is not stable, so the running order number breaks ties: events on the same
        // tick stay as listed.
        events.Sort((a, b) => a.tick != b.tick ? a.tick.CompareTo(b.tick) : a.order.CompareTo(b.order));
        foreach (var e in events) m.Event(e.tick, e.bytes);
        return m;
    }

    /// <summary>Ticks of a time at 120 beats per minute (two quarter notes a second).</summary>
    public long Ticks(double seconds) => (long)Math.Round(seconds * 2 * Division);

    public MidiBytes On(double seconds, int key, int velocity = 100) => Event(Ticks(seconds), [0x90, (byte)key, (byte)velocity]);
    public MidiBytes Off(double seconds, int key) => Event(Ticks(seconds), [0x80, (byte)key, 64]);
    /// <summary>
    /// The tempo is three bytes, high byte first: 500000 becomes 07 A1 20. Ticks goes on counting
    /// at 120 beats per minute after it.
    /// </summary>
    public MidiBytes Tempo(double seconds, int microsecondsPerQuarter) =>
        Event(Ticks(seconds), [0xFF, 0x51, 0x03, (byte)(microsecondsPerQuarter >> 16), (byte)(microsecondsPerQuarter >> 8), (byte)microsecondsPerQuarter]);

    public MidiBytes Event(long tick, byte[] bytes)
    {
        // A tick before lastTick gives a negative delta, which WriteVar cuts to a single wrong
        // byte.
        WriteVar(track, tick - lastTick);
        lastTick = tick;
        track.AddRange(bytes);
        return this;
    }

    /// <summary>
    /// Bytes go in as given, so they must carry their own delta time; lastTick does not move.
    /// </summary>
    public MidiBytes Raw(params byte[] bytes)
    {
        track.AddRange(bytes);
        return this;
    }

    /// <summary>
    /// trackCount only goes into the header and is not checked against the tracks written.
    /// extraTrack gets no end marker.
    /// </summary>
    public byte[] Build(bool endOfTrack = true, int trackCount = 1, byte[]? extraTrack = null)
    {
        // Works on a copy, so Build can be called again without piling up end markers.
        var body = new List<byte>(track);
        if (endOfTrack) body.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        AddUInt32(file, 6);
        AddUInt16(file, trackCount > 1 ? 1 : 0);
        AddUInt16(file, trackCount);
        AddUInt16(file, Division);
        file.AddRange("MTrk"u8.ToArray());
        AddUInt32(file, (uint)body.Count);
        file.AddRange(body);
        if (extraTrack is not null)
        {
            file.AddRange("MTrk"u8.ToArray());
            AddUInt32(file, (uint)extraTrack.Length);
            file.AddRange(extraTrack);
        }
        return file.ToArray();
    }

    /// <summary>
    /// Seven bits a byte, high group first, with the top bit set on all but the last. The loop
    /// finds the low group first and the stack reverses it: 480 becomes 83 60.
    /// </summary>
    public static void WriteVar(List<byte> into, long value)
    {
        var bytes = new Stack<byte>();
        bytes.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) bytes.Push((byte)(0x80 | (value & 0x7F)));
        into.AddRange(bytes);
    }

    public static void AddUInt32(List<byte> into, uint v) => into.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
    static void AddUInt16(List<byte> into, int v) => into.AddRange([(byte)(v >> 8), (byte)v]);
}
