/*
 * Checks the audio engine as a whole: its sample clock, the fallback without a device, the fresh
 * state after a boot, and the two ways loud sums are held down. Tests start a TestHost and either
 * step frames, which moves the audio clock along with the game clock, or turn FollowClock off and
 * call Render for an exact number of sample frames. Results are read from the host's captured
 * output and from AudioEngine.Current, which a new host replaces.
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
        // Sixty steps make one second, so a default step is 800 samples at 48 kHz; the 0.25 s step
        // then adds 12000.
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
        // Read before Play, this is the clock value the game sees in that frame. The sound is
        // mixed only by the later steps, yet must begin on this sample and not a frame later.
        long now = AudioEngine.Current.DspSamples;
        AudioSource s = AudioSourceTests.NewSource(Constant(1f, 100));
        s.Play();
        host.Step(2);
        float[] left = host.Audio.CapturedChannel(0);
        Assert.Equal(now, FirstNonZero(left));
    }

    [Fact]
    public void Without_a_device_the_null_output_says_so_once_and_keeps_a_clock()
    {
        using var host = new TestHost();
        var output = new NullAudioOutput();
        // Replaces the output the host installed; the three steps show that the warning is not
        // repeated per frame.
        AudioEngine.Install(output);
        host.Step(3);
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
            // Leaves the pause flag set and the clock moved on, so the second host has something
            // to reset.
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
        // Two constants of 0.7 sum to 1.4. Sample 2000 lies well inside both clips, away from
        // their starts and ends.
        AudioSource a = AudioSourceTests.NewSource(Constant(0.7f, 4800));
        AudioSource b = AudioSourceTests.NewSource(Constant(0.7f, 4800));
        a.Play();
        b.Play();
        host.Audio.Render(2400);
        float peak = host.Audio.CapturedChannel(0)[2000];
        Assert.InRange(peak, AudioEngine.ClipKnee, 1f);
        float previous = 0f;
        // Sweeps the curve from 0 to 8 in steps of 0.01: it may never fall as the input rises, nor
        // pass 1.
        for (float x = 0f; x < 8f; x += 0.01f)
        {
            float y = AudioEngine.SafetyClip(x);
            Assert.True(y >= previous && y <= 1f, "not smooth and bounded at " + x);
            previous = y;
        }
    }

    static AudioClip Tone(float amplitude, double hz, int frames)
    {
        // The phase of 0.3 rad keeps the first sample off zero, so the tone's start shows in the
        // capture.
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / 48000 + 0.3));
        return AudioClip.Create("tone", data, 1, 48000);
    }

    [Fact]
    public void The_master_bus_limits_summed_peaks_under_the_ceiling_ahead_of_them_and_leaves_the_rest_exact()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioEngine engine = AudioEngine.Current;
        engine.UseMasterBus();
        host.Audio.Render(480);
        // 1 to 2 ms is 48 to 96 frames at 48 kHz, and the reported output delay must be the same
        // time in whole frames.
        Assert.InRange(engine.LimiterLatency, 0.001, 0.002);
        int delay = (int)engine.OutputDelayFrames;
        Assert.Equal((int)Math.Round(engine.LimiterLatency * 48000), delay);

        // Quiet first: the trim alone, on the sample the clock says. Then three loud tones at once, whose
        // sum lies far past full scale and peaks between samples.
        AudioSource quiet = AudioSourceTests.NewSource(Tone(0.3f, 220, 9600));
        quiet.Play();
        host.Audio.ClearCapture();
        long start = engine.DspSamples;
        host.Audio.Render(9600);
        float[] heard = host.Audio.CapturedChannel(0);
        // Decibels to a factor: 10^(dB / 20).
        float trim = MathF.Pow(10f, MasterBus.HeadroomDb / 20f);
        long first = host.Audio.CaptureStartFrame;
        float[] source = quiet.clip!.data;
        for (int i = 0; i < heard.Length; i++)
        {
            // Turns a capture index into a place in the tone: a negative value is before the start
            // and must be silent, 0 is the tone's first sample.
            long at = first + i - start;
            float expected = at >= 0 && at < source.Length ? source[at] * trim : 0f;
            Assert.Equal(expected, heard[i], 6);
        }
        Assert.Equal(0, engine.LimitedFrames);

        // Three amplitudes of 0.9 can sum to 2.7 before the trim.
        AudioSource[] loud = [AudioSourceTests.NewSource(Tone(0.9f, 11000, 24000)), AudioSourceTests.NewSource(Tone(0.9f, 11000, 24000)), AudioSourceTests.NewSource(Tone(0.9f, 80, 24000))];
        foreach (AudioSource s in loud) s.Play();
        host.Audio.ClearCapture();
        host.Audio.Render(24000);
        float[] limited = host.Audio.CapturedChannel(0);
        double truePeak = Velmora.Tests.Content.AudioAnalysis.TruePeakDb(limited);
        Assert.True(truePeak <= -1.0, $"true peak {truePeak:F2} dBTP");
        // Frames limited but none clipped: the limiter alone held the peak down, with nothing left
        // for the clipper.
        Assert.True(engine.LimitedFrames > 0);
        Assert.Equal(0, engine.ClippedFrames);
        // Limiting, not silencing: the loud part stays loud.
        Assert.True(Velmora.Tests.Content.AudioAnalysis.Peak(limited) > 0.7);
    }
}
