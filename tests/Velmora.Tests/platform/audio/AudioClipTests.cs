/*
 * Checks clips that know their channels, rate and length at once but read their samples only when
 * something needs them. Deferred builds such a clip and records how often, and on which thread,
 * its read function ran. The tests ask for the samples directly, from racing threads or by playing
 * the clip, and then look at the load state, the count and the rendered output. A read must happen
 * once per clip, whether it succeeds or fails.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioClipTests
{
    /// <summary>A clip known by its shape whose samples (a constant) are read on first need; counts the reads and where they ran.</summary>
    sealed class Deferred
    {
        public int Reads;
        /// <summary>
        /// Starts at -1, which is no managed thread's id, so a read that did not run cannot match
        /// the calling thread.
        /// </summary>
        public int Thread = -1;
        public readonly AudioClip Clip;

        public Deferred(int frames, int channels = 1, float value = 0.5f, Func<float[]?>? read = null)
        {
            Clip = new AudioClip("Late", channels, Rate, frames, () =>
            {
                // Counted atomically, because an engine that let two racing readers through would
                // otherwise lose one of the counts and hide the error.
                Interlocked.Increment(ref Reads);
                Thread = Environment.CurrentManagedThreadId;
                if (read is not null) return read();
                // The clip's length is given in frames, but the array holds one value per channel
                // and frame, so 4800 stereo frames need 9600 floats.
                var d = new float[frames * channels];
                Array.Fill(d, value);
                return d;
            });
        }
    }

    [Theory]
    [InlineData(1, 4800)]
    [InlineData(2, 4800)]
    [InlineData(1, 0)]
    public void A_clip_made_from_its_shape_has_its_length_before_and_after_its_samples_are_read(int channels, int frames)
    {
        var late = new Deferred(frames, channels);

        Assert.Equal((frames, frames / (float)Rate, AudioDataLoadState.Unloaded), (late.Clip.samples, late.Clip.length, late.Clip.loadState));
        Assert.Equal(0, late.Reads);

        Assert.Equal(frames * channels, late.Clip.data.Length);
        Assert.Equal((frames, frames / (float)Rate, AudioDataLoadState.Loaded), (late.Clip.samples, late.Clip.length, late.Clip.loadState));
        Assert.Same(late.Clip.data, late.Clip.data);
        // The samples were asked for several times above; even the clip with zero frames is read
        // once and then counts as loaded.
        Assert.Equal(1, late.Reads);
    }

    [Fact]
    public void Readers_racing_for_a_clip_read_it_once_and_all_get_the_same_whole_array()
    {
        // A race shows only under some timings, so it is run twenty times, each with a fresh clip.
        for (int round = 0; round < 20; round++)
        {
            var late = new Deferred(48000);
            var start = new Barrier(4);
            var seen = new float[4][];
            Parallel.For(0, 4, i =>
            {
                // The barrier opens once all four bodies have arrived, so they must run on four
                // threads at the same time and reach the clip together.
                start.SignalAndWait();
                // A background prefetch asks the way the mixer's callers do; the others read the samples.
                if (i == 0) late.Clip.LoadAudioData();
                seen[i] = late.Clip.data;
            });
            Assert.Equal(1, late.Reads);
            Assert.All(seen, s => Assert.Same(seen[0], s));
            Assert.Equal(48000, seen[0].Length);
        }
    }

    [Theory]
    [InlineData("play")]
    [InlineData("play one shot")]
    [InlineData("scheduled play")]
    [InlineData("delayed play")]
    [InlineData("clip swap on a playing voice")]
    [InlineData("loop")]
    public void Handing_a_clip_to_the_mixer_reads_its_samples_on_the_calling_thread(string way)
    {
        using TestHost host = ManualHost();
        var late = new Deferred(2000);
        AudioSource s = AudioSourceTests.NewSource(null);
        Assert.Equal(AudioDataLoadState.Unloaded, late.Clip.loadState);

        switch (way)
        {
            case "play": s.clip = late.Clip; s.Play(); break;
            case "play one shot": s.PlayOneShot(late.Clip); break;
            case "scheduled play": s.clip = late.Clip; s.PlayScheduled(AudioSettings.dspTime); break;
            case "delayed play": s.clip = late.Clip; s.PlayDelayed(0f); break;
            // The first clip is 0.25 and 100 frames long, so the 0.5 expected at frame 500 can
            // only come from the clip swapped in.
            case "clip swap on a playing voice": s.clip = Constant(0.25f, 100); s.Play(); s.clip = late.Clip; s.Play(); break;
            case "loop": s.loop = true; s.clip = late.Clip; s.Play(); break;
        }

        // The read must be done by the time the play call returns and on the caller's thread, so
        // the mixer finds the samples ready and does not wait for a file.
        Assert.Equal((AudioDataLoadState.Loaded, 1, Environment.CurrentManagedThreadId), (late.Clip.loadState, late.Reads, late.Thread));
        host.Audio.Render(1000);
        Assert.Equal(0.5f, host.Audio.CapturedChannel(0)[500], 5);
    }

    [Fact]
    public void Giving_a_source_a_clip_without_playing_it_reads_nothing()
    {
        using TestHost host = ManualHost();
        var late = new Deferred(2000);
        AudioSource s = AudioSourceTests.NewSource(late.Clip);
        host.Step(2);
        // The length comes from the declared shape, so reading it does not trigger a load either.
        Assert.Equal((0, 2000), (late.Reads, s.clip!.samples));
    }

    [Theory]
    [InlineData(true)]   // the file is gone
    [InlineData(false)]  // nothing came back
        public void A_clip_that_cannot_be_read_logs_once_and_plays_its_length_of_silence(bool throws)
    {
        using TestHost host = ManualHost();
        var late = new Deferred(3000, read: () => throws ? throw new FileNotFoundException("no such file") : null);
        AudioSource s = AudioSourceTests.NewSource(late.Clip);

        s.Play();
        s.PlayOneShot(late.Clip);
        host.Audio.Render(4000);
        s.Play();
        host.Audio.Render(1000);

        // The failure is remembered: three plays lead to one read and one logged error. The clip
        // keeps its 3000 frames, now filled with zeros.
        Assert.Equal(1, late.Reads);
        Assert.Equal(AudioDataLoadState.Failed, late.Clip.loadState);
        Assert.Equal(3000, late.Clip.samples);
        Assert.All(late.Clip.data, v => Assert.Equal(0f, v));
        // -1 means that no sample in the whole capture differs from zero.
        Assert.Equal(-1, FirstNonZero(host.Audio.CapturedChannel(0)));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"Late\""));
    }

    [Fact]
    public void A_voice_ends_where_the_samples_do_when_they_are_shorter_than_the_shape_said()
    {
        using TestHost host = ManualHost();
        var late = new Deferred(5000, read: () => { var d = new float[1000]; Array.Fill(d, 0.5f); return d; });
        AudioSource s = AudioSourceTests.NewSource(late.Clip);

        s.Play();
        host.Audio.Render(6000);

        // The 1000 samples fill frames 0 to 999, so the voice stops there and does not run on to
        // the 5000 frames that were declared.
        Assert.Equal(999, LastNonZero(host.Audio.CapturedChannel(0)));
        Assert.False(s.isPlaying);
    }

    static TestHost ManualHost()
    {
        var host = new TestHost();
        // With the clock link off, audio advances by explicit Render calls, so captured frame
        // numbers count from the start of the first Render. The caller disposes the host.
        host.Audio.FollowClock = false;
        return host;
    }
}
