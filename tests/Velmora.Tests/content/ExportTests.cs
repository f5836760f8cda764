/*
 * Tests two ways of writing generated content out: WavWriter, checked at byte offsets on a tiny
 * hand-made clip, and ContentExporter, which writes clips as .wav files and charts as their raw
 * bytes. The export test compares the file count, the progress reports and a few files on disk
 * with what GeneratedContent lists and returns. Dispose removes the temporary folder, which the
 * WAV test never creates because it writes to memory.
 */
using System.Buffers.Binary;
using Velmora.Content;

namespace Velmora.Tests.Content;

[Collection("Content")]
public sealed class ExportTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-export-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Wav_is_16_bit_pcm_with_the_clip_layout_and_clamped_samples()
    {
        var clip = new GeneratedClip("T", new[] { 0f, 0.5f, -0.5f, 1.5f, -2f, 1f }, 2, 48000);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);

        byte[] b = stream.ToArray();
        // A 44-byte header, then six samples of two bytes each.
        Assert.Equal(44 + 12, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));      // channels
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 in both directions: 0.5 gives 16383.5, which rounds to 16384, while
        // -2 is clamped to -1 and becomes -32767, not -32768.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767 }, samples);
    }

    [Fact]
    public void Export_writes_every_clip_and_chart_under_its_path_and_reports_progress()
    {
        var reports = new List<(int Done, int Total, string Path)>();

        // The shipped songs' own clips are minutes of sound each: their export is tested on one song of its own.
        static bool Include(string path) => !Velmora.Content.Songs.ShippedSongs.All.Any(s => path.EndsWith("/" + s.BackingClip, StringComparison.Ordinal) || path.EndsWith("/" + s.GuitarClip, StringComparison.Ordinal));
        int written = ContentExporter.ExportAll(folder, (done, total, path) => reports.Add((done, total, path)), Include);

        // Counted with the same filter the export was given, so added content needs no new number
        // here.
        int expected = GeneratedContent.AllClipPaths.Count(Include) + GeneratedContent.AllBinaryPaths.Count(Include);
        Assert.Equal(expected, written);
        Assert.Equal(expected, reports.Count);
        // Done must run 1, 2, 3 up to the total in that order, without gaps or repeats.
        Assert.Equal(Enumerable.Range(1, expected), reports.Select(r => r.Done));
        Assert.All(reports, r => Assert.Equal(expected, r.Total));
        Assert.True(File.Exists(Path.Combine(folder, "Audio", "Light", "E1.wav")));
        Assert.True(File.Exists(Path.Combine(folder, "Audio", "Metronome", "AkcentMWood.wav")));
        GeneratedContent.TryGetBinary("Audio/Charts/Groove_medium.mid", out byte[]? chart);
        Assert.Equal(chart, File.ReadAllBytes(Path.Combine(folder, "Audio", "Charts", "Groove_medium.mid")));
        GeneratedContent.TryGetClip("Audio/Music/Groove_Backing", out GeneratedClip? backing);
        // Samples already counts the values of every channel, so two bytes for each is the whole
        // data size.
        Assert.Equal(44 + 2L * backing!.Samples.Length, new FileInfo(Path.Combine(folder, "Audio", "Music", "Groove_Backing.wav")).Length);
    }
}
