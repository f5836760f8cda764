/*
 * Times chart loading from bytes in memory, so that no disk access is measured. Setup prepares two
 * MIDI files once: one written here event by event, and the demo song's. The benchmarks then
 * either build the full note list through MidiController or only read the file's events, and the
 * difference between the two is the cost of turning events into notes.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Content;
using Velmora.GuitarGame.Game;

namespace Velmora.Benchmarks;

/// <summary>Building the hard chart of a demo-sized song: about 100 s and 300 notes, with chords and long notes.</summary>
[MemoryDiagnoser]
public class ChartBenchmarks
{
    byte[] chart = [];
    byte[] demoChart = [];

    [GlobalSetup]
    public void Setup()
    {
        chart = SyntheticHardChart(100.0, 300);
        GeneratedContent.TryGetBinary("Audio/Charts/Groove_hard.mid", out byte[]? demo);
        // Without demo content the synthetic chart stands in, so the demo benchmark still has
        // input.
        demoChart = demo ?? chart;
    }

    [Benchmark]
    public List<Note> BuildHardChart() => new MidiController().GetMidiData(chart, "Synthetic_hard.mid", 0.3f, GameModel.DEFAULT_FALLING_TIME_DOTS);

    /// <summary>The demo song's own hard chart, as the content serves it.</summary>
    [Benchmark]
    public List<Note> BuildDemoHardChart() => new MidiController().GetMidiData(demoChart, "Groove_hard.mid", 0.75f, GameModel.DEFAULT_FALLING_TIME_DOTS);

    [Benchmark]
    public int ReadFileOnly() => StandardMidiFile.Read(chart, out _)!.Events.Count;

    /// <summary>Notes spread evenly over the song; every eighth is a two-note chord, every fifth is held.</summary>
    static byte[] SyntheticHardChart(double seconds, int notes)
    {
        const int tpq = 480;
        var events = new List<(long tick, int order, byte[] bytes)>();
        int order = 0;
        // Sets the tempo to 500,000 µs a quarter note, or two quarters a second, which is why
        // seconds become ticks by 2 * tpq below.
        events.Add((0, order++, [0xFF, 0x51, 0x03, 0x07, 0xA1, 0x20]));
        int[] keys = [48, 49, 50, 51];
        double step = seconds / notes;
        for (int i = 0; i < notes; i++)
        {
            long on = (long)(i * step * 2 * tpq);
            // Held notes last 576 ticks and short ones 115. With notes about 320 ticks apart, a
            // key is used again two steps later at the earliest (after a chord), so 576 stays
            // under 640 and no key restarts while still down.
            long length = (long)((i % 5 == 0 ? 0.6 : 0.12) * 2 * tpq);
            int key = keys[i % 4];
            events.Add((on, order++, [0x90, (byte)key, 100]));
            events.Add((on + length, order++, [0x80, (byte)key, 0]));
            if (i % 8 == 0)
            {
                int second = keys[(i + 2) % 4];
                events.Add((on + 4, order++, [0x90, (byte)second, 100]));
                events.Add((on + length, order++, [0x80, (byte)second, 0]));
            }
        }
        // List.Sort is not stable, so the insertion order breaks ties and keeps the tempo event
        // ahead of the first note. Ascending ticks also keep the deltas below from going negative.
        events.Sort((a, b) => a.tick != b.tick ? a.tick.CompareTo(b.tick) : a.order.CompareTo(b.order));
        var track = new List<byte>();
        long last = 0;
        foreach (var (tick, _, bytes) in events)
        {
            WriteVar(track, tick - last);
            last = tick;
            track.AddRange(bytes);
        }
        track.AddRange([0x00, 0xFF, 0x2F, 0x00]);
        var file = new List<byte>();
        file.AddRange("MThd"u8.ToArray());
        file.AddRange([0, 0, 0, 6, 0, 0, 0, 1, tpq >> 8, tpq & 0xFF]);
        file.AddRange("MTrk"u8.ToArray());
        file.AddRange([(byte)(track.Count >> 24), (byte)(track.Count >> 16), (byte)(track.Count >> 8), (byte)track.Count]);
        file.AddRange(track);
        return file.ToArray();
    }

    /// <summary>
    /// Writes a MIDI variable-length number, seven bits a byte with the high bit set on all but the
    /// last. Groups are pushed low first and the stack hands them back high first: 320 becomes 0x82
    /// 0x40. The value must not be negative.
    /// </summary>
    static void WriteVar(List<byte> into, long value)
    {
        var bytes = new Stack<byte>();
        bytes.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) bytes.Push((byte)(0x80 | (value & 0x7F)));
        into.AddRange(bytes);
    }
}
