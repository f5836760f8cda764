/*
 * Checks that mixer groups, exposed decibel parameters and snapshots turn into the right
 * amplitudes. Most tests go through Setup, which plays a looping constant of 0.5 into a group, so
 * an expected sample is 0.5 times the product of the gains from that group up to Master. A
 * parameter set by SetFloat wins over the snapshots until ClearFloat hands it back to them. Levels
 * are read both as decibels through GetFloat and as samples of the captured mix.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioMixerTests
{
    /// <summary>
    /// Returns a host that the caller must dispose, which the tests do with a using block.
    /// FollowClock is off, so nothing is rendered until the test asks, and the loop keeps the voice
    /// from running out however much is rendered.
    /// </summary>
    static (TestHost host, AudioMixer mixer, AudioSource source) Setup(string group = "String0")
    {
        var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioMixer mixer = Velmora.Audio.AudioManager.CreateMixer();
        AudioSource s = AudioSourceTests.NewSource(Constant(0.5f, 96000));
        s.outputAudioMixerGroup = mixer.FindMatchingGroups(group)[0];
        s.loop = true;
        s.Play();
        return (host, mixer, s);
    }

    /// <summary>
    /// The source plays through String0. A level of -6.0206 dB is a factor of 0.5, so 0.5 becomes
    /// 0.25, and -20 dB is a factor of 0.1, which gives 0.05. String1 is a sibling and not on the
    /// path to Master, so its level leaves 0.5 untouched.
    /// </summary>
    [Theory]
    [InlineData("MasterVolume", -6.0206f, 0.25)]
    [InlineData("GuitarVolume", -6.0206f, 0.25)]
    [InlineData("String0Volume", -20f, 0.05)]
    [InlineData("String1Volume", -20f, 0.5)]
    [InlineData("MasterVolume", -80f, 0)]
    [InlineData("String0Volume", -100f, 0)]
    public void Exposed_levels_scale_the_voices_below_them(string parameter, float db, double amplitude)
    {
        (TestHost host, AudioMixer mixer, _) = Setup();
        using (host)
        {
            Assert.True(mixer.SetFloat(parameter, db));
            host.Audio.Render(4800);
            Assert.Equal(amplitude, host.Audio.CapturedChannel(1)[4000], 4);
        }
    }

    [Fact]
    public void Levels_multiply_up_the_tree()
    {
        (TestHost host, AudioMixer mixer, _) = Setup();
        using (host)
        {
            mixer.SetFloat("MasterVolume", -6.0206f);
            mixer.SetFloat("GuitarVolume", -6.0206f);
            mixer.SetFloat("String0Volume", -6.0206f);
            host.Audio.Render(4800);
            // Three halvings of 0.5, by String0, Guitar and Master, give 0.0625.
            Assert.Equal(0.0625, host.Audio.CapturedChannel(0)[4000], 4);
        }
    }

    [Fact]
    public void Unknown_parameters_are_refused_and_set_ones_read_back()
    {
        using var host = new TestHost();
        AudioMixer mixer = Velmora.Audio.AudioManager.CreateMixer();
        Assert.False(mixer.SetFloat("NoSuchVolume", -3f));
        Assert.False(mixer.GetFloat("NoSuchVolume", out _));
        Assert.False(mixer.ClearFloat("NoSuchVolume"));
        Assert.True(mixer.SetFloat("BackgroundMusicVolume", -4f));
        Assert.True(mixer.GetFloat("BackgroundMusicVolume", out float v));
        Assert.Equal(-4f, v);
        Assert.True(mixer.ClearFloat("BackgroundMusicVolume"));
        Assert.True(mixer.GetFloat("BackgroundMusicVolume", out v));
        // Clearing removes the set value, not the parameter: GetFloat still succeeds and reports
        // the level of the current snapshot, here 0 dB.
        Assert.Equal(0f, v);
    }

    [Fact]
    public void The_default_mixer_has_the_application_tree()
    {
        AudioMixer mixer = Velmora.Audio.AudioManager.CreateMixer();
        string[] paths = new string[mixer.Groups.Count];
        for (int i = 0; i < paths.Length; i++) paths[i] = mixer.Groups[i].path;
        // The groups are listed depth first, a parent before its children. Effects and Metronome
        // are groups without an exposed parameter, so the second list has 9 names for 11 groups.
        Assert.Equal(
            ["Master", "Master/Guitar", "Master/Guitar/String0", "Master/Guitar/String1", "Master/Guitar/String2", "Master/Guitar/String3",
             "Master/Guitar/String4", "Master/Guitar/String5", "Master/Effects", "Master/Metronome", "Master/BackgroundMusic"], paths);
        Assert.Equal(
            ["MasterVolume", "GuitarVolume", "String0Volume", "String1Volume", "String2Volume", "String3Volume", "String4Volume",
             "String5Volume", "BackgroundMusicVolume"], mixer.ExposedParameters);
        Assert.NotNull(mixer.FindSnapshot("DefaultString"));
        Assert.Null(mixer.FindSnapshot("Other"));
        Assert.Equal("Master", mixer.FindMatchingGroups("Master")[0].name);
        Assert.Single(mixer.FindMatchingGroups("Guitar/String3"));
        // A search matches whole path segments: "Guitar/String3" finds one group, while "String"
        // finds none although six names begin with it.
        Assert.Empty(mixer.FindMatchingGroups("String"));
    }

    [Fact]
    public void A_snapshot_transition_reaches_its_levels_at_its_time()
    {
        (TestHost host, AudioMixer mixer, _) = Setup();
        using (host)
        {
            AudioMixerSnapshot quiet = mixer.AddSnapshot("Quiet");
            quiet.SetFloat("GuitarVolume", -20f);
            host.Audio.Render(480);
            quiet.TransitionTo(0.5f);
            host.Audio.Render(12000);
            // The transition lasts 0.5 s, or 24000 frames, and moves evenly in decibels. After
            // 12000 frames the level is therefore near -10 dB, and after 24000 it is exactly -20
            // dB.
            Assert.True(mixer.GetFloat("GuitarVolume", out float half));
            Assert.InRange(half, -10.5f, -9.5f);
            host.Audio.Render(12000);
            Assert.True(mixer.GetFloat("GuitarVolume", out float end));
            Assert.Equal(-20f, end);
            host.Audio.Render(480);
            float[] left = host.Audio.CapturedChannel(0);
            Assert.Equal(0.05, left[24480 + 200], 4);
            // A quarter of the way, 6000 frames after the start at frame 480, the level should be
            // near -5 dB. The bounds are the amplitudes of 0.5 at -5.5 and -4.5 dB.
            Assert.InRange(left[480 + 6000], 0.5 * Math.Pow(10, -5.5 / 20), 0.5 * Math.Pow(10, -4.5 / 20));
        }
    }

    [Fact]
    public void Snapshots_blend_by_weight_and_a_set_parameter_overrides_them()
    {
        (TestHost host, AudioMixer mixer, _) = Setup();
        using (host)
        {
            AudioMixerSnapshot a = mixer.FindSnapshot("DefaultString")!;
            AudioMixerSnapshot b = mixer.AddSnapshot("Low");
            b.SetFloat("String0Volume", -40f);
            // Weights are relative and the blend is made in decibels: (1 * 0 + 3 * -40) / 4 = -30.
            // With a time of 0 the result can be read before anything is rendered.
            mixer.TransitionToSnapshots([a, b], [1f, 3f], 0f);
            Assert.True(mixer.GetFloat("String0Volume", out float v));
            Assert.Equal(-30f, v);
            mixer.SetFloat("String0Volume", -6.0206f);
            b.TransitionTo(0f);
            host.Audio.Render(1000);
            Assert.True(mixer.GetFloat("String0Volume", out v));
            // The transition to Low does not disturb the value set by hand, so the mix stays at
            // 0.5 * 0.5 = 0.25.
            Assert.Equal(-6.0206f, v);
            Assert.Equal(0.25, host.Audio.CapturedChannel(0)[900], 4);
            mixer.ClearFloat("String0Volume");
            host.Audio.Render(1000);
            // Once cleared, the level falls to the -40 dB of Low, a factor of 0.01. The capture
            // goes on growing, so frame 1900 is 900 frames into the second render.
            Assert.Equal(0.005, host.Audio.CapturedChannel(0)[1900], 4);
        }
    }

    [Fact]
    public void A_level_set_every_frame_glides_without_steps()
    {
        (TestHost host, AudioMixer mixer, _) = Setup();
        using (host)
        {
            // Setup switched this off. It is needed again because here host.Step has to move the
            // sound on, so that the level changes once per frame.
            host.Audio.FollowClock = true;
            for (int i = 0; i < 20; i++)
            {
                mixer.SetFloat("String0Volume", i % 2 == 0 ? -80f : 0f);
                host.Step();
            }
            float[] left = host.Audio.CapturedChannel(0);
            double maxStep = 0;
            for (int i = 1; i < left.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(left[i] - left[i - 1]));
            // An unsmoothed change between -80 and 0 dB would jump by almost 0.5 from one sample
            // to the next. The limit of 0.0025 demands a glide over at least about 200 samples.
            Assert.True(maxStep < 0.5 / 200, "largest step " + maxStep);
        }
    }
}
