/*
 * Drives ColorAnimation and ColorTextAnimation through a stepped TestHost and reads back sprite
 * colours and a count of end events. Build makes a root and a child with a sprite each, so a test
 * can see that the child changes with the root. xUnit constructs the class anew for every test, so
 * each one gets its own host, and Dispose ends it.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public class ColorAnimationTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The animation is added last, once both sprites exist and are white, so transitions start
    /// from one known colour.
    /// </summary>
    static (T anim, SpriteRenderer a, SpriteRenderer b) Build<T>() where T : ColorAnimation, new()
    {
        var root = new GameObject("Button");
        SpriteRenderer a = root.AddComponent<SpriteRenderer>();
        var child = new GameObject("Icon");
        child.transform.SetParent(root.transform);
        SpriteRenderer b = child.AddComponent<SpriteRenderer>();
        a.color = b.color = Color.white;
        return (root.AddComponent<T>(), a, b);
    }

    [Fact]
    public void A_transition_moves_every_sprite_linearly_then_lands_on_the_target()
    {
        var (anim, a, b) = Build<ColorAnimation>();
        int ended = 0;
        anim.OnAnimateColorEnd += () => ended++;
        var target = new Color(0f, 0f, 0f, 0f);

        anim.AnimateColor(target, 1f);
        // Thirty frames are half of the one-second transition: red has gone from 1 to about 0.5,
        // and comparing to one decimal forgives a frame of offset.
        host.Step(30, 1f / 60f);

        Assert.Equal(0.5f, a.color.r, 1);
        Assert.Equal(a.color, b.color);
        Assert.Equal(0, ended);
        // Makes 62 frames in total, two more than the nominal 60, so rounding in the summed frame
        // times cannot leave the end unreached.
        host.Step(32, 1f / 60f);
        Assert.Equal(target, a.color);
        Assert.Equal(target, b.color);
        Assert.Equal(1, ended);
        Assert.Equal(target, anim.TargetColor);
    }

    [Fact]
    public void A_transition_to_the_current_colour_ends_at_once_without_a_routine()
    {
        var (anim, _, _) = Build<ColorAnimation>();
        int ended = 0;
        anim.OnAnimateColorEnd += () => ended++;
        anim.AnimateColor(Color.white, 1f);
        Assert.Equal(1, ended);
        Assert.False(anim.IsAnimating);
    }

    [Fact]
    public void Without_sprites_the_transition_ends_with_a_warning_but_the_text_variant_stays_quiet()
    {
        var plain = new GameObject("Empty").AddComponent<ColorAnimation>();
        var text = new GameObject("Label").AddComponent<ColorTextAnimation>();
        int ended = 0;
        plain.OnAnimateColorEnd += () => ended++;
        text.OnAnimateColorEnd += () => ended++;

        plain.AnimateColor(Color.clear, 1f);
        text.AnimateColorWithTime(Color.clear, 1f);

        Assert.Equal(2, ended);
        Assert.True(host.Log.Contains(LogLevel.Warning, "ColorTransition missing sprites in object: Empty"));
        // Both components ended, yet there is one warning, so the text variant logged none.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Set_color_stops_a_running_transition_and_a_new_one_starts_from_the_current_colour()
    {
        var (anim, a, b) = Build<ColorTextAnimation>();
        int ended = 0;
        anim.OnAnimateColorEnd += () => ended++;
        anim.AnimateColorWithTime(Color.clear, 1f);
        host.Step(10);
        anim.SetColor(new Color(1, 0, 0, 1));
        // Gives a leftover routine a hundred frames in which to overwrite the red or raise the end
        // event.
        host.Step(100);
        Assert.Equal(new Color(1, 0, 0, 1), b.color);
        Assert.Equal(0, ended);

        anim.AnimateColorWithSpeed(Color.white, 5f);
        host.Step(2);
        Assert.Equal(Color.white, a.color);
        Assert.Equal(1, ended);
    }
}
