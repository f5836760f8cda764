/*
 * Checks what an AudioSource sounds like, sample by sample: starts, ends, fades, pitch, loops,
 * seeks, one-shots and the mixing kernels. NewSource makes a source that plays only when told to.
 * Tests that need exact sample positions use ManualHost and advance the mixer with Render, while
 * those about changes between game frames step a normal TestHost, 800 samples a frame. The
 * captured output is then compared with clips whose samples are easy to predict: constants, ramps,
 * sines and negated copies that cancel when aligned.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests
{
    /// <summary>
    /// Switches playOnAwake off, so nothing sounds before the test asks for it. The clip may be
    /// null for sources that only play one-shots. AudioEngineTests builds its sources here too.
    /// </summary>
    internal static AudioSource NewSource(AudioClip? clip, string name = "Voice")
    {
        var go = new GameObject(name);
        AudioSource s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// With FollowClock off the mixer moves only when a test calls Render, so capture indexes equal
    /// the frames asked for.
    /// </summary>
    static TestHost ManualHost()
    {
        var host = new TestHost();
        host.Audio.FollowClock = false;
        return host;
    }

    [Fact]
    public void Play_sounds_the_clip_at_once_and_ends_with_it()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(0.5f, 1000));
        s.Play();
        Assert.True(s.isPlaying);
        host.Audio.Render(2000);
        float[] left = host.Audio.CapturedChannel(0);
        // 1000 frames fill samples 0 to 999. The last one is still there, so a clip that runs out
        // gets no fade beyond its end, and the position returns to 0.
        Assert.Equal(0, FirstNonZero(left));
        Assert.Equal(999, LastNonZero(left));
        Assert.Equal(0.5f, left[500], 5);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    /// <summary>
    /// Times round to the nearest sample at 48 kHz: 0.1234567 s is 5925.92 and lands on 5926,
    /// 1.0000104 s is 48000.499 and lands on 48000.
    /// </summary>
    [Theory]
    [InlineData(0.25, 12000)]
    [InlineData(0.1234567, 5926)]
    [InlineData(1.0000104, 48000)]
    public void A_scheduled_start_lands_on_the_exact_sample(double at, int sample)
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(0.5f, 4000));
        s.PlayScheduled(at);
        Assert.True(s.isPlaying);
        host.Audio.Render(sample + 1000);
        float[] left = host.Audio.CapturedChannel(0);
        Assert.Equal(sample, FirstNonZero(left));
        // The very first sample has the full level: a scheduled start is not faded in.
        Assert.Equal(0.5f, left[sample]);
    }

    [Fact]
    public void A_start_scheduled_in_the_past_begins_at_once()
    {
        using TestHost host = ManualHost();
        // 10000 frames are about 0.208 s, so the start asked for at 0.01 s (sample 480) is long
        // past. Clearing the capture makes index 0 the first frame rendered after the request.
        host.Audio.Render(10000);
        AudioSource s = NewSource(Constant(1f, 4000));
        s.PlayScheduled(0.01);
        host.Audio.ClearCapture();
        host.Audio.Render(1000);
        Assert.Equal(0, FirstNonZero(host.Audio.CapturedChannel(0)));
    }

    [Fact]
    public void Two_sources_scheduled_at_the_same_time_in_different_frames_stay_sample_aligned()
    {
        using var host = new TestHost();
        // The second clip is the first one negated, so the mix is zero only if both voices read
        // the same fractional position at every sample; an offset of one sample would leave a
        // residue. Pitch 1.37 makes those positions fall between clip samples.
        AudioClip up = Sine(331, 30000, 0.5f);
        var negated = new float[up.data.Length];
        for (int i = 0; i < negated.Length; i++) negated[i] = -up.data[i];
        AudioSource a = NewSource(up, "A");
        AudioSource b = NewSource(new AudioClip("Down", negated, 1, Rate), "B");
        a.pitch = b.pitch = 1.37f;
        // 0.3 s is 14400 samples ahead, so both requests come in before the start although they
        // are made a frame apart.
        double at = AudioSettings.dspTime + 0.3;
        a.PlayScheduled(at);
        host.Step();
        b.PlayScheduled(at);
        host.StepSeconds(1f);
        // One step and one second give 48800 frames, enough for the whole clip (30000 / 1.37,
        // about 21900 frames) and proof that something was captured.
        Assert.True(host.Audio.CapturedFrames > 48000);
        Assert.Equal(0.0, Peak(host.Audio.CapturedChannel(0), 0, host.Audio.CapturedFrames), 6);
    }

    /// <summary>
    /// Pitch 2 turns 24000 frames of 440 Hz into 12000 frames of 880 Hz; pitch 0.5 makes 48000
    /// frames of 220 Hz, which is why 60000 are rendered.
    /// </summary>
    [Theory]
    [InlineData(2.0, 1)]
    [InlineData(0.5, 1)]
    [InlineData(1.5, 1)]
    [InlineData(2.0, 2)]
    [InlineData(0.75, 2)]
    public void Pitch_scales_length_and_frequency(double pitch, int channels)
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Sine(440, 24000, 0.5f, channels));
        s.pitch = (float)pitch;
        s.Play();
        host.Audio.Render(60000);
        // Both output channels are measured, so a mono clip must reach left and right alike.
        for (int ch = 0; ch < 2; ch++)
        {
            float[] mix = host.Audio.CapturedChannel(ch);
            int length = LastNonZero(mix) + 1;
            Assert.InRange(length, 24000 / pitch - 2, 24000 / pitch + 2);
            // The first and last 100 samples are left out to keep the edges from disturbing the
            // count; the frequency must match to the whole hertz.
            Assert.Equal(440 * pitch, MeasureFrequency(mix, 100, length - 100), 0);
            Assert.InRange(Peak(mix, 100, length - 100), 0.49, 0.501);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_scalar_kernels_sound_like_the_vector_ones(int channels)
    {
        float[] Mix(bool vector)
        {
            bool was = MixKernels.VectorKernels;
            // The "&& was" can only switch the vector kernels off, so a machine that runs without
            // them is not made to use them. The switch is static, hence the restore in finally.
            MixKernels.VectorKernels = vector && was;
            try
            {
                using TestHost host = ManualHost();
                // 2400 frames hold 16 whole periods of 320 Hz, so the loop has no jump that would
                // disturb the frequency measured below.
                AudioSource s = NewSource(Sine(320, 2400, 0.5f, channels));
                s.loop = true;
                s.pitch = 1.37f;
                s.volume = 0.8f;
                s.Play();
                host.Audio.Render(10000);
                return host.Audio.Captured.ToArray();
            }
            finally { MixKernels.VectorKernels = was; }
        }
        float[] vector = Mix(true), scalar = Mix(false);
        Assert.Equal(vector.Length, scalar.Length);
        for (int i = 0; i < vector.Length; i++) Assert.True(Math.Abs(vector[i] - scalar[i]) < 1e-6f, "sample " + i);
        // 320 * 1.37 = 438.4 Hz. This also rules out two mixes that agree only because both are
        // silent or wrong.
        Assert.Equal(320 * 1.37, MeasureFrequency(ChannelOf(scalar, channels - 1), 100, 9900), 0);
    }

    /// <summary>
    /// The pitches lie below, at and above 1, in mono and stereo, looping and not, so the reads
    /// step by fractions, by whole samples and across the clip's end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1, true)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.99f, 1, true)]
    [InlineData(1f, 2, false)]
    [InlineData(1f, 1, false)]
    [InlineData(1.5f, 2, true)]
    [InlineData(1.86f, 1, true)]
    [InlineData(1.86f, 2, false)]
    [InlineData(1.98f, 1, false)]
    [InlineData(1.98f, 2, true)]
    [InlineData(2f, 1, true)]
    [InlineData(2f, 2, false)]
    [InlineData(2.2f, 1, true)]
    [InlineData(3.9f, 2, true)]
    public void The_vector_kernels_read_every_neighbour_of_noise_like_the_scalar_ones(float pitch, int channels, bool loop)
    {
        // Noise with unrelated channels shows any neighbour read from the wrong place, channel or window.
        var rng = new Random(7);
        // 1999 frames make an uneven loop length. At pitch 3.9 the 6000 rendered frames read about
        // 23400 clip frames, over eleven passes; at 0.25 they read about 1500 and never reach the
        // end.
        var data = new float[1999 * channels];
        for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() - 0.5);
        float[] Mix(bool vector, bool wide = true)
        {
            // Both switches are saved together and put back together, since later tests share
            // them.
            bool was = MixKernels.VectorKernels, wasWide = MixKernels.WideKernels;
            MixKernels.VectorKernels = vector && was;
            MixKernels.WideKernels = wide && wasWide;
            try
            {
                using TestHost host = ManualHost();
                AudioSource s = NewSource(new AudioClip("Noise", data, channels, Rate));
                s.loop = loop;
                s.pitch = pitch;
                s.Play();
                host.Audio.Render(6000);
                return host.Audio.Captured.ToArray();
            }
            finally { MixKernels.VectorKernels = was; MixKernels.WideKernels = wasWide; }
        }
        // The scalar mix is the reference for both vector widths, so a fault the two widths have
        // in common still shows.
        float[] scalar = Mix(false);
        // The AVX-512 kernels where the processor has them, and the AVX2 ones beneath them.
        foreach (float[] vector in new[] { Mix(true), Mix(true, wide: false) })
        {
            Assert.Equal(vector.Length, scalar.Length);
            for (int i = 0; i < vector.Length; i++) Assert.True(Math.Abs(vector[i] - scalar[i]) < 1e-5f, "sample " + i);
        }
    }

    /// <summary>
    /// Picks one channel out of interleaved stereo: from 1, 2, 3, 4 channel 1 gives 2, 4.
    /// </summary>
    static float[] ChannelOf(float[] interleaved, int channel)
    {
        var x = new float[interleaved.Length / 2];
        for (int i = 0; i < x.Length; i++) x[i] = interleaved[i * 2 + channel];
        return x;
    }

    /// <summary>
    /// The volume swings by 0.8 at every frame. A bound of 0.8 / 200 = 0.004 per sample means the
    /// change has to be spread over more than 200 of the frame's 800 samples.
    /// </summary>
    [Fact]
    public void Volume_changed_every_frame_glides_without_steps()
    {
        using var host = new TestHost();
        AudioSource s = NewSource(Constant(1f, 48000));
        s.Play();
        for (int i = 0; i < 30; i++)
        {
            s.volume = i % 2 == 0 ? 0.2f : 1f;
            host.Step();
        }
        float[] left = host.Audio.CapturedChannel(0);
        double maxStep = 0;
        // Starts one past the first sounding sample, so the onset from silence does not count as a
        // step.
        for (int i = FirstNonZero(left) + 1; i < left.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(left[i] - left[i - 1]));
        Assert.True(maxStep < 0.8 / 200, "largest step " + maxStep);
    }

    [Fact]
    public void Pitch_changed_every_frame_glides_per_sample()
    {
        using var host = new TestHost();
        // On a straight line the slope of the output is the read speed, so a jump in pitch would show as a kink.
        var line = new float[40000];
        for (int i = 0; i < line.Length; i++) line[i] = i * 1e-4f;
        AudioSource s = NewSource(new AudioClip("Line", line, 1, Rate));
        s.Play();
        // The 30 frames read about 27000 of the 40000 clip samples (24000 at a mean pitch of
        // 1.125), so the line does not end and cause a kink of its own.
        for (int i = 0; i < 30; i++)
        {
            s.pitch = i % 2 == 0 ? 1.5f : 0.75f;
            host.Step();
        }
        float[] left = host.Audio.CapturedChannel(0);
        double slope = 1e-4, maxKink = 0;
        // The second difference is zero on a straight line and otherwise shows how much the slope
        // changed. It needs two earlier samples, hence the start at + 2. The bound is 5e-6,
        // against 7.5e-5 for a sudden change.
        for (int i = FirstNonZero(left) + 2; i < left.Length; i++) maxKink = Math.Max(maxKink, Math.Abs(left[i] - 2 * left[i - 1] + left[i - 2]));
        // An unsmoothed change would kink by 0.75 of the slope at once.
        Assert.True(maxKink < slope * 0.05, "largest kink " + maxKink / slope + " of the slope");
    }

    [Fact]
    public void Stop_fades_out_within_two_milliseconds()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(0.5f, 48000));
        s.Play();
        host.Audio.Render(1000);
        s.Stop();
        Assert.False(s.isPlaying);
        host.Audio.Render(1000);
        float[] left = host.Audio.CapturedChannel(0);
        // The last sample before the stop keeps its full level: the fade begins with the next
        // frame rendered.
        Assert.Equal(0.5f, left[999]);
        int last = LastNonZero(left);
        // 2 ms are 96 samples at 48 kHz.
        Assert.InRange(last, 1000, 1000 + 96);
        // The fade may only fall, and gently: an even one from 0.5 over 96 samples drops 0.0052 a
        // sample, under the limit of 0.0078. isPlaying is already false while this tail sounds.
        for (int i = 1000; i <= last; i++) Assert.True(left[i] <= left[i - 1] && left[i - 1] - left[i] < 0.75f / 96);
    }

    [Fact]
    public void Pause_and_UnPause_go_on_from_the_same_sample()
    {
        using TestHost host = ManualHost();
        // Ramp's sample i is (i + 1) / 48000, so a captured value tells which clip frame was read.
        AudioSource s = NewSource(Ramp(48000));
        s.Play();
        host.Audio.Render(10000);
        s.Pause();
        host.Audio.Render(5000);
        Assert.False(s.isPlaying);
        // The position is exactly where the pause came, although a short fade still sounds after
        // it; the fade must not use up clip frames. The silence check skips 100 samples for that
        // fade.
        Assert.Equal(10000, s.timeSamples);
        float[] paused = host.Audio.CapturedChannel(0);
        Assert.Equal(0f, Peak(paused, 10100, 15000), 6);
        s.UnPause();
        host.Audio.Render(1000);
        Assert.True(s.isPlaying);
        Assert.Equal(11000, s.timeSamples);
        float[] left = host.Audio.CapturedChannel(0);
        // After the 2 ms fade-in the clip goes on where it stopped.
        Assert.Equal((10000 + 200 + 1) / 48000f, left[15200], 5);
    }

    [Fact]
    public void One_shots_overlap_on_the_same_source_and_through_its_volume()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(null);
        s.volume = 0.5f;
        AudioClip shot = Constant(0.25f, 2000);
        s.PlayOneShot(shot);
        host.Audio.Render(500);
        s.PlayOneShot(shot, 2f);
        host.Audio.Render(3000);
        float[] left = host.Audio.CapturedChannel(0);
        // The shot alone gives 0.25 * 0.5 = 0.125; the second has scale 2 and adds 0.25. The first
        // covers samples 0 to 1999 and the second 500 to 2499, so index 1000 hears both and 2200
        // only the second.
        Assert.Equal(0.125f, left[100], 5);
        Assert.Equal(0.125f + 0.25f, left[1000], 5);
        Assert.Equal(0.25f, left[2200], 5);
        Assert.Equal(2499, LastNonZero(left));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_one_shots_of_a_source_too()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(null);
        s.PlayOneShot(Constant(0.5f, 2000));
        host.Audio.Render(1000);
        s.Pause();
        host.Audio.Render(1000);
        s.UnPause();
        host.Audio.Render(2000);
        float[] left = host.Audio.CapturedChannel(0);
        // The check starts at 1100 to leave room for the fade after the pause at 1000.
        Assert.Equal(0f, Peak(left, 1100, 2000));
        Assert.Equal(0.5f, left[2500], 5);
        // 1000 of the 2000 frames were left at the pause, so after the resume at 2000 they end at
        // 2999, with one sample of tolerance.
        Assert.InRange(LastNonZero(left), 2999, 3000);
    }

    /// <summary>
    /// The delay counts from the clock at the call, not from zero: 0.5 s is 24000 samples after
    /// frame 1000, where the cleared capture begins.
    /// </summary>
    [Fact]
    public void PlayDelayed_waits_from_the_moment_it_is_applied()
    {
        using TestHost host = ManualHost();
        host.Audio.Render(1000);
        AudioSource s = NewSource(Constant(1f, 100));
        s.PlayDelayed(0.5f);
        host.Audio.ClearCapture();
        host.Audio.Render(30000);
        Assert.Equal(24000, FirstNonZero(host.Audio.CapturedChannel(0)));
    }

    [Fact]
    public void A_scheduled_end_stops_the_voice_on_its_sample()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(0.5f, 48000));
        s.PlayScheduled(0.1);
        s.SetScheduledEndTime(0.2);
        host.Audio.Render(20000);
        float[] left = host.Audio.CapturedChannel(0);
        // 0.1 s is sample 4800 and 0.2 s is 9600. Sample 9599 is the last at full level; from 9600
        // the voice fades within 96 samples, unlike a clip that simply runs out.
        Assert.Equal(4800, FirstNonZero(left));
        Assert.Equal(0.5f, left[9599]);
        Assert.True(left[9600] < 0.5f);
        Assert.InRange(LastNonZero(left), 9600, 9600 + 96);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void SetScheduledStartTime_moves_a_waiting_start()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(1f, 100));
        s.PlayScheduled(0.5);
        s.SetScheduledStartTime(0.25);
        // 30000 frames reach past the old start at 24000 as well, so a voice that ignored the move
        // would be caught there.
        host.Audio.Render(30000);
        Assert.Equal(12000, FirstNonZero(host.Audio.CapturedChannel(0)));
    }

    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(1.25, 1)]
    [InlineData(1.25, 2)]
    public void A_looping_clip_is_seamless(double pitch, int channels)
    {
        using TestHost host = ManualHost();
        // 480 frames hold exactly 4 periods of 400 Hz.
        AudioSource s = NewSource(Sine(400, 480, 0.5f, channels));
        s.loop = true;
        s.pitch = (float)pitch;
        s.Play();
        host.Audio.Render(4800);
        // The last channel of the clip is compared, so the stereo case checks the right side.
        float[] left = host.Audio.CapturedChannel(channels - 1);
        double worst = 0;
        for (int i = 0; i < left.Length; i++)
            worst = Math.Max(worst, Math.Abs(left[i] - 0.5 * Math.Sin(2 * Math.PI * 400 * pitch * i / Rate)));
        // At pitch 1 the clip samples are read as they are; at 1.25 they are interpolated to 500
        // Hz, which allows a larger error. The loop then comes round every 384 output frames, and
        // a click at the seam would exceed either bound.
        Assert.True(worst < (pitch == 1.0 ? 1e-6 : 2e-3), "largest error " + worst);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Time_and_timeSamples_follow_the_audio_clock_and_seek()
    {
        using var host = new TestHost();
        AudioSource s = NewSource(Constant(0.1f, 96000));
        s.Play();
        // 30 frames are 24000 samples, or 0.5 s. The seek to 1.5 s reads back at once as 72000,
        // before the mixer has run, and six more frames add 0.1 s.
        host.Step(30);
        Assert.Equal(0.5f, s.time, 3);
        s.time = 1.5f;
        Assert.Equal(72000, s.timeSamples);
        host.Step(6);
        Assert.Equal(1.6f, s.time, 3);
    }

    [Fact]
    public void Time_set_before_Play_starts_the_clip_there()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Ramp(48000));
        // Set while stopped, the time is kept for the next Play: 0.5 s is frame 24000, so 1000
        // rendered frames end at 25000 and index 500 reads ramp frame 24500.
        s.time = 0.5f;
        s.Play();
        host.Audio.Render(1000);
        Assert.Equal(25000, s.timeSamples);
        Assert.Equal(24501 / 48000f, host.Audio.CapturedChannel(0)[500], 5);
    }

    [Fact]
    public void A_seek_while_playing_does_not_move_a_later_restart()
    {
        using var host = new TestHost();
        AudioSource s = NewSource(Ramp(96000));
        s.Play();
        host.Step(2);
        // The seek holds for the Play in the same frame, which starts at 48000. It is then used
        // up: the Play five frames later starts from 0. The upper bounds allow one frame's 800
        // samples and one more.
        s.time = 1f;
        s.Play();
        host.Step();
        Assert.InRange(s.timeSamples, 48000, 48000 + 801);
        host.Step(5);
        s.Play();
        host.Step();
        Assert.InRange(s.timeSamples, 0, 801);
    }

    [Fact]
    public void A_new_clip_stops_the_voice_and_a_muted_voice_plays_on_silently()
    {
        using TestHost host = ManualHost();
        AudioSource s = NewSource(Constant(1f, 48000));
        s.Play();
        // Muted before anything is rendered, so not even a fade may be heard, while the position
        // still moves on by 2000.
        s.mute = true;
        host.Audio.Render(2000);
        Assert.Equal(0f, Peak(host.Audio.CapturedChannel(0), 0, 2000));
        Assert.True(s.isPlaying);
        Assert.Equal(2000, s.timeSamples);
        // Giving the source another clip ends the voice and sets the position back to 0 without a
        // call to Stop.
        s.clip = Constant(1f, 10);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void Destroying_a_source_silences_it_and_frees_its_voice()
    {
        using var host = new TestHost();
        AudioSource s = NewSource(Constant(1f, 48000));
        s.Play();
        host.Step();
        Velmora.Platform.Object.Destroy(s.gameObject);
        // These frames let the destruction take effect and any fade run out before the capture is
        // cleared; only what follows must be silent.
        host.Step(3);
        host.Audio.ClearCapture();
        host.Step(3);
        Assert.Equal(0f, Peak(host.Audio.CapturedChannel(0), 0, host.Audio.CapturedFrames));
    }

    [Fact]
    public void Muted_start_stop_and_schedule_in_one_frame_sounds_only_at_the_scheduled_sample()
    {
        using TestHost host = ManualHost();
        AudioClip tone = Sine(220, 4800, 0.5f);
        var negated = new float[tone.data.Length];
        for (int i = 0; i < negated.Length; i++) negated[i] = -tone.data[i];
        AudioSource a = NewSource(tone, "Backing");
        AudioSource b = NewSource(new AudioClip("Guitar", negated, 1, Rate), "Guitar");
        a.Play();
        // 6000 frames outlast the 4800 of the clip, so one source has already played to its end
        // and the other has never sounded. They must line up in spite of that.
        host.Audio.Render(6000);
        Assert.False(a.isPlaying);

        // Nothing is rendered between these calls, so the mixer meets them all at once. A leftover
        // of the muted start, or a fade from the stop, would break the silence checked below.
        a.mute = b.mute = true;
        a.Play();
        b.Play();
        a.Stop();
        b.Stop();
        a.mute = b.mute = false;
        // 0.1 s is 4800 samples, so the last 600 of the 5400 rendered have both voices sounding,
        // and the negated pair must cancel to exactly zero.
        double at = AudioSettings.dspTime + 0.1;
        a.PlayScheduled(at);
        b.PlayScheduled(at);
        host.Audio.ClearCapture();
        host.Audio.Render(5400);
        Assert.Equal(0.0, Peak(host.Audio.CapturedChannel(0), 0, 5400));
        // With one half of the pair muted the other is heard, which shows that the silence before
        // came from cancelling and not from voices that failed to start. The first 500 samples are
        // skipped while the mute takes hold.
        b.mute = true;
        host.Audio.ClearCapture();
        host.Audio.Render(1000);
        Assert.True(Peak(host.Audio.CapturedChannel(0), 500, 1000) > 0.4);
        Assert.Equal(a.timeSamples, b.timeSamples);
    }
}
