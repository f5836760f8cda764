/*
 * Tests how AnimateASVolume moves the volume of an AudioSource over time and reports the end
 * through a callback. Make builds both components on one object; a test then starts an animation,
 * steps frames and compares volume, IsAnimate and callback. The counts rest on 60 frames per
 * second, so they shift if the host's frame time changes.
 */
using Velmora.Audio;
using Velmora.Platform;

namespace Velmora.Tests.Audio;

[Collection("Engine")]
public class AnimateASVolumeTests
{
    static (AnimateASVolume animator, AudioSource source) Make(float volume)
    {
        var go = new GameObject("Fader");
        AudioSource source = go.AddComponent<AudioSource>();
        source.volume = volume;
        return (go.AddComponent<AnimateASVolume>(), source);
    }

    [Fact]
    public void The_volume_moves_evenly_and_lands_on_the_target_after_the_whole_time()
    {
        using var host = new TestHost();
        host.Step();
        (AnimateASVolume animator, AudioSource source) = Make(1f);
        int calls = 0;

        // Started within a frame at 60 frames per second, one second spans 61 frames: this one and 60 more.
        animator.AnimateVolume(source, 0f, 1f, () => calls++);
        host.Step(30);
        float halfway = source.volume;
        // That makes 59 steps, one short of the end, so the callback must still be missing; the
        // next step brings it.
        host.Step(29);
        Assert.Equal(0, calls);
        Assert.True(animator.IsAnimate);
        host.Step();

        Assert.Equal(0.5f, halfway, 0.02f);
        Assert.Equal(1, calls);
        Assert.Equal(0f, source.volume);
        Assert.False(animator.IsAnimate);
    }

    [Fact]
    public void Animating_to_the_current_volume_still_waits_for_the_whole_time()
    {
        using var host = new TestHost();
        (AnimateASVolume animator, AudioSource source) = Make(0.5f);
        bool called = false;

        animator.AnimateVolume(source, 0.5f, 0.5f, () => called = true);
        // Start and target are equal, so only the callback can show the end. Half a second is 30
        // frames: 29 are too few, 31 enough.
        host.Step(29);
        Assert.False(called);
        host.Step(2);

        Assert.True(called);
        Assert.Equal(0.5f, source.volume);
    }

    [Fact]
    public void A_new_animation_replaces_the_running_one_whose_callback_never_comes()
    {
        using var host = new TestHost();
        (AnimateASVolume animator, AudioSource source) = Make(1f);
        int first = 0, second = 0;

        animator.AnimateVolume(source, 0f, 1f, () => first++);
        host.Step(30);
        animator.AnimateVolume(source, 1f, 0.5f, () => second++);
        // Two seconds outlast both animations, so a first callback that was merely late would be
        // counted too.
        host.Step(120);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1f, source.volume);
    }

    [Fact]
    public void Stopping_leaves_the_volume_where_it_is_without_a_callback()
    {
        using var host = new TestHost();
        (AnimateASVolume animator, AudioSource source) = Make(1f);
        bool called = false;

        animator.AnimateVolume(source, 0f, 1f, () => called = true);
        host.Step(15);
        animator.StopAnimate();
        float stopped = source.volume;
        host.Step(120);

        Assert.False(called);
        Assert.False(animator.IsAnimate);
        Assert.Equal(stopped, source.volume);
        // 15 of 60 frames take about a quarter off the volume, which leaves 0.75.
        Assert.InRange(stopped, 0.7f, 0.8f);
    }

    /// <summary>
    /// NaN has a case of its own because every ordered comparison with it is false, so a test for
    /// "zero or less" alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_time_of_nothing_jumps_to_the_target(float time)
    {
        using var host = new TestHost();
        host.Step();
        (AnimateASVolume animator, AudioSource source) = Make(1f);
        bool called = false;

        animator.AnimateVolume(source, 0.25f, time, () => called = true);
        host.Step(2);

        Assert.True(called);
        Assert.Equal(0.25f, source.volume);
        Assert.False(animator.IsAnimate);
    }
}
