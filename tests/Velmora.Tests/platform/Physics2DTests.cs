/*
 * Places box colliders in a hosted scene and asks Physics2D which one lies under a point. The
 * tests cover the ranking of overlapping areas, the skipping of disabled or inactive ones, box
 * geometry under a scaled parent, and the route from screen pixel through the camera to a world
 * hit. Area builds the colliders, and the order of its calls matters because creation order is the
 * last tie-breaker.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class Physics2DTests
{
    /// <summary>
    /// Adds a SpriteRenderer only when a layer is given; without one the collider competes as if on
    /// Default with order 0.
    /// </summary>
    static BoxCollider2D Area(string name, Vector3 position, Vector2 size, string? layer = null, int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        if (layer is not null)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sortingLayerName = layer;
            r.sortingOrder = order;
        }
        return box;
    }

    [Fact]
    public void Front_most_is_by_sorting_layer_then_order_then_nearer_z_then_later_created()
    {
        using var host = new TestHost();
        SortingLayer.Register("Back", "Front");
        BoxCollider2D late = Area("Late", new Vector3(0, 0, 0), new Vector2(4, 4));
        Assert.Same(late, Physics2D.OverlapPoint(Vector2.zero));

        BoxCollider2D later = Area("Later", new Vector3(0, 0, 0), new Vector2(4, 4));
        Assert.Same(later, Physics2D.OverlapPoint(Vector2.zero));

        // Near is made before Newest yet wins, so smaller z outranks later creation.
        BoxCollider2D near = Area("Near", new Vector3(0, 0, -1), new Vector2(4, 4));
        Area("Newest", new Vector3(0, 0, 0), new Vector2(4, 4));
        Assert.Same(near, Physics2D.OverlapPoint(Vector2.zero));

        // Order 1 beats order 0 even though z = 5 is farther away than the rest.
        BoxCollider2D ordered = Area("Ordered", new Vector3(0, 0, 5), new Vector2(4, 4), "Default", 1);
        Assert.Same(ordered, Physics2D.OverlapPoint(Vector2.zero));

        // Behind has the higher order and the nearer z, but Front's layer was registered later,
        // and the layer is compared first.
        Area("Behind", new Vector3(0, 0, -9), new Vector2(4, 4), "Back", 100);
        BoxCollider2D front = Area("Front", new Vector3(0, 0, 9), new Vector2(4, 4), "Front", -5);
        Assert.Same(front, Physics2D.OverlapPoint(Vector2.zero));

        var all = new List<Collider2D>();
        Physics2D.OverlapPointAll(Vector2.zero, all);
        Assert.Equal(["Front", "Behind", "Ordered", "Near", "Newest", "Later", "Late"], all.ConvertAll(c => c.name));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_ignored()
    {
        using var host = new TestHost();
        BoxCollider2D back = Area("Back", Vector3.zero, new Vector2(2, 2));
        BoxCollider2D front = Area("Front", new Vector3(0, 0, -1), new Vector2(2, 2));
        front.enabled = false;
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.zero));
        front.enabled = true;
        Assert.Same(front, Physics2D.OverlapPoint(Vector2.zero));
        front.gameObject.SetActive(false);
        Assert.Same(back, Physics2D.OverlapPoint(Vector2.zero));
        // Named in full because Object alone could also mean System.Object.
        Velmora.Platform.Object.DestroyImmediate(back.gameObject);
        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
    }

    [Theory]
    [InlineData(2.9f, 0.9f, true)]
    [InlineData(3.1f, 0f, false)]
    [InlineData(0f, 1.1f, false)]
    public void Box_follows_offset_scale_and_parent(float x, float y, bool inside)
    {
        // The box spans 0 to 1 in local x (width 1, offset 0.5). The parent's scale of 2 and
        // position of 1 turn that into world 1 to 3, while y stays -1 to 1. So 2.9 is inside and
        // 3.1 is outside.
        using var host = new TestHost();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1, 0, 0);
        parent.transform.localScale = new Vector3(2, 1, 1);
        BoxCollider2D box = Area("Child", Vector3.zero, new Vector2(1, 2));
        // Passing false keeps the child's local position at zero, so it moves to the parent's
        // place.
        box.transform.SetParent(parent.transform, false);
        box.offset = new Vector2(0.5f, 0);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
        Bounds b = box.bounds;
        Assert.Equal(new Vector3(1, -1, 0), b.min);
        Assert.Equal(new Vector3(3, 1, 0), b.max);
    }

    [Fact]
    public void Screen_hit_goes_through_the_camera_and_reports_the_world_point()
    {
        using var host = new TestHost();
        host.AddMainCamera(5f, new Vector2(10, 0));
        BoxCollider2D box = Area("Area", new Vector3(12, 1, 0), new Vector2(2, 2));
        Vector2 screen = host.WorldToScreen(new Vector3(12.5f, 1.5f, 0));
        Assert.True(Physics2D.HitTest(screen, out RaycastHit2D hit));
        Assert.Same(box, hit.collider);
        Assert.Equal(12.5f, hit.point.x, 3);
        Assert.Equal(1.5f, hit.point.y, 3);

        Assert.False(Physics2D.HitTest(new Vector2(0, 0), out RaycastHit2D miss));
        Assert.Null(miss.collider);
        // Even a miss reports its world point: pixel 0 is the left edge, half a view width (5 ×
        // 16/9 ≈ 8.89) left of the camera at x = 10, so about 1.11.
        Assert.Equal(10f - 5f * 16f / 9f, miss.point.x, 3);
    }
}
