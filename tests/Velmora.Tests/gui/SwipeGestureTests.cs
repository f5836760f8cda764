/*
 * Checks how SwipeGesture turns a movement into one of four directions, at three levels: EndSwipe
 * with the start fields set by hand, Recognise with an explicit density, and a full drag through
 * the host's input. Lengths are judged in centimetres, so the pixel distances depend on the dpi.
 * xUnit builds a new instance for each case, so each has its own host and disposes it.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class SwipeGestureTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Turns centimetres into pixels at 2.54 cm to the inch: 0.6 cm at 96 dpi is about 22.7 px. The
    /// default must agree with the density the gesture uses in these tests.
    /// </summary>
    static float Cm(float cm, float dpi = 96f) => cm / 2.54f * dpi;

    /// <summary>
    /// 0.4 cm is too short and 0.6 cm is enough; 0.3 s is quick enough and 0.61 s too slow, even
    /// over 3 cm. An exact diagonal goes to the direction at the smaller angle, counted
    /// anticlockwise from right: 45 degrees is Right, 135 Up, 225 Left and 315 Down.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0.3f, null)]
    [InlineData(0.6f, 0f, 0.3f, SwipeGesture.Directions.Right)]
    [InlineData(-0.6f, 0f, 0.3f, SwipeGesture.Directions.Left)]
    [InlineData(0f, 0.6f, 0.3f, SwipeGesture.Directions.Up)]
    [InlineData(0f, -0.6f, 0.3f, SwipeGesture.Directions.Down)]
    [InlineData(3f, 0f, 0.61f, null)]
    [InlineData(1f, 1f, 0.3f, SwipeGesture.Directions.Right)]
    [InlineData(-1f, 1f, 0.3f, SwipeGesture.Directions.Up)]
    [InlineData(-1f, -1f, 0.3f, SwipeGesture.Directions.Left)]
    [InlineData(1f, -1f, 0.3f, SwipeGesture.Directions.Down)]
    public void A_swipe_is_recognised_by_its_length_in_centimetres_its_time_and_its_angle(float dxCm, float dyCm, float seconds, SwipeGesture.Directions? expected)
    {
        SwipeGesture swipe = new GameObject("Area").AddComponent<SwipeGesture>();
        var seen = new List<SwipeGesture.Directions>();
        swipe.OnSwipe += seen.Add;
        swipe.startTime = 1f;
        swipe.startPoint = new Vector2(200f, 200f);

        swipe.EndSwipe(new Vector2(200f + Cm(dxCm), 200f + Cm(dyCm)), 1f + seconds);

        if (expected is null) Assert.Empty(seen);
        else Assert.Equal([expected.Value], seen);
    }

    [Fact]
    public void The_length_is_measured_with_the_screens_density()
    {
        SwipeGesture swipe = new GameObject("Area").AddComponent<SwipeGesture>();

        // 60 px is 0.64 cm at 240 dpi but 1.59 cm at 96 dpi; a slow swipe counts when there is no limit.
        Assert.False(swipe.Recognise(Vector2.zero, new Vector2(40f, 0f), 0.1f, 240f, out _, out _, out _));
        Assert.True(swipe.Recognise(Vector2.zero, new Vector2(60f, 0f), 0.1f, 240f, out float cm, out _, out _));
        Assert.Equal(0.635f, cm, 1e-3f);
        swipe.timeToSwipe = 0f;
        Assert.True(swipe.Recognise(Vector2.zero, new Vector2(60f, 0f), 5f, 96f, out _, out _, out _));
    }

    [Fact]
    public void A_drag_on_the_element_becomes_a_swipe()
    {
        host.AddMainCamera(5f);
        var area = new GameObject("Area");
        // The touch area covers both ends of the drag, from x -2 to 2, so the whole movement stays
        // on the element.
        area.AddComponent<BoxCollider2D>().size = new Vector2(20f, 20f);
        SwipeGesture swipe = area.AddComponent<SwipeGesture>();
        var seen = new List<SwipeGesture.Directions>();
        swipe.OnSwipe += seen.Add;

        host.Drag(new Vector2(-2f, 0f), new Vector2(2f, 0f), steps: 4);

        Assert.Equal([SwipeGesture.Directions.Right], seen);
    }
}
