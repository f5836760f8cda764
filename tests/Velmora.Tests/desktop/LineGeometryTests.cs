/*
 * Checks LineGeometry.Build, which fills caller-supplied arrays with each point's sideways offset
 * and its share of the way along the line. The cases cover straight runs, joints, sharp turns and
 * repeated points.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

public class LineGeometryTests
{
    static (Vector2[] offsets, float[] along) Build(Vector2[] points, float width)
    {
        // Each array has one entry per point; here all points share one width.
        var widths = new float[points.Length];
        Array.Fill(widths, width);
        var offsets = new Vector2[points.Length];
        var along = new float[points.Length];
        Assert.True(LineGeometry.Build(points, widths, offsets, along));
        return (offsets, along);
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
    }

    [Fact]
    public void A_straight_line_is_offset_by_half_its_width_across_it()
    {
        (Vector2[] off, float[] along) = Build([new(0, 0), new(10, 0), new(30, 0)], 4);
        foreach (Vector2 o in off) Near(new Vector2(0, 2), o);
        // The share goes by distance, not by point count: 10 of 30 units gives 1/3 at the middle
        // point.
        Assert.Equal([0f, 1f / 3f, 1f], along);
    }

    [Fact]
    public void A_right_angle_joint_is_mitred_so_both_edges_meet()
    {
        (Vector2[] off, _) = Build([new(0, 0), new(10, 0), new(10, 10)], 2);
        Near(new Vector2(0, 1), off[0]);
        // The corner's offset reaches both edges: one unit from each segment, √2 along the bisector.
        Near(new Vector2(-1, 1), off[1]);
        Near(new Vector2(-1, 0), off[2]);
    }

    [Fact]
    public void A_hairpin_turn_is_capped_at_twice_the_half_width()
    {
        (Vector2[] off, _) = Build([new(0, 0), new(10, 0), new(0, 0.5f)], 2);
        // Half of width 2 is 1, so the cap is 2; the rest allows for rounding.
        Assert.True(off[1].magnitude <= 2.0001f);
    }

    [Fact]
    public void Repeated_points_borrow_a_neighbour_direction_and_a_line_without_length_is_skipped()
    {
        (Vector2[] off, float[] along) = Build([new(5, 5), new(5, 5), new(5, 15), new(5, 15)], 2);
        // The first and last segments have no length, so their points use the upward direction of
        // the middle one.
        foreach (Vector2 o in off) Near(new Vector2(-1, 0), o);
        Assert.Equal([0f, 0f, 1f, 1f], along);
        Assert.False(LineGeometry.Build([new(1, 1), new(1, 1)], [1f, 1f], new Vector2[2], new float[2]));
    }
}
