using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioClipLoaderTests
{
    static float[] Signal(int frames, int channels)
    {
        var x = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) x[i * channels + c] = (float)(0.8 * Math.Sin(2 * Math.PI * (300 + 200 * c) * i / Rate));
        return x;
    }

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
        Assert.InRange(clip.samples, 23990, 24010);
        float[] left = new float[clip.samples];
        for (int i = 0; i < left.Length; i++) left[i] = clip.data[i * 2];
        Assert.Equal(1000, MeasureFrequency(left, 2000, left.Length - 2000), 0);
        Assert.InRange(Peak(left, 2000, left.Length - 2000), 0.45, 0.55);
    }
}
