/*
 * Checks the hand-drawn arrow: which way a default one points, how a direction becomes rotation
 * and mirroring, and how its lines grow frame by frame. DirectionFor is tested as a plain function
 * without an engine. The other tests build an arrow under a root object, then step the host and
 * count the vertices of its line renderers.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class DrawPointerTests
{
    /// <summary>
    /// The first three rows lie on an axis, where the signs alone do not decide: the origin gives
    /// LEFT_TOP, the other two RIGHT_TOP. The last four follow the signs of x and y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, DrawPointer.Direction.LEFT_TOP)]
    [InlineData(-1f, 0f, DrawPointer.Direction.RIGHT_TOP)]
    [InlineData(0f, -1f, DrawPointer.Direction.RIGHT_TOP)]
    [InlineData(-2f, -1f, DrawPointer.Direction.LEFT_BOTTOM)]
    [InlineData(-2f, 1f, DrawPointer.Direction.LEFT_TOP)]
    [InlineData(2f, -1f, DrawPointer.Direction.RIGHT_BOTTOM)]
    [InlineData(2f, 1f, DrawPointer.Direction.RIGHT_TOP)]
    public void A_default_arrow_turns_by_the_quarter_of_the_view_it_sits_in(float x, float y, DrawPointer.Direction expected) =>
        Assert.Equal(expected, DrawPointer.DirectionFor(new Vector2(x, y)));

    [Theory]
    [InlineData(DrawPointer.Direction.RIGHT_TOP, 0f, 1f)]
    [InlineData(DrawPointer.Direction.LEFT_TOP, 0f, -1f)]
    [InlineData(DrawPointer.Direction.LEFT_BOTTOM, 90f, -1f)]
    [InlineData(DrawPointer.Direction.RIGHT_BOTTOM, 270f, 1f)]
    public void Each_direction_turns_and_mirrors_the_arrow_and_it_is_drawn_one_vertex_a_frame(DrawPointer.Direction direction, float rotation, float mirror)
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(-3f, 0f, 30f);
        DrawPointer arrow = DrawPointer.Build(root.transform, "Arrow", Vector3.zero, 2f, direction, Color.white, 0.1f);
        Assert.Equal(rotation, arrow.transform.localEulerAngles.z);
        // Mirroring is a negative x scale: LEFT_TOP at scale 2 gives -2.
        Assert.Equal(2f * mirror, arrow.transform.localScale.x);

        Assert.Equal(12, arrow.MainPoints.Count);
        // The same points are expected for all four directions, so a direction shows only in the
        // transform.
        Assert.Equal(new Vector3(-3f, -2.25f, -25f), arrow.MainPoints[0]);
        // Twelve points from x = -3 to -0.25 make eleven steps, 0.25 each on average.
        Assert.Equal(-0.25f, arrow.MainPoints[^1].x, 5);
        float[] head = [0.25f, 0.05f, -0.15f, -0.35f, -0.55f];
        Assert.Equal(head.Length, arrow.LeftPoints.Count);
        for (int i = 0; i < head.Length; i++)
        {
            Assert.Equal(head[i], arrow.LeftPoints[i].x, 5);
            // Each side of the head follows a parabola from its tip at x = 0.25. At x = -0.55 the
            // left side is at 0.75 * 0.64 = 0.48 and the right side at -0.48.
            Assert.Equal(0.75f * (head[i] - 0.25f) * (head[i] - 0.25f), arrow.LeftPoints[i].y, 5);
            Assert.Equal(-arrow.LeftPoints[i].y, arrow.RightPoints[i].y, 5);
        }

        LineRenderer main = arrow.transform.Find("MainLine")!.gameObject.GetComponent<LineRenderer>()!;
        LineRenderer left = arrow.transform.Find("Left")!.gameObject.GetComponent<LineRenderer>()!;
        // Build already shows the first vertex, so eleven frames complete the twelve of the main
        // line. The head must stay empty until then.
        Assert.Equal(1, main.positionCount);
        host.Step(11);
        Assert.Equal(12, main.positionCount);
        Assert.Equal(0, left.positionCount);
        host.Step(10);
        Assert.Equal(5, left.positionCount);
        Assert.Equal("Tutorial", main.sortingLayerName);
        Assert.Equal(110, main.sortingOrder);
    }

    [Fact]
    public void Shown_again_the_arrow_starts_over_from_its_first_vertex()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        DrawPointer arrow = DrawPointer.Build(new GameObject("Root").transform, "Arrow", new Vector3(4f, 1f, 30f), 1f, DrawPointer.Direction.DEFAULT, Color.white, 0.1f);
        // More than the 21 frames in which the test above sees the main line and left side
        // completed.
        host.Step(40);
        arrow.gameObject.SetActive(false);
        arrow.gameObject.SetActive(true);
        // No frame is stepped after the reactivation, so the restart must happen as the object
        // becomes active.
        Assert.Equal(1, arrow.transform.Find("MainLine")!.gameObject.GetComponent<LineRenderer>()!.positionCount);
        // The arrow keeps reporting the direction it was given, not the one chosen from its
        // position.
        Assert.Equal(DrawPointer.Direction.DEFAULT, arrow.DrawDirection);
    }
}
