/*
 * Checks the audio engine's clock, its behaviour without a device, its renewal on each boot and
 * the limiter on the master bus. By default each host step also advances the audio by the frame's
 * length, and the output is captured, so clock values and capture indexes can be compared
 * directly. The limiter test turns that link off and renders a fixed number of frames itself.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioEngineTests
{
    [Fact]
    public void The_audio_clock_follows_the_headless_clock_frame_by_frame()
    {
        using var host = new TestHost();
        Assert.Equal(48000, AudioSettings.outputSampleRate);
        Assert.Equal(0.0, AudioSettings.dspTime);
        // Sixty default frames make 48,000 samples, so each frame is 1/60 s or 800 samples. The
        // 0.25 s frame further down adds 12,000.
        host.Step(60);
        Assert.Equal(48000, AudioEngine.Current.DspSamples);
        Assert.Equal(1.0, AudioSettings.dspTime);
        host.Step(1, 0.25f);
        Assert.Equal(1.25, AudioSettings.dspTime);
    }

    [Fact]
    public void A_source_played_in_a_frame_starts_on_the_sample_the_frame_saw_as_now()
    {
        using var host = new TestHost();
        host.Step(10);
        long now = AudioEngine.Current.DspSamples;
        AudioSource s = AudioSourceTests.NewSource(Constant(1f, 100));
        s.Play();
        host.Step(2);
        float[] left = host.Audio.CapturedChannel(0);
        // The capture starts at clock zero, so its index is the clock value: after ten frames of
        // 800 samples the first sound belongs at 8000.
        Assert.Equal(now, FirstNonZero(left));
    }

    [Fact]
    public void Without_a_device_the_null_output_says_so_once_and_keeps_a_clock()
    {
        using var host = new TestHost();
        var output = new NullAudioOutput();
        AudioEngine.Install(output);
        host.Step(3);
        // Three frames were run, so a count of one shows that the warning is not repeated per
        // frame.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
        Assert.True(host.Log.Contains(LogLevel.Warning, "No audio device: sound is off."));
        Assert.Same(output, AudioEngine.Current.Output);
    }

    [Fact]
    public void A_new_boot_gets_a_fresh_engine()
    {
        AudioEngine first;
        using (var host = new TestHost())
        {
            first = AudioEngine.Current;
            // Pause is static and still set when this host is disposed, so the check below proves
            // that the next boot resets it.
            AudioListener.pause = true;
            host.Step(5);
        }
        using var again = new TestHost();
        Assert.NotSame(first, AudioEngine.Current);
        Assert.False(AudioListener.pause);
        Assert.Equal(0.0, AudioSettings.dspTime);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.9f, -0.9f)]
    public void The_master_bus_passes_everything_under_its_knee_untouched(float x, float y) => Assert.Equal(y, AudioEngine.SafetyClip(x));

    [Fact]
    public void Peaks_that_sum_past_full_scale_bend_below_it_instead_of_clipping()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioSource a = AudioSourceTests.NewSource(Constant(0.7f, 4800));
        AudioSource b = AudioSourceTests.NewSource(Constant(0.7f, 4800));
        a.Play();
        b.Play();
        host.Audio.Render(2400);
        float peak = host.Audio.CapturedChannel(0)[2000];
        // The two voices sum to 0.7 + 0.7 = 1.4, and the result has to lie between the knee and
        // full scale.
        Assert.InRange(peak, AudioEngine.ClipKnee, 1f);
        float previous = 0f;
        // Walks the curve in small steps up to eight times full scale. Each output must be no
        // lower than the one before and at most 1, so louder input cannot come out quieter.
        for (float x = 0f; x < 8f; x += 0.01f)
        {
            float y = AudioEngine.SafetyClip(x);
            Assert.True(y >= previous && y <= 1f, "not smooth and bounded at " + x);
            previous = y;
        }
    }
}
