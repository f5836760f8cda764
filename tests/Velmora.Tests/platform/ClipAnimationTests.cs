/*
 * Checks clip playback: speed and direction, the pose held at the end, sprite frames, events and
 * the time scale. Menu builds a one-second clip that moves a child panel, and tests advance it
 * with host.Step, giving the number of frames and the seconds per frame. The expected positions
 * follow from clip time, which is the stepped time multiplied by the speed.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class ClipAnimationTests
{
    sealed class Receiver : Component
    {
        public int ends;
        /// <summary>
        /// Nothing calls this directly; the clip's event finds it by its name, so the two names
        /// must stay the same.
        /// </summary>
        void AnimatorEndHideAnimation() => ends++;
    }

    static (ClipAnimation anim, Transform panel) Menu()
    {
        var root = new GameObject("Menu");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(root.transform);
        var clip = new AnimationClip("MenuOpen");
        // The path names the child below the animated object. The panel's x runs from 0 to 10 in
        // one second, so x is ten times the clip time.
        clip.SetCurve("Panel", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 1, 10));
        ClipAnimation anim = root.AddComponent<Animation>();
        anim.AddClip(clip);
        return (anim, panel.transform);
    }

    [Fact]
    public void Plays_forward_at_its_speed_and_ends_holding_the_end_pose()
    {
        using var host = new TestHost();
        (ClipAnimation anim, Transform panel) = Menu();
        var ended = new List<string>();
        anim.Finished += s => ended.Add(s.name + " " + s.speed);
        AnimationState state = anim["MenuOpen"]!;
        state.speed = 2f;
        anim.Play();
        // 0.25 seconds at speed 2 is clip time 0.5, hence x = 5.
        host.Step(1, 0.25f);
        Assert.Equal(5f, panel.localPosition.x, 3);
        // Two more frames would reach 1.5, past the end, so the pose stays at 10 while the state's
        // time goes back to 0.
        host.Step(2, 0.25f);
        Assert.Equal(10f, panel.localPosition.x, 3);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, state.time);
        Assert.Equal(["MenuOpen 2"], ended);
    }

    [Fact]
    public void Plays_backward_from_the_end_with_a_negative_speed()
    {
        using var host = new TestHost();
        (ClipAnimation anim, Transform panel) = Menu();
        AnimationState state = anim.defaultState!;
        state.speed = -1f;
        // Backward play needs the time put at the end first; Play then shows that pose at once,
        // before any step.
        state.time = state.length;
        anim.Play();
        Assert.Equal(10f, panel.localPosition.x, 3);
        host.Step(2, 0.25f);
        Assert.Equal(5f, panel.localPosition.x, 3);
        // The time would fall to -0.25 here, so the clip stops at its start.
        host.Step(3, 0.25f);
        Assert.Equal(0f, panel.localPosition.x, 3);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Sprite_frames_events_and_the_animator_that_plays_when_enabled()
    {
        using var host = new TestHost();
        var tex = new Texture2D(4, 4);
        Sprite a = Sprite.Create(tex, 100, "a"), b = Sprite.Create(tex, 100, "b");
        var go = new GameObject("Badge");
        // Kept inactive while it is put together, because the animator starts playing when enabled
        // and needs its clip by then.
        go.SetActive(false);
        var sr = go.AddComponent<SpriteRenderer>();
        var receiver = go.AddComponent<Receiver>();
        var clip = new AnimationClip("Show");
        // At 10 frames a second sprite a shows from 0 and b from 0.1.
        clip.SetSprites("", 10f, a, b);
        clip.SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Linear(0, 0, 0.2f, 1));
        clip.AddEvent(0.2f, "AnimatorEndHideAnimation");
        var animator = go.AddComponent<Animator>();
        animator.AddClip(clip);

        go.SetActive(true);
        Assert.Same(a, sr.sprite);
        Assert.Equal(0f, sr.color.a);
        host.Step(1, 0.15f);
        Assert.Same(b, sr.sprite);
        Assert.Equal(0, receiver.ends);
        // The total is now 0.25, past the event at 0.2, which fires once; at 0.15 it had not.
        host.Step(1, 0.1f);
        Assert.Equal(1, receiver.ends);
        Assert.Equal(1f, sr.color.a, 3);
        Assert.False(animator.isPlaying);
    }

    [Fact]
    public void Game_time_scale_slows_the_clip_unless_it_runs_on_real_time()
    {
        using var host = new TestHost();
        (ClipAnimation anim, Transform panel) = Menu();
        Time.timeScale = 0f;
        anim.Play();
        host.Step(2, 0.25f);
        Assert.Equal(0f, panel.localPosition.x, 3);
        // Switched while the clip is playing: the two earlier frames added nothing, and the next
        // two add 0.5 seconds.
        anim.useUnscaledTime = true;
        host.Step(2, 0.25f);
        Assert.Equal(5f, panel.localPosition.x, 3);
    }
}
