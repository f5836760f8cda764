/*
 * Checks the note label that pops up over a touched fret: its text, its first hop, the rise that
 * carries it out of view and its return to the pool. Spawn takes a label from the object pool and
 * initialises it, then the tests step the simulated host and read its position, speed and active
 * state.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Modes.Solo;
using Velmora.Utils;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public sealed class FretNameInfoTests
{
    static FretNameInfo Spawn(SoloScene scene, float y, FretTouchResult note)
    {
        GameObject template = scene.Model.fretNameInfo!;
        FretNameInfo hint = ObjectPool.Spawn(template, null, new Vector3(scene.Camera.transform.position.x, y, 0f)).GetComponent<FretNameInfo>()!;
        hint.Init(note);
        return hint;
    }

    static float Top(SoloScene scene) => scene.Camera.transform.position.y + scene.Camera.Camera.orthographicSize;

    [Theory]
    [InlineData(0, 1, "G#2")]
    [InlineData(3, 0, "E1")]
    [InlineData(2, 24, "A3")]
    [InlineData(4, 0, "")]
    [InlineData(3, 25, "")]
    public void The_label_names_the_note_of_the_string_and_fret(int s, int f, string name)
    {
        using var scene = new SoloScene();
        FretNameInfo hint = Spawn(scene, 0f, new FretTouchResult(s, f));
        Assert.Equal("FretNameInfo", hint.gameObject.name);
        Assert.Equal(name, hint.text!.text);
    }

    /// <summary>
    /// A label at -1 ends its hop at -0.25. For one at 2.5 the stop depends on the camera, which no
    /// attribute constant can hold, so NaN marks that row and the test works out top - 0.33.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.75f)]
    [InlineData(2.5f, float.NaN)]
    public void The_label_hops_up_or_stops_just_below_the_top_edge(float y, float hop)
    {
        using var scene = new SoloScene();
        float top = Top(scene);
        FretNameInfo hint = Spawn(scene, y, new FretTouchResult(0, 0));
        scene.Host.Step(2);
        float expected = float.IsNaN(hop) ? top - 0.33f : y + hop;
        Assert.Equal(expected, hint.transform.position.y, 4);
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(expected, hint.transform.position.y, 4);
        Assert.Equal(GameManager.Existing!.SpecialEffectsContainer, hint.transform.parent);
    }

    [Fact]
    public void A_label_that_has_left_the_view_goes_back_to_the_pool()
    {
        using var scene = new SoloScene();
        GameObject template = scene.Model.fretNameInfo!;
        // The count is read before the spawn, so equality at the end means taking the label and
        // giving it back cancel out.
        int pooled = ObjectPool.CountPooled(template);
        FretNameInfo hint = Spawn(scene, 0f, new FretTouchResult(0, 0));
        scene.Host.StepSeconds(1f);
        Assert.True(hint.gameObject.activeSelf);
        Assert.True(hint.transform.position.y < Top(scene) + 1f);
        scene.Host.StepSeconds(2f);
        Assert.False(hint.gameObject.activeSelf);
        Assert.Equal(pooled, ObjectPool.CountPooled(template));
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void The_rise_speeds_up_about_as_e_to_the_seconds_at_any_frame_rate(float dt)
    {
        using var scene = new SoloScene();
        FretNameInfo hint = Spawn(scene, -3f, new FretTouchResult(0, 0));
        scene.Host.Step(1, dt);
        scene.Host.StepSeconds(0.4f, dt);
        Assert.True(hint.speed > 1f);
        float start = hint.speed;
        scene.Host.StepSeconds(1f, dt);
        // One second multiplies the speed by about e, 2.718. Growth by 1 + dt a frame would give
        // 2.67 at 30 frames a second and 2.71 at 120, both inside the range.
        Assert.InRange(hint.speed / start, 2.5f, 2.85f);
    }
}
