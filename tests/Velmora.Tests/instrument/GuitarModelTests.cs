/*
 * Checks the fret wire positions that GuitarModel gives out and the text form of a touch result.
 * The model is built on a bare object under a TestHost, and its 24 positions are worked out on
 * first read and then kept.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public class GuitarModelTests
{
    [Theory]
    [InlineData(0, -24.75f)]
    [InlineData(1, -20.8044f)]
    [InlineData(11, 8.3185f)]
    [InlineData(23, 26.9561f)]
    public void Default_fret_wires_sit_where_the_touch_geometry_expects_them(int index, float x)
    {
        using var host = new TestHost();
        GuitarModel model = new GameObject("Guitar").AddComponent<GuitarModel>();
        Assert.Equal(24, model.FretsScreenPositionsX.Length);
        Assert.InRange(model.FretsScreenPositionsX[index], x - 1e-4f, x + 1e-4f);
    }

    [Fact]
    public void Positions_are_computed_once_and_ascend()
    {
        using var host = new TestHost();
        GuitarModel model = new GameObject("Guitar").AddComponent<GuitarModel>();
        float[] first = model.FretsScreenPositionsX;
        // Changing the count after the first read would alter the array if it were worked out
        // again; the same reference shows the kept one is returned.
        model.fretsCount = 5;
        Assert.Same(first, model.FretsScreenPositionsX);
        for (int i = 1; i < first.Length; i++) Assert.True(first[i] > first[i - 1]);
        Assert.Equal("Bass", model.guitarName.Text);
    }

    [Theory]
    [InlineData(0, 0, "stringIndex: 0, fretIndex: 0")]
    [InlineData(3, 24, "stringIndex: 3, fretIndex: 24")]
    public void A_touch_result_reads_as_string_and_fret(int stringIndex, int fretIndex, string text)
    {
        Assert.Equal(text, new FretTouchResult(stringIndex, fretIndex).ToString());
        var reused = new FretTouchResult { StringIndex = stringIndex, FretIndex = fretIndex };
        Assert.Equal(text, reused.ToString());
    }
}
