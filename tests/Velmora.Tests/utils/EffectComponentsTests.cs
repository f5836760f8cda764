/*
 * Checks small scene components against a stepped clock: a finished effect returning to its pool,
 * particles emitted while game time stands still, sorting values handed to a line, and a smoothed
 * frame-rate label. Each test builds its objects by hand, advances the host and reads the result
 * from the neighbouring component. Time.timeScale is static, so the tests that set it to 0 set it
 * back to 1 as their last step.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public class EffectComponentsTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Emits about ten particles in 0.1 s, each living 0.3 s, so the effect is over after roughly
    /// 0.4 s. The checks at 0.2 s and 0.8 s lie on either side of that.
    /// </summary>
    static GameObject Burst(string name = "Burst")
    {
        var go = new GameObject(name);
        ParticleEmitter fx = go.AddComponent<ParticleEmitter>();
        fx.loop = false;
        fx.duration = 0.1f;
        fx.rateOverTime = 100f;
        fx.startLifetime = 0.3f;
        go.AddComponent<ParticleRecycler>();
        return go;
    }

    [Fact]
    public void A_spawned_effect_goes_back_to_its_pool_once_it_died_out_and_plays_again_when_respawned()
    {
        GameObject template = Burst();
        template.SetActive(false);
        ObjectPool.CreatePool(template, 1);
        template.SetActive(true);
        GameObject effect = ObjectPool.Spawn(template);
        host.StepSeconds(0.2f);
        Assert.True(ObjectPool.IsSpawned(effect));

        host.StepSeconds(0.6f);
        Assert.False(ObjectPool.IsSpawned(effect));
        Assert.False(effect.activeSelf);

        // The same object must come back, and live particles then show that its emitter started
        // afresh.
        Assert.Same(effect, ObjectPool.Spawn(template));
        host.Step(3);
        Assert.True(effect.GetComponent<ParticleEmitter>()!.particleCount > 0);
    }

    [Fact]
    public void A_slowed_game_does_not_slow_an_independent_effect()
    {
        var go = new GameObject("Sparks");
        ParticleEmitter fx = go.AddComponent<ParticleEmitter>();
        fx.rateOverTime = 60f;
        fx.startLifetime = 10f;
        var child = new GameObject("More");
        child.transform.SetParent(go.transform);
        ParticleEmitter inner = child.AddComponent<ParticleEmitter>();
        go.AddComponent<ParticleIndependentTime>();

        Time.timeScale = 0f;
        host.Step(60);

        // One second at 60 particles per second; with a lifetime of 10 s none has died, so the
        // count equals the number emitted.
        Assert.InRange(fx.particleCount, 59, 60);
        Assert.True(inner.particleCount > 0);
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_line_takes_the_sorting_set_in_the_scene()
    {
        var go = new GameObject("String");
        // Kept inactive until the sorting fields are set, so the component wakes with its final
        // values.
        go.SetActive(false);
        LineRenderer line = go.AddComponent<LineRenderer>();
        LineRendererSortingOrder sorting = go.AddComponent<LineRendererSortingOrder>();
        sorting.sortingLayerName = "Default";
        sorting.sortingOrder = 12;
        go.SetActive(true);
        Assert.Equal(12, line.sortingOrder);
        Assert.Equal("Default", line.sortingLayerName);
    }

    [Fact]
    public void The_frame_rate_label_converges_at_sixty_frames_and_holds_while_paused()
    {
        var go = new GameObject("Fps");
        TextRenderer label = go.AddComponent<TextRenderer>();
        FPSDisplayUI display = go.AddComponent<FPSDisplayUI>();
        host.Step(300, 1f / 60f);
        Assert.Equal("16.7 ms (60 fps)", label.text);
        Assert.Same(label, display.fpsLabel);

        Time.timeScale = 0f;
        // If paused frames counted, steps of 0.1 s would pull the label towards 100 ms.
        host.Step(100, 1f / 10f);
        Assert.Equal("16.7 ms (60 fps)", label.text);
        Time.timeScale = 1f;
    }
}
