/*
 * Tests ScreenRelativePosition, which places an object against the edges of the camera's view
 * using the object's own size and a margin. VerticalEdge (left, right) decides x and
 * HorizontalEdge (top, bottom) decides y. The component lays out once and switches itself off
 * unless enabledWhilePlaying is set, but a resize still moves it. With a half-height of 5, the
 * half-width follows from the window: 1000 by 1000 gives 5, and 2000 by 1000 gives 10.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public sealed class ScreenRelativePositionTests
{
    /// <summary>A sprite two units square (bounds −1…1 around its centre) carrying the placement.</summary>
    static ScreenRelativePosition Sprite(ScreenRelativePosition.HorizontalEdge h, float hMargin, ScreenRelativePosition.VerticalEdge v, float vMargin, Vector3 start = default)
    {
        var go = new GameObject("Placed");
        // Set up while inactive, so the component wakes with size, edges, margins and start
        // position in place.
        go.SetActive(false);
        go.transform.position = start;
        go.AddComponent<SpriteRenderer>().size = new Vector2(2f, 2f);
        ScreenRelativePosition p = go.AddComponent<ScreenRelativePosition>();
        p.horizontalEdge = h;
        p.horizontalMargin = hMargin;
        p.verticalEdge = v;
        p.verticalMargin = vMargin;
        go.SetActive(true);
        return p;
    }

    /// <summary>
    /// The sprite reaches 1 unit from its centre, so RIGHT with 0.5 gives 5 − 1 − 0.5 = 3.5 and
    /// BOTTOM with 1 gives −5 + 1 + 1 = −3. For CENTER the margin is an offset from the middle, and
    /// NONE keeps the start coordinate, 9 or 7.
    /// </summary>
    [Theory]
    // A view of half-width 5 and half-height 5 around the origin.
    [InlineData(ScreenRelativePosition.HorizontalEdge.NONE, 0f, ScreenRelativePosition.VerticalEdge.RIGHT, 0.5f, 3.5f, 7f)]
    [InlineData(ScreenRelativePosition.HorizontalEdge.TOP, 0.25f, ScreenRelativePosition.VerticalEdge.LEFT, 0.5f, -3.5f, 3.75f)]
    [InlineData(ScreenRelativePosition.HorizontalEdge.BOTTOM, 1f, ScreenRelativePosition.VerticalEdge.CENTER, -2f, -2f, -3f)]
    [InlineData(ScreenRelativePosition.HorizontalEdge.CENTER, 1.5f, ScreenRelativePosition.VerticalEdge.NONE, 0f, 9f, 1.5f)]
    public void Edges_and_margins_place_the_sprite_against_the_view(ScreenRelativePosition.HorizontalEdge h, float hm, ScreenRelativePosition.VerticalEdge v, float vm, float x, float y)
    {
        using var host = new TestHost(1000, 1000);
        host.AddMainCamera(5f);
        ScreenRelativePosition p = Sprite(h, hm, v, vm, new Vector3(9f, 7f, 2f));
        host.Step();
        Assert.Equal(x, p.transform.position.x, 4);
        Assert.Equal(y, p.transform.position.y, 4);
        // Depth is not part of the placement and keeps its start value.
        Assert.Equal(2f, p.transform.position.z);
    }

    [Fact]
    public void The_placement_adds_the_camera_position_and_follows_it_only_while_enabled_while_playing()
    {
        using var host = new TestHost(1000, 1000);
        Camera cam = host.AddMainCamera(5f, new Vector2(10f, -2f));
        ScreenRelativePosition once = Sprite(ScreenRelativePosition.HorizontalEdge.TOP, 0f, ScreenRelativePosition.VerticalEdge.RIGHT, 0.5f);
        ScreenRelativePosition follows = Sprite(ScreenRelativePosition.HorizontalEdge.TOP, 0f, ScreenRelativePosition.VerticalEdge.RIGHT, 0.5f);
        follows.enabledWhilePlaying = true;
        host.Step(2);
        // The camera's position is added to the edge: x is 10 + 5 − 1 − 0.5 = 13.5 and y is −2 + 5
        // − 1 = 2.
        Assert.Equal(new Vector2(13.5f, 2f), (Vector2)once.transform.position);
        Assert.False(once.enabled);

        // Moves the view 10 to the right; only the component that is still enabled goes along, to
        // 23.5.
        cam.transform.position = new Vector3(20f, -2f, -10f);
        host.Step();
        Assert.Equal(13.5f, once.transform.position.x, 4);
        Assert.Equal(23.5f, follows.transform.position.x, 4);

        // A new margin is a dirty setting: the following one takes it at once.
        follows.verticalMargin = 1.5f;
        Assert.True(follows.isDirty());
        host.Step();
        // 20 + 5 − 1 − 1.5 = 22.5; the layout also clears the dirty state.
        Assert.Equal(22.5f, follows.transform.position.x, 4);
        Assert.False(follows.isDirty());
    }

    [Fact]
    public void A_resize_re_lays_even_a_placement_that_switched_itself_off_before_the_next_frame_is_drawn()
    {
        using var host = new TestHost(1000, 1000);
        host.AddMainCamera(5f);
        ScreenRelativePosition p = Sprite(ScreenRelativePosition.HorizontalEdge.NONE, 0f, ScreenRelativePosition.VerticalEdge.RIGHT, 0.5f);
        host.Step(2);
        Assert.Equal(3.5f, p.transform.position.x, 4);

        host.Platform.ScreenWidth = 2000;
        // The component is already off after its first layout, so the resize has to reach it some
        // other way than through its own update. The half-width is now 10, which gives 10 − 1 −
        // 0.5 = 8.5.
        host.Step();
        Assert.Equal(8.5f, p.transform.position.x, 4);

        // A sleeping object takes the new shape when it wakes.
        p.gameObject.SetActive(false);
        host.Platform.ScreenWidth = 1500;
        host.Step();
        p.gameObject.SetActive(true);
        // Read without a step after activation, so waking alone must lay it out: 7.5 − 1 − 0.5 =
        // 6.
        Assert.Equal(6f, p.transform.position.x, 4);
    }

    [Fact]
    public void Text_is_placed_by_the_width_of_its_line()
    {
        using var host = new TestHost(1000, 1000);
        host.AddMainCamera(5f);
        var go = new GameObject("Label");
        go.SetActive(false);
        TextRenderer t = go.AddComponent<TextRenderer>();
        t.text = "Settings";
        t.characterSize = 0.5f;
        ScreenRelativePosition p = go.AddComponent<ScreenRelativePosition>();
        p.verticalEdge = ScreenRelativePosition.VerticalEdge.LEFT;
        go.SetActive(true);
        host.Step();
        // Eight characters times their width, halved; without a margin the centre lies half a line
        // in from the left edge at −5.
        float halfWidth = 8 * 0.5f * RendererBounds.TEXT_WIDTH_PER_CHAR * 0.5f;
        Assert.Equal(-5f + halfWidth, go.transform.position.x, 4);
    }
}
