using Velmora.Platform;
using static Velmora.Tests.Platform.Audio.AudioTestClips;

namespace Velmora.Tests.Platform.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests
{
    static AudioSource NewSource(AudioClip clip, string name = "Voice")
    {
        var go = new GameObject(name);
        AudioSource s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Play_sounds_the_clip_at_once_and_ends_with_it()
    {
        using var host = new TestHost();
        host.Audio.FollowClock = false;
        AudioSource s = NewSource(Constant(0.5f, 1000));
        s.Play();
        Assert.True(s.isPlaying);
        host.Audio.Render(2000);
        float[] left = host.Audio.CapturedChannel(0);
        Assert.Equal(0, FirstNonZero(left));
        Assert.Equal(999, LastNonZero(left));
        Assert.Equal(0.5f, left[500], 5);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }
}
