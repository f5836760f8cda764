/*
 * Checks how the static pause and volume of AudioListener act on playing, exempt and scheduled
 * voices. The tests create a TestHost, switch FollowClock off and move the sound on by Render, so
 * positions in the captured mix are plain counts of rendered frames at 48000 per second. Sources
 * come from AudioSourceTests.NewSource and clips from AudioTestClips.
 */
using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioListenerTests
{
    [Fact]
    public void Global_pause_holds_all_but_exempt_voices_and_resumes_from_the_same_sample()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioSource held = AudioSourceTests.NewSource(Ramp(48000), "Held");
        AudioSource exempt = AudioSourceTests.NewSource(Constant(0.25f, 96000), "Exempt");
        exempt.ignoreListenerPause = true;
        exempt.outputAudioMixerGroup = null;
        held.Play();
        exempt.Play();
        host.Audio.Render(9600);
        AudioListener.pause = true;
        Assert.True(AudioListener.pause);
        host.Audio.Render(4800);
        Assert.Equal(9600, held.timeSamples);
        // The exempt voice moved on by the 4800 frames of the pause, the held one did not.
        Assert.Equal(14400, exempt.timeSamples);
        Assert.True(held.isPlaying);
        float[] left = host.Audio.CapturedChannel(0);
        Assert.Equal(0.25f, left[12000], 5);
        AudioListener.pause = false;
        host.Audio.Render(4800);
        Assert.Equal(14400, held.timeSamples);
        left = host.Audio.CapturedChannel(0);
        // Output frame 15400 lies 1000 frames past the resume, so it carries ramp index 10600,
        // whose value is 10601 / 48000, on top of the constant 0.25.
        Assert.Equal(0.25f + (9600 + 1000 + 1) / 48000f, left[14400 + 1000], 5);
    }

    [Fact]
    public void Voices_scheduled_during_the_pause_wait_for_it_to_end()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioSource s = AudioSourceTests.NewSource(Constant(1f, 1000));
        AudioListener.pause = true;
        s.PlayScheduled(0.1);
        host.Audio.Render(9600);
        Assert.Equal(0f, Peak(host.Audio.CapturedChannel(0), 0, 9600));
        AudioListener.pause = false;
        host.Audio.Render(4800);
        // The start was due at frame 4800, inside the pause, so the voice begins on the first
        // frame after it.
        Assert.Equal(9600, FirstNonZero(host.Audio.CapturedChannel(0)));
    }

    [Fact]
    public void Listener_volume_scales_the_whole_mix()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioSource s = AudioSourceTests.NewSource(Constant(1f, 4800));
        AudioListener.volume = 0.5f;
        s.Play();
        host.Audio.Render(1000);
        Assert.Equal(0.5f, host.Audio.CapturedChannel(0)[500], 5);
    }
}
