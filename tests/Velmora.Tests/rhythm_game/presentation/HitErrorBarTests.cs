/*
 * Checks how hit offsets are sorted into bins and summed up. HitTimingView records each judged
 * offset and labels it; HitErrorBar then counts those records when drawn.
 */
using Velmora.Guitar;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

[Collection("Engine")]
public sealed class HitErrorBarTests
{
    /// <summary>
    /// Here positive is late. The offset is rounded to the nearest ten and counted from the middle
    /// bin 10: -12 gives -1 and bin 9, -16 gives -2 and bin 8. Results past either end are clamped
    /// to 0 or 20.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10)]
    [InlineData(4.0, 10)]
    [InlineData(-12.0, 9)]
    [InlineData(-16.0, 8)]
    [InlineData(30.0, 13)]
    [InlineData(-100.0, 0)]
    [InlineData(-400.0, 0)]
    [InlineData(99.0, 20)]
    [InlineData(250.0, 20)]
    public void Offsets_fall_into_ten_millisecond_bins_and_the_far_ones_into_the_end_bins(double lateMs, int bin) =>
        Assert.Equal(bin, HitErrorBar.BinOf(lateMs));

    [Fact]
    public void The_bar_counts_the_songs_hits_and_names_their_mean_and_a_hit_shows_its_side_when_asked()
    {
        using var host = new TestHost();
        var go = new GameObject("Timing");
        HitTimingView timing = go.AddComponent<HitTimingView>();
        timing.label = go.AddComponent<TextRenderer>();
        InputCalibration.Current.showHitTiming = true;
        // The judgement reports the note's time less the press's: negative is late.
        foreach (double delta in new[] { -0.030, -0.032, -0.028, 0.010, -0.150 }) timing.Record(0, delta);
        Assert.Equal("OK  ·  late 150 ms", timing.label.text);
        timing.Record(0, 0.012);
        Assert.Equal("Perfect  ·  early 12 ms", timing.label.text);

        HitErrorBar bar = go.AddComponent<HitErrorBar>();
        bar.timing = timing;
        bar.holder = go.transform;
        bar.Draw();
        Assert.Equal(6, bar.Counts.Sum());
        // Lateness of 30, 32 and 28 ms rounds to the same bin, 13; the 150 ms hit lands in the
        // last one.
        Assert.Equal(3, bar.Counts[HitErrorBar.BinOf(30)]);
        Assert.Equal(1, bar.Counts[HitErrorBar.BINS - 1]);
        // (30 + 32 + 28 - 10 + 150 - 12) / 6 = 36.3 ms late.
        Assert.Equal("HIT TIMING  ·  mean late 36 ms  ·  6 hits: 2 early, 4 late", bar.Summary);
    }
}
