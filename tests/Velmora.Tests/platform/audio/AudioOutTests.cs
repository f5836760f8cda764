/*
 * Checks that the sound written to WAV files equals the sound that was produced, sample for
 * sample. One path taps the offline mix of a TestHost, the other feeds an AudioRecorder from a
 * second thread; both end in a WavFileWriter whose file ReadFloatWav parses again. The writer or
 * recorder must be disposed before its file is read. Two more tests cover whether the mix is kept
 * in memory and what happens when a file cannot be created.
 */
using System.Buffers.Binary;
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

/// <summary>The mix written to disk: the tap of the offline output and the recorder of a device's thread.</summary>
[Collection("Engine")]
public sealed class AudioOutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each its own folder. It
    /// is not created here: the tests hand WavFileWriter paths whose folders do not exist yet.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write here leave no folder, and the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The file's rate, channels and samples, checking the float format and the lengths the header states.</summary>
    internal static float[] ReadFloatWav(string path, out int rate, out int channels)
    {
        byte[] d = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(d, 0, 4));
        Assert.Equal(d.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(4)));
        // Format tag 3 stands for IEEE float samples.
        Assert.Equal(3, BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(20)));
        channels = BinaryPrimitives.ReadInt16LittleEndian(d.AsSpan(22));
        rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(24));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(d, 50, 4));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(54));
        Assert.Equal(d.Length - WavFileWriter.HeaderBytes, bytes);
        // The count at offset 46 is in frames, not in samples: 96000 data bytes in stereo are
        // 24000 floats and 12000 frames.
        Assert.Equal(bytes / 4 / channels, BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(46)));
        var samples = new float[bytes / 4];
        // Copies raw bytes into the floats, which gives the right values on a little-endian
        // machine.
        Buffer.BlockCopy(d, WavFileWriter.HeaderBytes, samples, 0, bytes);
        return samples;
    }

    [Fact]
    public void The_file_of_a_headless_run_holds_exactly_the_offline_mix()
    {
        WavFileWriter writer = WavFileWriter.Create(Path.Combine(folder, "sub", "mix.wav"))!;
        float[] expected;
        using (var host = new TestHost(configure: o => o.AudioTap = writer))
        {
            host.Step(5);
            AudioSource s = AudioSourceTests.NewSource(Sine(220, 30000));
            s.Play();
            // Odd frame times, so the blocks are of every size.
            for (int i = 0; i < 40; i++) host.Step(1, 0.0071f + i * 0.0003f);
            expected = host.Audio.Captured.ToArray();
        }
        // The host is gone by now, so no more blocks can reach the tap when the writer closes the
        // file. The expected mix was copied out before the host was disposed.
        writer.Dispose();

        float[] written = ReadFloatWav(writer.Path, out int rate, out int channels);

        Assert.Equal((48000, 2), (rate, channels));
        // Keeps two nearly empty results from passing as equal. The run makes about 28900 stereo
        // frames, or 57700 samples.
        Assert.True(expected.Length > 40000);
        Assert.Equal(expected, written);
    }

    [Fact]
    public void The_recorder_writes_every_frame_handed_to_it_from_another_thread()
    {
        var input = new float[2 * 48000];
        // The pattern repeats after 977 samples, an odd number, so lost, doubled or swapped blocks
        // and channels show up in the comparison.
        for (int i = 0; i < input.Length; i++) input[i] = (i % 977) / 977f - 0.5f;
        var recorder = new AudioRecorder(WavFileWriter.Create(Path.Combine(folder, "rec.wav"))!);
        var producer = new Thread(() =>
        {
            // Device-sized callbacks of uneven length.
            for (int at = 0, n = 0; at < input.Length; at += n)
            {
                // The factor 2 keeps blocks to whole stereo frames, 441 to 507 of them; the last
                // block is what remains, which is even too.
                n = Math.Min(input.Length - at, 2 * (441 + at % 67));
                recorder.Write(input.AsSpan(at, n));
                if (at % 7 == 0) Thread.Sleep(1);
            }
        });
        producer.Start();
        // Joining before Dispose makes sure that no Write comes after the recorder is closed.
        producer.Join();
        recorder.Dispose();

        float[] written = ReadFloatWav(Path.Combine(folder, "rec.wav"), out _, out _);

        Assert.Equal(0, recorder.DroppedFrames);
        Assert.Equal(input, written);
    }

    [Fact]
    public void A_headless_run_keeps_no_mix_unless_asked()
    {
        using (var host = new TestHost(configure: o => o.KeepMix = false))
        {
            host.Step(120);
            // 120 steps of 800 frames are rendered either way; KeepMix only decides whether they
            // stay in memory.
            Assert.Equal(96000, host.Audio.RenderedFrames);
            Assert.Equal(0, host.Audio.CapturedFrames);
        }
        using (var host = new TestHost())
        {
            host.Step(120);
            Assert.Equal(96000, host.Audio.CapturedFrames);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_logged_and_nothing_is_written()
    {
        using var host = new TestHost();
        string blocker = Path.Combine(host.DataFolder, "file");
        File.WriteAllText(blocker, "");
        // The parent of the path is an ordinary file, so no folder can exist there. Create reports
        // this by returning null and logging, not by throwing.
        Assert.Null(WavFileWriter.Create(Path.Combine(blocker, "mix.wav")));
        Assert.True(host.Log.ContainsPart("The sound file \"" + Path.Combine(blocker, "mix.wav") + "\" cannot be written: "));
    }
}
