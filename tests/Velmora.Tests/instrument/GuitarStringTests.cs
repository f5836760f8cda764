/*
 * Tests the strings of the solo scene: their points, the strike and its shake, the pull and
 * release, the spark, the muted channel and the vertical shift. A string holds its current shape
 * in Points, its shape at rest in InitPoints, and a drawn Line. The two helpers measure the
 * largest distance from rest, in the points or in the drawn line, and the tests step the host to
 * let a shake or fade run.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Modes.Solo;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public sealed class GuitarStringTests
{
    static float MaxDisplacement(GuitarString s)
    {
        float max = 0f;
        for (int i = 0; i < s.Points.Count; i++) max = MathF.Max(max, MathF.Abs(s.Points[i].y - s.InitPoints[i].y));
        return max;
    }

    /// <summary>
    /// Reads the drawn line and not Points, so it shows what the player sees; the line needs at
    /// least as many positions as there are points.
    /// </summary>
    static float LineDisplacement(GuitarString s)
    {
        float max = 0f;
        for (int i = 0; i < s.Points.Count; i++) max = MathF.Max(max, MathF.Abs(s.Line!.GetPosition(i).y - s.InitPoints[i].y));
        return max;
    }

    [Fact]
    public void A_solo_string_has_fifty_points_from_end_to_end_in_world_units()
    {
        using var scene = new SoloScene();
        GuitarString e = scene.Touch.strings[3];
        Assert.Equal(50, e.Points.Count);
        Assert.Equal(50, e.Line!.positionCount);
        Assert.Equal(e.startPosition, e.Points[0]);
        Assert.Equal(e.endPosition.x, e.Points[49].x, 3);
        Assert.Equal(scene.Model.nutPositionX * scene.Scale, e.startPosition.x, 4);
        Assert.Equal(AudioManager.AudioMixerParameters.String3Volume, e.VolumeParameter);
        // String 3, the lowest, is drawn thicker than string 0.
        Assert.True(e.Line.startWidth > scene.Touch.strings[0].Line!.startWidth);
    }

    /// <summary>
    /// After three frames the shake must be smaller than the strike but above zero, and within 2.6
    /// s it must be over, with the line exactly at rest.
    /// </summary>
    [Fact]
    public void A_strike_wobbles_the_string_and_the_shake_brings_it_back_to_rest()
    {
        using var scene = new SoloScene();
        GuitarString a = scene.Touch.strings[2];
        a.SoloModeTouch(scene.At(2, 12));
        float struck = LineDisplacement(a);
        Assert.InRange(struck, 0.05f, 1f);

        scene.Host.Step(3);
        Assert.True(a.IsShaking);
        float shaking = LineDisplacement(a);
        Assert.InRange(shaking, 0.001f, struck);

        scene.Host.StepSeconds(2.6f);
        Assert.False(a.IsShaking);
        Assert.Equal(0f, LineDisplacement(a));
    }

    [Fact]
    public void A_pull_on_the_rest_line_measures_nothing()
    {
        using var scene = new SoloScene();
        GuitarString d = scene.Touch.strings[1];
        Vector2 p = scene.At(1, 12);
        Assert.Equal(0f, d.StringPull(p), 5);
        Assert.True(d.PullActive);
    }

    [Fact]
    public void A_pull_bulges_the_string_under_the_finger_and_quivers_while_held()
    {
        using var scene = new SoloScene();
        GuitarString d = scene.Touch.strings[1];
        Vector2 p = scene.At(1, 12) + new Vector2(0f, 0.5f);
        Assert.Equal(0.5f, d.StringPull(p), 4);
        int k = d.currentPointIndex(p.x);
        // StringPull returns the exact distance of the finger from rest, while the point under it
        // may rise less than that, so the bulge is checked against a range.
        float bulge = d.Points[k].y - d.InitPoints[k].y;
        Assert.InRange(bulge, 0.2f, 0.5f);

        scene.Host.Step();
        float a = d.Points[k].y;
        scene.Host.Step();
        float b = d.Points[k].y;
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The pull of 3 units is cut down on release: FactorY is 0.1, and the string is redrawn with a
    /// bend of no more than 0.1 before the shake takes over.
    /// </summary>
    [Fact]
    public void A_release_far_from_rest_redraws_with_a_small_bend_and_then_shakes_back()
    {
        using var scene = new SoloScene();
        GuitarString d = scene.Touch.strings[1];
        Vector2 p = scene.At(1, 12) + new Vector2(0f, 3f);
        d.StringPull(p);
        d.Release();

        Assert.False(d.PullActive);
        Assert.Equal(0.1f, d.FactorY, 5);
        int k = d.currentPointIndex(p.x);
        Assert.InRange(d.Points[k].y - d.InitPoints[k].y, 0.01f, 0.1f);
        scene.Host.StepSeconds(2.6f);
        Assert.Equal(0f, MaxDisplacement(d));
    }

    /// <summary>
    /// The strike has to clear the pull: if the quiver went on, the points would leave rest again
    /// in a later frame, which the last step checks.
    /// </summary>
    [Fact]
    public void A_strike_during_a_pull_stops_the_quiver_and_its_shake_ends_at_once()
    {
        using var scene = new SoloScene();
        GuitarString g = scene.Touch.strings[0];
        g.StringPull(scene.At(0, 12) + new Vector2(0f, 0.4f));
        g.SoloModeTouch(scene.At(0, 12));
        scene.Host.Step(2);

        Assert.False(g.IsShaking);
        Assert.Equal(0f, MaxDisplacement(g));
        scene.Host.Step();
        Assert.Equal(0f, MaxDisplacement(g));
    }

    /// <summary>
    /// Points run from 0 to 49, so -1 and 50 show nothing. The levels AllOn and GuitarOn allow the
    /// spark; Off and GuiOn do not.
    /// </summary>
    [Theory]
    [InlineData(-1, FxSettingsManager.FxLevels.AllOn, false)]
    [InlineData(20, FxSettingsManager.FxLevels.AllOn, true)]
    [InlineData(20, FxSettingsManager.FxLevels.GuitarOn, true)]
    [InlineData(20, FxSettingsManager.FxLevels.Off, false)]
    [InlineData(20, FxSettingsManager.FxLevels.GuiOn, false)]
    [InlineData(50, FxSettingsManager.FxLevels.AllOn, false)]
    public void A_spark_shows_on_a_point_of_the_string_when_the_effects_allow(int point, FxSettingsManager.FxLevels level, bool shows)
    {
        using var scene = new SoloScene();
        FxSettingsManager.fxLevel = level;
        StringEffect spark = scene.Touch.strings[2].StringEffect!;
        spark.Touch(point);
        Assert.Equal(shows, spark.particleSystem!.isPlaying);
        Assert.Equal(shows, spark.isRunning);
        if (shows)
        {
            Assert.Equal(scene.Touch.strings[2].Points[point].x, spark.transform.position.x, 4);
            Assert.Equal(-7f, spark.transform.position.z);
            scene.Host.StepSeconds(3f);
            Assert.False(spark.isRunning);
            Assert.False(spark.particleSystem.isPlaying);
        }
    }

    [Fact]
    public void Suppression_fades_the_channel_after_a_tenth_of_a_second_unless_the_string_is_struck()
    {
        using var scene = new SoloScene();
        GuitarString a = scene.Touch.strings[2];
        AudioManager am = AudioManager.Instance;
        a.Suppress(true);
        // Three frames are 0.05 s, inside the tenth of a second before the fade, so the strike
        // cancels it and the channel is still at 0 dB a second later.
        scene.Host.Step(3);
        a.SoloModeTouch(scene.At(2, 12));
        scene.Host.StepSeconds(1f);
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out float kept);
        Assert.Equal(0f, kept);

        a.Suppress(true);
        scene.Host.StepSeconds(2f);
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out float faded);
        Assert.True(faded <= -75f, "level " + faded);

        // Playing the string undoes the finished fade at once; the level is read without stepping
        // a frame.
        a.PlaySuppressedString(Vector3.zero, new FretTouchResult(2, 3));
        am.AudioMixerGetParameterValue(AudioManager.AudioMixerParameters.String2Volume, out float back);
        Assert.Equal(0f, back);
    }

    [Fact]
    public void A_vertical_shift_moves_the_points_and_their_rest_together()
    {
        using var scene = new SoloScene();
        GuitarString e = scene.Touch.strings[3];
        float y0 = e.InitPoints[10].y;
        e.ChangePositonY(-0.5f);
        Assert.Equal(y0 - 0.5f, e.InitPoints[10].y, 5);
        Assert.Equal(y0 - 0.5f, e.Points[10].y, 5);
        // The same shift again must not add up: the rest stays at y0 - 0.5 and does not reach y0 -
        // 1.
        e.ChangePositonY(-0.5f);
        Assert.Equal(y0 - 0.5f, e.InitPoints[10].y, 5);
    }
}
