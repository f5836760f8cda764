/*
 * Runs ParticleEmitter inside a TestHost and checks birth rate, lifetime and birth area through
 * particleCount and the frame's draw list. The host must exist before any GameObject is made, and
 * a main camera is added where drawing is checked. The shared "Engine" collection keeps these
 * tests from running in parallel with others that use the engine's static state.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class ParticleEmitterTests
{
    static ParticleEmitter Emitter(bool unscaled)
    {
        var fx = new GameObject("Spark").AddComponent<ParticleEmitter>();
        fx.rateOverTime = 70f;
        // Outlives the one-second run, so no particle dies and the count equals the births.
        fx.startLifetime = 10f;
        fx.useUnscaledTime = unscaled;
        return fx;
    }

    [Theory]
    [InlineData(1f, false, 70)]
    [InlineData(0.6f, false, 42)]
    [InlineData(0f, false, 0)]
    [InlineData(0f, true, 70)]
    public void Emits_at_its_rate_on_game_or_real_time(float timeScale, bool unscaled, int expected)
    {
        using var host = new TestHost();
        ParticleEmitter fx = Emitter(unscaled);
        Time.timeScale = timeScale;
        host.Step(100, 0.01f);
        // 100 steps of 0.01 s make one second: 70 × 0.6 gives 42. One fewer is allowed because
        // summed float steps can fall just short of the last birth.
        Assert.InRange(fx.particleCount, expected - 1, expected);
    }

    [Fact]
    public void A_one_shot_burst_dies_out_and_is_drawn_while_alive()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var child = new GameObject("Burst");
        var parent = new GameObject("Effect");
        child.transform.SetParent(parent.transform);
        ParticleEmitter fx = child.AddComponent<ParticleEmitter>();
        // Keeps rate emission out of the count, leaving the 12 from Emit.
        fx.playOnAwake = false;
        fx.startLifetime = 0.5f;
        fx.gravity = new Vector2(0, -9.8f);
        fx.Emit(12);
        Assert.Equal(12, fx.particleCount);
        host.Step();
        Assert.Equal(12, host.Platform.LastDrawList!.Count);
        Assert.Equal(DrawKind.Circle, host.Platform.LastDrawList.Commands[0].kind);
        ParticleEmitter holder = parent.AddComponent<ParticleEmitter>();
        // The parent's emitter has no particles of its own, so only the child's burst can make it
        // count as alive.
        holder.Stop();
        Assert.True(holder.IsAlive(withChildren: true));
        Assert.False(holder.IsAlive(withChildren: false));
        host.StepSeconds(0.6f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(holder.IsAlive());
    }

    [Fact]
    public void A_box_shape_spreads_the_births_over_its_width_and_height()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        ParticleEmitter fx = new GameObject("Glow").AddComponent<ParticleEmitter>();
        fx.playOnAwake = false;
        fx.startSpeed = 0f;
        fx.shapeBox = new Vector2(2f, 6f);
        fx.Emit(200);
        // Zero speed and a tiny step draw the dots practically where they were born.
        host.Step(1, 1e-4f);

        // Camera size 5 on 1280×720: 72 px a unit around pixel (640, 360).
        DrawCommand[] dots = host.Platform.LastDrawList!.Commands.ToArray();
        Assert.Equal(200, dots.Length);
        Assert.All(dots, d => Assert.InRange(d.p0.x, 640 - 72 - 1, 640 + 72 + 1));
        Assert.All(dots, d => Assert.InRange(d.p0.y, 360 - 216 - 1, 360 + 216 + 1));
        // Dots over 150 px from the centre, both up and down, show that the 6-unit height is used
        // and not just the 2-unit width, which reaches 72 px.
        Assert.Contains(dots, d => d.p0.y < 360 - 150);
        Assert.Contains(dots, d => d.p0.y > 360 + 150);
    }
}
