/*
 * Feeds WAV and Ogg Vorbis bytes to the clip loader and checks both the decoded sound and the way
 * bad input is turned down. Good files must come out as interleaved floats at the output rate,
 * resampled where needed. Bad files must give null and a logged error that names the source,
 * within bounded time and memory. Damaged input is made by patching valid files at known offsets,
 * by seeded mutation, or by a hook that blocks the decoder. Loads that might not return go through
 * HangGuard.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioClipLoaderTests
{
    /// <summary>
    /// Samples are interleaved, and each channel has its own pitch, 300 Hz for the first and 500 Hz
    /// for the second, so swapped or mixed channels would fail the comparison. The peak of 0.8
    /// stays below full scale.
    /// </summary>
    static float[] Signal(int frames, int channels)
    {
        var x = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) x[i * channels + c] = (float)(0.8 * Math.Sin(2 * Math.PI * (300 + 200 * c) * i / Rate));
        return x;
    }

    /// <summary>
    /// For integer formats the tolerance is one quantisation step: 1/32768 for 16 bits and
    /// 1/8388608 for 24 bits. At 32 bits the allowance of 1e-7 covers float rounding.
    /// </summary>
    [Theory]
    [InlineData(16, false, 1, 1.0 / 32768)]
    [InlineData(16, false, 2, 1.0 / 32768)]
    [InlineData(24, false, 1, 1.0 / 8388608)]
    [InlineData(24, false, 2, 1.0 / 8388608)]
    [InlineData(32, true, 1, 1e-7)]
    [InlineData(32, true, 2, 1e-7)]
    [InlineData(32, false, 2, 1e-7)]
    public void Wav_files_load_as_float_pcm(int bits, bool asFloat, int channels, double tolerance)
    {
        using var host = new TestHost();
        float[] x = Signal(2000, channels);
        byte[] file = WavReader.Write(x, channels, Rate, bits, asFloat);
        AudioClip? clip = AudioClipLoader.Load(file, "Tone", "Audio/Tone.wav");
        Assert.NotNull(clip);
        Assert.Equal(channels, clip.channels);
        Assert.Equal(Rate, clip.frequency);
        Assert.Equal(2000, clip.samples);
        for (int i = 0; i < x.Length; i++) Assert.True(Math.Abs(clip.data[i] - x[i]) <= tolerance, "sample " + i);
    }

    /// <summary>
    /// The inputs fail at different depths: no known signature, a RIFF/WAVE start without usable
    /// chunks, and an Ogg signature with no stream behind it.
    /// </summary>
    [Theory]
    [InlineData("not audio at all")]
    [InlineData("RIFF\0\0\0\0WAVEjunk")]
    [InlineData("OggS garbage that is no Vorbis stream")]
    public void A_file_that_is_no_clip_is_refused_with_an_error_naming_it(string content)
    {
        using var host = new TestHost();
        AudioClip? clip = AudioClipLoader.Load(System.Text.Encoding.ASCII.GetBytes(content), "Bad", "overrides/Audio/Bad.wav");
        Assert.Null(clip);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"overrides/Audio/Bad.wav\""));
    }

    [Fact]
    public void A_wav_with_an_unsupported_format_is_refused()
    {
        using var host = new TestHost();
        byte[] file = WavReader.Write16(Signal(100, 1), 1, Rate);
        // Offset 20 holds the low byte of the format tag. The rest of the header stays valid, so
        // the tag alone causes the refusal.
        file[20] = 2; // ADPCM
        Assert.Null(AudioClipLoader.Load(file, "Adpcm", "Audio/Adpcm.wav"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Audio clip \"Audio/Adpcm.wav\" could not be read"));
    }

    [Theory]
    [InlineData(44100, 1000.0)]
    [InlineData(22050, 3000.0)]
    [InlineData(96000, 5000.0)]
    public void Other_rates_are_resampled_keeping_frequency_and_amplitude(int rate, double hz)
    {
        using var host = new TestHost();
        // Half a second at the source rate, which is why the clip must have Rate / 2 frames
        // whatever the rate was.
        int frames = rate / 2;
        var x = new float[frames];
        for (int i = 0; i < frames; i++) x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / rate));
        AudioClip clip = AudioClipLoader.Load(WavReader.Write(x, 1, rate, 32, true), "Tone", "Tone.wav")!;
        Assert.Equal(Rate, clip.frequency);
        Assert.Equal(Rate / 2, clip.samples);
        // Away from the edges the result is the same sine sampled at the new rate, with the error far below −60 dB.
        double err = 0, sig = 0;
        for (int n = 2000; n < clip.samples - 2000; n++)
        {
            double ideal = 0.5 * Math.Sin(2 * Math.PI * hz * n / Rate);
            err += (clip.data[n] - ideal) * (clip.data[n] - ideal);
            sig += ideal * ideal;
        }
        // Both sums are of squares, so the ratio is one of power and takes a factor of 10. The
        // limit of -60 dB means an error below one millionth of the signal's power.
        Assert.True(10 * Math.Log10(err / sig) < -60, "error " + 10 * Math.Log10(err / sig) + " dB");
        Assert.Equal(hz, MeasureFrequency(clip.data, 2000, clip.samples - 2000), 1);
    }

    [Fact]
    public void Resampling_down_removes_what_the_new_rate_cannot_hold()
    {
        // 30 kHz fits 96 kHz but not 48 kHz: it must not fold back to 18 kHz.
        int frames = 48000;
        var x = new float[frames];
        for (int i = 0; i < frames; i++) x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 30000 * i / 96000.0));
        float[] y = Resampler.Resample(x, 1, 96000, 48000);
        double rms = Rms(y, 2000, y.Length - 2000);
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354. RMS is an amplitude, so the
        // factor is 20, and -60 dB allows about 0.00035 to remain.
        Assert.True(20 * Math.Log10(rms / (0.5 / Math.Sqrt(2))) < -60, "alias at " + 20 * Math.Log10(rms / (0.5 / Math.Sqrt(2))) + " dB");
    }

    [Fact]
    public void Ogg_vorbis_loads_and_is_resampled_to_the_output_rate()
    {
        using var host = new TestHost();
        byte[] file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "platform", "audio", "Tone1kStereo44k.ogg"));
        AudioClip? clip = AudioClipLoader.Load(file, "Tone", "Tone1kStereo44k.ogg");
        Assert.NotNull(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(Rate, clip.frequency);
        // The tone lasts about half a second, and ten frames either way leave room for rounding in
        // the length.
        Assert.InRange(clip.samples, 23990, 24010);
        float[] left = new float[clip.samples];
        // Takes every second sample, the left channel, because the frequency and peak are measured
        // on one channel.
        for (int i = 0; i < left.Length; i++) left[i] = clip.data[i * 2];
        Assert.Equal(1000, MeasureFrequency(left, 2000, left.Length - 2000), 0);
        Assert.InRange(Peak(left, 2000, left.Length - 2000), 0.45, 0.55);
    }

    static AudioClip? LoadWithHangGuard(byte[] file, string source) => HangGuard.Run(() => AudioClipLoader.Load(file, "Tone", source));

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4000)]
    public void A_damaged_ogg_whose_end_position_falls_short_ends_in_an_error_instead_of_a_hang(long granule)
    {
        using var host = new TestHost();
        byte[] file = OggFixture.Tone();
        int last = OggFixture.Pages(file)[^1];
        // The last page's granule position states where the stream ends, counted in frames at the
        // file's own 44.1 kHz. In Ogg, -1 means that no packet ends on the page.
        OggFixture.SetGranule(file, last, granule);

        AudioClip? clip = LoadWithHangGuard(file, "overrides/Audio/Light/E1.ogg");

        // The position is all that is wrong: the clip is cut to what the stream declares, or refused.
        if (clip is not null) Assert.True(clip.samples <= (granule * Rate + 44099) / 44100, "samples " + clip.samples);
        else Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Audio clip \"overrides/Audio/Light/E1.ogg\" could not be read: "));
    }

    [Fact]
    public void A_damaged_ogg_codebook_claiming_millions_of_entries_is_refused_before_it_is_set_up()
    {
        using var host = new TestHost();
        byte[] file = OggFixture.Tone();
        // "BCV" is the sync pattern that opens a Vorbis codebook. Two bytes of dimensions follow
        // it, then the three-byte entry count that is overwritten here.
        int book = IndexOf(file, "BCV"u8.ToArray());
        file[book + 5] = 0xFF; file[book + 6] = 0xFF; file[book + 7] = 0xFF; // 16.7 M entries
        // Without matching checksums the page would count as corrupt and the codebook check would
        // not be reached.
        OggFixture.FixChecksums(file);

        // Read directly first to see the bare reason; the load below wraps the same reason in the
        // message with the source name.
        OggReader.Outcome outcome = OggReader.Read(file, AudioClipLoader.MAX_CLIP_SECONDS);

        Assert.Null(outcome.Samples);
        Assert.Equal("Vorbis codebooks too large", outcome.Problem);
        Assert.Null(LoadWithHangGuard(file, "Tone.ogg"));
        Assert.Contains(host.Log.Entries, e => e.Message == "Audio clip \"Tone.ogg\" could not be read: Vorbis codebooks too large.");
    }

    [Fact]
    public void A_decoder_that_never_returns_is_given_up_on_and_the_load_fails_with_its_error()
    {
        using var host = new TestHost();
        using var never = new ManualResetEventSlim();
        // The hook holds the decoder on an event that is not set until the test ends, so the load
        // can return only by giving up after its 2 s limit.
        OggReader.BeforeDecode = () => never.Wait();
        try
        {
            Assert.Null(LoadWithHangGuard(OggFixture.Tone(), "Stuck.ogg"));
            Assert.True(host.Log.Contains(LogLevel.Error, "Audio clip \"Stuck.ogg\" could not be read: the decoder did not finish within 2 s."));
        }
        finally
        {
            // Clear the static hook first so later decodes run normally, then set the event so the
            // blocked decoder can go on.
            OggReader.BeforeDecode = null;
            never.Set();
        }
    }

    [Fact]
    public void Clips_longer_than_ten_minutes_are_refused_before_they_are_decoded()
    {
        using var host = new TestHost();
        // 11 minutes of 8-bit mono at 1 kHz: 660 KB that would be 127 MB at the output rate.
        var wav = new byte[44 + 660_000];
        // Borrows a valid 44-byte header at 1000 Hz and patches what 8-bit data changes: RIFF size
        // at 4, byte rate at 28, block size at 32, bits at 34 and data size at 40. At 1000 bytes a
        // second, 660,000 bytes last 660 s.
        byte[] header = WavReader.Write16(new float[1], 1, 1000);
        header.AsSpan(0, 44).CopyTo(wav);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), 1000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 8);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), 660_000);
        // Unsigned 8-bit audio has its zero level at 128, so this is silence.
        Array.Fill(wav, (byte)128, 44, 660_000);
        byte[] ogg = OggFixture.Tone();
        // Only the declared end is moved to eleven minutes; the audio data stays as short as
        // before.
        OggFixture.SetGranule(ogg, OggFixture.Pages(ogg)[^1], 11L * 60 * 44100);

        // The counter covers the current thread only, so the WAV is loaded directly and not
        // through the guard. Decoding it even at its own rate would need 660,000 * 4 bytes, well
        // over the limit checked below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        AudioClip? longWav = AudioClipLoader.Load(wav, "Long", "Long.wav");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AudioClip? longOgg = LoadWithHangGuard(ogg, "Long.ogg");

        Assert.Null(longWav);
        Assert.Null(longOgg);
        Assert.True(allocated < 1_000_000, allocated + " bytes allocated");
        Assert.True(host.Log.Contains(LogLevel.Error, "Audio clip \"Long.wav\" could not be read: longer than 10 minutes."));
        Assert.True(host.Log.Contains(LogLevel.Error, "Audio clip \"Long.ogg\" could not be read: longer than 10 minutes."));
    }

    [Fact]
    public void A_damaged_override_clip_gives_way_to_the_built_in_one_with_one_error_naming_the_file()
    {
        using var host = new TestHost();
        string folder = Path.Combine(host.Options.OverrideFolder!, "Audio", "Light");
        Directory.CreateDirectory(folder);
        byte[] file = OggFixture.Tone();
        // No end position on the last page: the decoder used to spin on it forever.
        OggFixture.SetGranule(file, OggFixture.Pages(file)[^1], -1);
        string path = Path.Combine(folder, "E1.ogg");
        File.WriteAllBytes(path, file);

        AudioClip? clip = HangGuard.Run(() => Resources.Load<AudioClip>("Audio/Light/E1"));

        Assert.NotNull(clip);
        Assert.True(clip.length > 2f, "the built-in note plays");
        // Exactly one error: falling back to the built-in clip must not log a second.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Audio clip \"" + path + "\" could not be read: ", host.Log.Entries.Single(e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void A_clip_file_over_the_size_cap_is_refused_unread()
    {
        using var host = new TestHost();
        string path = Path.Combine(host.DataFolder, "Huge.wav");
        // SetLength gives the file its size, one byte over the cap, without the test having to
        // write or hold that much data. The small allocation limit below then shows that the
        // content was not read.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(AudioClipLoader.MAX_FILE_BYTES + 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(AudioClipLoader.LoadFile(path, "Huge"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000);
        Assert.True(host.Log.Contains(LogLevel.Error, "Audio clip \"" + path + "\" could not be read: the file is larger than 128 MB."));
    }

    /// <summary>
    /// Returns the first match, and the loop's bound includes a match that ends on the last byte.
    /// It throws when nothing is found, since a result of -1 would make the caller patch bytes near
    /// the start of the file.
    /// </summary>
    static int IndexOf(byte[] d, byte[] what)
    {
        for (int i = 0; i + what.Length <= d.Length; i++)
            if (d.AsSpan(i, what.Length).SequenceEqual(what)) return i;
        throw new InvalidOperationException("not found");
    }

    [Fact]
    public void Seeded_mutations_of_a_wav_file_never_throw_hang_or_balloon()
    {
        using var host = new TestHost();
        byte[] wav = WavReader.Write(Signal(2000, 2), 2, 22050, 16, false);
        // Decoded floats take at most four bytes per byte of 8-bit input.
        Mutations.Fuzz(wav, 3000, input =>
        {
            WavReader.TryRead(input, AudioClipLoader.MAX_CLIP_SECONDS, out _, out _, out _);
            // The limit grows with the input: twice the four bytes per byte named above, plus 64
            // KB. An input of 8,000 bytes may thus use 129,536.
            return 0;
        }, length => 8L * length + 64 * 1024);
    }

    [Fact]
    public void Seeded_mutations_of_an_ogg_file_never_throw_hang_or_balloon()
    {
        using var host = new TestHost();
        byte[] ogg = OggFixture.Tone();
        // Half the copies get their page checksums mended, so the damage reaches the decoder itself.
        int n = 0;
        Mutations.Fuzz(ogg, 600, input =>
        {
            if (n++ % 2 == 0) OggFixture.FixChecksums(input);
            OggReader.Outcome o = OggReader.Read(input, AudioClipLoader.MAX_CLIP_SECONDS);
            // A decoder timeout comes back as an ordinary problem text, so it is turned into an
            // exception here; otherwise a hang would pass as a normal refusal.
            if (o.Problem?.StartsWith("the decoder did not finish") == true) throw new TimeoutException(o.Problem);
            return o.AllocatedBytes;
        }, _ => 16L * 1024 * 1024);
    }
}

