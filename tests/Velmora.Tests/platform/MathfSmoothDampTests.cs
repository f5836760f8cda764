/*
 * Drives Mathf.SmoothDamp one frame at a time, with velocity passed by ref from call to call, and
 * checks the path as well as the end. No engine host is needed.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

public sealed class MathfSmoothDampTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void It_reaches_the_target_in_about_its_smoothing_time_without_overshoot_at_any_frame_rate(float dt)
    {
        float x = 0f, v = 0f, t = 0f, previous = 0f;
        // Runs for 0.6 s, three times the 0.2 s smoothing time, by when x must be within 5% of 10.
        while (t < 0.6f)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.2f, float.PositiveInfinity, dt);
            Assert.True(x >= previous && x <= 10f);
            previous = x;
            t += dt;
        }
        Assert.InRange(x, 9.5f, 10f);
        for (int i = 0; i < 2000; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 0.2f, float.PositiveInfinity, dt);
        Assert.Equal(10f, x, 3);
    }

    [Fact]
    public void A_new_target_is_approached_from_the_speed_already_reached()
    {
        float x = 0f, v = 0f;
        for (int i = 0; i < 10; i++) x = Mathf.SmoothDamp(x, 10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
        Assert.True(v > 0f);
        float before = x;
        x = Mathf.SmoothDamp(x, -10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
        // The target is now behind x while v still points up, so one step may move x only slightly
        // either way.
        Assert.True(x > before - 0.5f && x < before + 1f);
    }
}
