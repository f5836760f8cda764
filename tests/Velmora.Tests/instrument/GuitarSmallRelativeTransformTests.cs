/*
 * Checks where the small solo guitar stands in the view and how it gives way to a banner. Build
 * makes the object tree with four Line components in place of strings, which add up the shifts
 * they are given, and the banner test compares those with the guitar's own move.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Instrument;

[Collection("Engine")]
public class GuitarSmallRelativeTransformTests
{
    sealed class Line : Component, IStringLine
    {
        public float Moved { get; private set; }
        public int Calls { get; private set; }
        public void ChangePositonY(float diff) { Moved += diff; Calls++; }
    }

    static (GuitarSmallRelativeTransform guitar, Line[] lines) Build()
    {
        var root = new GameObject("SoloGuitar");
        // The root stays inactive until the strings hang below it, so the component first wakes
        // with the finished tree and can find stringsTouch.
        root.SetActive(false);
        var strings = new GameObject("Strings");
        strings.transform.SetParent(root.transform);
        var touch = new GameObject("StringsSoloMode");
        touch.transform.SetParent(strings.transform);
        var lines = new Line[4];
        for (int i = 0; i < 4; i++)
        {
            var s = new GameObject("String" + i);
            s.transform.SetParent(touch.transform);
            lines[i] = s.AddComponent<Line>();
        }
        GuitarSmallRelativeTransform guitar = root.AddComponent<GuitarSmallRelativeTransform>();
        root.SetActive(true);
        return (guitar, lines);
    }

    [Fact]
    public void The_guitar_is_placed_below_the_top_of_the_view_and_scaled_by_its_aspect()
    {
        using var host = new TestHost(1280, 720);
        host.AddMainCamera(5f);
        var (guitar, _) = Build();
        Assert.Equal(5f - 1.365f, guitar.topPositionY, 4);
        // The top edge is at 5, so topPositionY is 3.635 and the guitar stands one unit lower, at
        // 2.635.
        Assert.Equal(new Vector3(0, 5f - 1.365f - 1f, 0), guitar.transform.position);
        Assert.Equal(16f / 9f / 2f, guitar.transform.localScale.x, 4);
        Assert.NotNull(guitar.stringsTouch);
    }

    /// <summary>
    /// A banner up to 0.8 moves nothing; one of 2.0 lowers guitar and strings by 2.0 - 0.8 = 1.2.
    /// The second call with the same height must not add to it, hence one call per string.
    /// </summary>
    [Theory]
    [InlineData(2.0f, -1.2f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.8f, 0f)]
    public void A_tall_banner_lowers_the_guitar_and_its_strings_by_the_same_amount(float banner, float moved)
    {
        using var host = new TestHost(1280, 720);
        host.AddMainCamera(5f);
        var (guitar, lines) = Build();
        float startY = guitar.transform.position.y;

        guitar.AdjustForBanner(banner);
        guitar.AdjustForBanner(banner);

        Assert.Equal(startY + moved, guitar.transform.position.y, 4);
        foreach (Line line in lines)
        {
            Assert.Equal(moved, line.Moved, 4);
            Assert.Equal(moved == 0f ? 0 : 1, line.Calls);
        }
    }
}
