using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

public class DrawListCullingTests
{
    const float W = 1280, H = 720;

    static void Rect(DrawList list, float x0, float y0, float x1, float y1, Color color, Texture2D? texture = null) =>
        list.AddQuad(list.Count, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), color, texture, new Rect(0, 0, 1, 1));

    static Texture2D Filled(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill(c);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(-10, -10, 1300, 800, 1f, 2)] // an opaque layer over the whole view hides what is under it
    [InlineData(0, 0, 1280, 720, 1f, 2)]     // exactly the view
    [InlineData(1, 0, 1280, 720, 1f, 0)]     // a pixel short
    [InlineData(0, 0, 1280, 720, 0.99f, 0)]  // see-through tint
    public void Only_a_full_opaque_layer_hides_the_commands_before_it(float x0, float y0, float x1, float y1, float alpha, int first)
    {
        var list = new DrawList();
        Rect(list, -50, -50, 1400, 800, Color.black);
        Rect(list, 10, 10, 100, 100, Color.red);
        Rect(list, x0, y0, x1, y1, new Color(1, 1, 1, alpha));
        Rect(list, 10, 10, 20, 20, Color.white);

        Assert.Equal(first, new DrawListCulling().FirstVisible(list.Commands, W, H));
    }

    [Fact]
    public void A_texture_with_any_clear_pixel_hides_nothing_and_a_change_to_it_is_seen()
    {
        Texture2D picture = Filled(Color.white);
        var culling = new DrawListCulling();
        var list = new DrawList();
        Rect(list, -50, -50, 1400, 800, Color.black);
        Rect(list, 0, 0, W, H, Color.white, picture);
        Assert.Equal(1, culling.FirstVisible(list.Commands, W, H));

        picture.SetPixel(2, 2, new Color(1, 1, 1, 0.5f));
        picture.Apply();

        Assert.Equal(0, culling.FirstVisible(list.Commands, W, H));
    }

    [Fact]
    public void A_turned_or_slanted_quad_over_the_view_is_not_taken_for_a_cover()
    {
        var list = new DrawList();
        Rect(list, 0, 0, 10, 10, Color.red);
        list.AddQuad(1, new Vector2(-100, -300), new Vector2(1500, -100), new Vector2(1400, 1000), new Vector2(-200, 900), Color.white, null, new Rect(0, 0, 1, 1));
        // A triangle (its last corner repeated) whose box covers the view.
        list.AddQuad(2, new Vector2(-2000, -2000), new Vector2(4000, -2000), new Vector2(-2000, 4000), new Vector2(-2000, 4000), Color.white, null, new Rect(0, 0, 1, 1));

        Assert.Equal(0, new DrawListCulling().FirstVisible(list.Commands, W, H));
    }
}
