/*
 * Checks the bytes StandardMidiWriter puts out, first against a file spelled out by hand, then by
 * reading a chart back through StandardMidiFile. In both tests the header must be written before
 * the track, since both calls append to the same stream.
 */
using Velmora.GuitarGame.Game;

namespace Velmora.Tests.RhythmGame.Core;

public sealed class StandardMidiWriterTests
{
    [Fact]
    public void A_track_goes_out_by_tick_then_order_key_then_as_given_with_variable_length_deltas()
    {
        using var file = new MemoryStream();
        StandardMidiWriter.WriteHeader(file, format: 0, tracks: 1, ticksPerQuarter: 480);
        StandardMidiWriter.WriteTrack(file, new (long, int, byte[])[]
        {
            (200, 1, [0x90, 50, 100]),
            (200, 0, [0x80, 49, 0]),
            (0, 0, [0x90, 49, 90]),
            (200, 1, [0x90, 51, 100]),
        });

        // The track length 21 is 4 + 5 + 4 + 4 + 4 bytes; the last four are the end-of-track
        // event, which the writer adds by itself. 200 is 1 × 128 + 72, hence 0x81 0x48.
        byte[] expected =
        [
            .."MThd"u8, 0, 0, 0, 6, 0, 0, 0, 1, 0x01, 0xE0,
            .."MTrk"u8, 0, 0, 0, 21,
            0x00, 0x90, 49, 90,
            0x81, 0x48, 0x80, 49, 0,    // 200 ticks: two bytes
            0x00, 0x90, 50, 100,
            0x00, 0x90, 51, 100,
            0x00, 0xFF, 0x2F, 0x00,
        ];
        Assert.Equal(expected, file.ToArray());
    }

    [Fact]
    public void A_written_chart_reads_back_with_its_tempo_and_notes()
    {
        using var file = new MemoryStream();
        StandardMidiWriter.WriteHeader(file, format: 0, tracks: 1, ticksPerQuarter: 480);
        // 0x07A120 is 500,000 microseconds a quarter, so ticks 480 and 960 read back as 0.5 s and
        // 1.0 s.
        StandardMidiWriter.WriteTrack(file, new (long, int, byte[])[]
        {
            (0, 0, StandardMidiWriter.Meta(0x51, [0x07, 0xA1, 0x20])),   // 120 BPM
            (480, 1, [0x90, 52, 100]),
            (960, 0, [0x80, 52, 0]),
        });

        StandardMidiFile? midi = StandardMidiFile.Read(file.ToArray(), out string? fault);

        Assert.Null(fault);
        Assert.Equal(120, midi!.InitialTempo, 6);
        Assert.Equal(new[] { new ChartEvent(true, 52, 480, 0.5), new ChartEvent(false, 52, 960, 1.0) }, midi.Events);
    }
}
