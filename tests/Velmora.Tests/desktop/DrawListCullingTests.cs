/*
 * Tests the planning step that decides, before anything is drawn, which commands of a draw list
 * are seen, which pieces are left of partly covered ones, and which can be drawn without blending.
 * Each test adds quads from back to front, plans, and then asks about a command by its index in
 * that order; later commands can cover earlier ones. The answers belong to the latest Plan call,
 * so after a change to a texture or the view the list must be planned again.
 */
using Velmora.Desktop;
using Velmora.Platform;
using Box = Velmora.Desktop.DrawListCulling.Box;

namespace Velmora.Tests.Desktop;

public class DrawListCullingTests
{
    const float W = 1280, H = 720;

    /// <summary>
    /// The list's current count goes in as the first argument, so it rises with each quad and the
    /// later one lies on top.
    /// </summary>
    static void Rect(DrawList list, float x0, float y0, float x1, float y1, Color color, Texture2D? texture = null) =>
        list.AddQuad(list.Count, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), color, texture, new Rect(0, 0, 1, 1));

    static Texture2D Filled(Color c, int size = 4)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Plans for a window that the view fills completely. The tests with bars beside the view call
    /// the longer Plan, which takes the view, the window and the number of leading commands kept as
    /// a picture.
    /// </summary>
    static DrawListCulling Planned(DrawList list)
    {
        var culling = new DrawListCulling();
        culling.Plan(list.Commands, list, W, H);
        return culling;
    }

    /// <summary>
    /// A plain sum, so it equals the visible area only if the pieces do not overlap. The area
    /// checks therefore also catch pieces that would be drawn twice.
    /// </summary>
    static float Area(ReadOnlySpan<Box> pieces)
    {
        float a = 0;
        foreach (Box b in pieces) a += b.Area;
        return a;
    }

    /// <summary>
    /// A pixel belongs to a quad when its centre does. Column 10 has its centre at 10.5, which a
    /// cover starting at 10.6 misses while the quad starting at 10 paints it.
    /// </summary>
    [Theory]
    [InlineData(-10, -10, 1300, 800, 1f, false)] // an opaque layer over the whole view hides what is under it
    [InlineData(0, 0, 1280, 720, 1f, false)]     // exactly the view
    [InlineData(5, 5, 200, 200, 1f, false)]      // a panel round the quad
    [InlineData(10.6f, 10, 200, 200, 1f, true)]  // the first column's centre is left of it: still the quad's
    [InlineData(0, 0, 1280, 720, 0.99f, true)]   // see-through tint
    public void An_opaque_cover_hides_what_lies_wholly_under_it(float x0, float y0, float x1, float y1, float alpha, bool seen)
    {
        var list = new DrawList();
        Rect(list, 10, 10, 100, 100, Color.red);
        Rect(list, x0, y0, x1, y1, new Color(1, 1, 1, alpha));
        // A small quad on top shows that a cover hides only what comes before it.
        Rect(list, 10, 10, 20, 20, Color.white);

        DrawListCulling culling = Planned(list);

        Assert.Equal(seen, culling.Visible(0));
        Assert.True(culling.Visible(1));
        Assert.True(culling.Visible(2));
    }

    [Fact]
    public void A_layer_partly_under_a_cover_is_cut_on_whole_pixels_with_its_texture_coordinates_cut_alike()
    {
        var list = new DrawList();
        Texture2D wood = Filled(Color.white);
        list.AddQuad(0, new Vector2(-640, 0), new Vector2(1920, 0), new Vector2(1920, 720), new Vector2(-640, 720),
            new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 1), new Vector2(0, 1), Color.white, wood);
        // Column 100 is painted because its centre 100.5 lies right of 100.4, and column 700 is
        // not because its centre falls on the right edge. Row 200 has its centre just above 200.6,
        // and row 500 just below 500.2.
        Rect(list, 100.4f, 200.6f, 700.5f, 500.2f, Color.black);

        DrawListCulling culling = Planned(list);

        ReadOnlySpan<Box> pieces = culling.Pieces(0);
        // Pixels whose centres the cover paints: columns 100..699, rows 201..499.
        var cover = new Box(100, 201, 700, 500);
        // 921600 pixels of view less 600 * 299 = 179400 under the cover leaves 742200.
        Assert.Equal(W * H - cover.Area, Area(pieces), 0.5f);
        foreach (Box b in pieces)
        {
            Assert.False(b.Overlaps(cover));
            Assert.True(new Box(0, 0, W, H).Contains(b));
        }
        ref readonly DrawCommand c = ref list.Commands[0];
        // U runs from 0 to 4 over 2560 pixels starting at -640, so x = 0 gives 640 / 2560 * 4 = 1.
        // Taking coordinates from the whole quad keeps the texture in place however it is cut.
        Assert.Equal(1f, DrawListCulling.U(in c, 0), 5);
        Assert.Equal(2f, DrawListCulling.U(in c, 640), 5);
        Assert.Equal(0.5f, DrawListCulling.V(in c, 360), 5);
    }

    [Fact]
    public void A_rounded_picture_covers_only_its_opaque_core_and_a_change_to_it_is_seen()
    {
        // 40 × 40 texels drawn at 400 × 400 pixels: a clear corner texel keeps 10 px (+10 for filtering) open.
        Texture2D plate = Filled(Color.white, 40);
        plate.SetPixel(0, 0, Color.clear);
        plate.Apply();
        var list = new DrawList();
        Rect(list, 15, 15, 30, 30, Color.red);   // under the clear edge
        Rect(list, 25, 25, 380, 380, Color.red); // under the core
        Rect(list, 0, 0, 400, 400, Color.white, plate);
        var culling = new DrawListCulling();

        culling.Plan(list.Commands, list, W, H);
        Assert.True(culling.Visible(0));
        Assert.False(culling.Visible(1));

        // The same planner is used again on purpose: what it found out about the texture must not
        // outlive the change. The half-clear texel lies in the middle of the core, so the plate no
        // longer hides the second quad.
        plate.SetPixel(20, 20, new Color(1, 1, 1, 0.5f));
        plate.Apply();
        culling.Plan(list.Commands, list, W, H);
        Assert.True(culling.Visible(1));
    }

    [Fact]
    public void A_turned_or_slanted_quad_is_no_cover_and_text_is_always_drawn()
    {
        var list = new DrawList();
        Rect(list, 0, 0, 10, 10, Color.red);
        list.AddText(0, "under", new Vector2(20, 20), 16, Color.white);
        // The box around this quad covers the view, but its edges are slanted, so the box says
        // nothing about which pixels are painted.
        list.AddQuad(1, new Vector2(-100, -300), new Vector2(1500, -100), new Vector2(1400, 1000), new Vector2(-200, 900), Color.white, null, new Rect(0, 0, 1, 1));
        // A triangle (its last corner repeated) whose box covers the view.
        list.AddQuad(2, new Vector2(-2000, -2000), new Vector2(4000, -2000), new Vector2(-2000, 4000), new Vector2(-2000, 4000), Color.white, null, new Rect(0, 0, 1, 1));

        Assert.True(Planned(list).Visible(0));

        // An upright quad over the whole view now hides the first command, while the text under it
        // still counts as visible.
        Rect(list, 0, 0, W, H, Color.white);
        DrawListCulling culling = Planned(list);
        Assert.False(culling.Visible(0));
        Assert.True(culling.Visible(1));
    }

    [Fact]
    public void Clear_commands_are_skipped_and_a_cover_in_the_view_leaves_what_is_drawn_beside_it()
    {
        var list = new DrawList();
        Rect(list, 10, 10, 20, 20, Color.clear);
        // Drawn over the whole window, partly beside a view that starts 100 px in.
        Rect(list, -100, 0, 300, 200, Color.red);
        Rect(list, -100, -100, W + 100, H + 100, Color.white);
        var culling = new DrawListCulling();

        // The view is 0 to 1280 and the window reaches 100 pixels further on both sides. The white
        // quad covers all of it but hides only within the view, so the red one keeps its strip
        // from -100 to 0, which is 100 * 200 pixels.
        culling.Plan(list.Commands, list, new Box(0, 0, W, H), new Box(-100, 0, W + 100, H), 0);

        Assert.False(culling.Visible(0));
        Assert.True(culling.Visible(1));
        Assert.Equal(100 * 200, Area(culling.Pieces(1)), 0.5f);
    }

    [Fact]
    public void A_large_rounded_plate_draws_its_core_unblended_and_its_rim_blended()
    {
        Texture2D plate = Filled(Color.white, 40);
        plate.SetPixel(0, 0, Color.clear);
        plate.Apply();
        Texture2D solidWood = Filled(Color.white);
        var list = new DrawList();
        Rect(list, 0, 0, 400, 400, Color.white, plate);
        Rect(list, 500, 0, 600, 100, Color.white, solidWood);
        Rect(list, 700, 0, 800, 100, new Color(1, 1, 1, 0.5f));

        DrawListCulling culling = Planned(list);

        ReadOnlySpan<Box> pieces = culling.Pieces(0);
        Assert.Equal(400 * 400, Area(pieces), 0.5f);
        float solidArea = 0;
        // The opaque core runs from 20 to 380 both ways, 129600 of 160000 pixels; the rest is the
        // rim that needs blending.
        for (int k = 0; k < pieces.Length; k++) if (culling.PieceSolid(0, k)) solidArea += pieces[k].Area;
        Assert.Equal(360 * 360, solidArea, 0.5f);
        // No pieces on a visible command means that it is drawn whole, and Solid then answers for
        // all of it.
        Assert.True(culling.Pieces(1).IsEmpty && culling.Solid(1));
        Assert.False(culling.Solid(2));
    }

    /// <summary>
    /// Black at opacity alpha leaves 1 - alpha of what is under it, so the layer can be replaced by
    /// multiplying the colours of earlier commands and the clear colour.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.4f)]
    [InlineData(0.5f, 0.5f)]
    public void A_black_layer_over_the_window_is_left_out_and_darkens_what_is_under_it(float alpha, float shade)
    {
        var list = new DrawList();
        Rect(list, 10, 10, 100, 100, Color.red);
        Rect(list, -200, -1, W + 200, H + 1, new Color(0, 0, 0, alpha));
        Rect(list, 200, 200, 300, 300, Color.white);
        Rect(list, 0, 0, W, H - 1, new Color(0, 0, 0, 0.5f)); // short of the window: an ordinary quad

        DrawListCulling culling = Planned(list);

        Assert.False(culling.Visible(1));
        // The lower layer alone counts: the one that is a row short stays an ordinary quad,
        // otherwise the shade would be halved again.
        Assert.Equal(shade, culling.Shade(0), 5);
        Assert.Equal(shade, culling.ClearShade, 5);
        Assert.Equal(1f, culling.Shade(2));
        Assert.True(culling.Visible(3));

        // In a letterboxed view the layer may stop at the view, so it is drawn as it is.
        culling.Plan(list.Commands, list, new Box(0, 0, W, H), new Box(-100, 0, W + 100, H), 0);
        Assert.True(culling.Visible(1));
        Assert.Equal(1f, culling.Shade(0));
    }

    [Fact]
    public void A_kept_picture_is_planned_apart_from_what_is_drawn_over_it()
    {
        var list = new DrawList();
        Rect(list, 20, 20, 50, 50, Color.red);
        Rect(list, 10, 10, 100, 100, Color.white);
        Rect(list, -200, -1, W + 200, H + 1, new Color(0, 0, 0, 0.5f));
        Rect(list, 0, 0, 400, 400, Color.white);
        var culling = new DrawListCulling();

        // The 2 marks the first two commands as the kept picture. In an ordinary plan the last
        // quad would hide both, and the dimming layer would be folded into their shade.
        culling.Plan(list.Commands, list, new Box(0, 0, W, H), new Box(0, 0, W, H), 2);

        // The picture of the first two is whole, whatever covers it now; the dimming layer over it is drawn.
        Assert.True(culling.Visible(1) && culling.Pieces(1).IsEmpty && culling.Shade(1) == 1f);
        Assert.False(culling.Visible(0)); // under the second, within the picture
        Assert.True(culling.Visible(2));
    }
}
