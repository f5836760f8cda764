/*
 * Sets up small scenes, runs a frame and compares the resulting draw commands with corners,
 * colours and texture windows worked out by hand. Quad builds sprite renderers, Frame steps the
 * host and returns the commands in draw order, and Near compares pixel positions. Cameras,
 * sorting, sprites, lines, text, filled images and screen-space canvases are covered. Because
 * results are read from the host's last draw list, a changed property shows up only after another
 * Frame call.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class RenderTests
{
    // Default view 1280×720, camera size 5: 72 pixels per world unit, world (0, 0) at pixel (640, 360), y down.
    static DrawCommand[] Frame(TestHost host)
    {
        host.Step();
        return host.Platform.LastDrawList!.Commands.ToArray();
    }

    /// <summary>
    /// Compares to two decimals, because projecting world units to pixels leaves float rounding
    /// errors.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
    }

    static SpriteRenderer Quad(string name, Vector3 position, Vector2 size, Color color, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.size = size;
        r.color = color;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void A_sprite_less_renderer_draws_a_plain_quad_of_its_size()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        // Centre (1, 1) and size 2×1 cover world x 0 to 2 and y 0.5 to 1.5. That is pixels 640 to
        // 784 across and 360 - 108 = 252 to 324 down, with corners listed clockwise from the top
        // left.
        Quad("Panel", new Vector3(1, 1, 0), new Vector2(2, 1), Color.red);
        DrawCommand c = Assert.Single(Frame(host));
        Assert.Equal(DrawKind.Quad, c.kind);
        Assert.Null(c.texture);
        Assert.Equal(Color.red, c.color);
        Near(new Vector2(640, 252), c.p0);
        Near(new Vector2(784, 252), c.p1);
        Near(new Vector2(784, 324), c.p2);
        Near(new Vector2(640, 324), c.p3);
    }

    [Fact]
    public void Draw_order_is_sorting_layer_then_order_then_depth_and_hidden_renderers_are_skipped()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        SortingLayer.Register("Background", "Foreground");
        Quad("Fore", Vector3.zero, Vector2.one, Color.white, "Foreground");
        // Each visible quad has its own colour, which is how the commands are told apart below.
        Quad("Near", new Vector3(0, 0, -1), Vector2.one, new Color(0, 0, 0.5f));
        Quad("Far", new Vector3(0, 0, 1), Vector2.one, new Color(0, 0, 0.25f));
        // Nearest of the Default quads, yet drawn first, because order -1 is compared before
        // depth.
        Quad("Ordered", new Vector3(0, 0, -5), Vector2.one, Color.green, order: -1);
        // Order 50 counts only within its own layer, so Foreground with order 0 still draws over
        // it.
        Quad("Back", Vector3.zero, Vector2.one, Color.black, "Background", 50);
        Quad("Hidden", Vector3.zero, Vector2.one, Color.red).enabled = false;
        Quad("Inactive", Vector3.zero, Vector2.one, Color.red).gameObject.SetActive(false);
        // A fully transparent colour yields no command, and neither does a quad at x = 50, far
        // beyond the view's half width of about 8.9 units.
        Quad("Clear", Vector3.zero, Vector2.one, Color.clear);
        Quad("Offscreen", new Vector3(50, 0, 0), Vector2.one, Color.red);

        DrawCommand[] cmds = Frame(host);
        // Registered layers lie in front of Default, each in front of the one before.
        Assert.Equal([Color.green, new Color(0, 0, 0.25f), new Color(0, 0, 0.5f), Color.black, Color.white], Array.ConvertAll(cmds, c => c.color));
    }

    [Fact]
    public void An_unknown_sorting_layer_draws_on_default_and_is_logged_once()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        SpriteRenderer r = Quad("Lost", Vector3.zero, Vector2.one, Color.white, "Nowhere");
        // Three frames meet the same bad name, but the log must hold a single entry for it.
        host.Step(3);
        Assert.Equal(0, r.sortingLayerValue);
        Assert.Single(host.Log.Entries, e => e.Message == "Sorting layer not found: Nowhere");
    }

    [Fact]
    public void Sprite_uses_its_pivot_texture_rect_and_flips()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var tex = new Texture2D(200, 100, "atlas");
        // Takes the right half of the 200×100 texture. At 100 pixels per unit it is 1×1 world
        // unit, and the (0, 0) pivot puts its lower left corner on the object, at pixel (640,
        // 360).
        Sprite sprite = Sprite.Create(tex, new Rect(100, 0, 100, 100), new Vector2(0, 0), 100f);
        var go = new GameObject("S");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipX = true;
        DrawCommand c = Assert.Single(Frame(host));
        Assert.Same(tex, c.texture);
        Near(new Vector2(640, 288), c.p0);
        Near(new Vector2(712, 360), c.p2);
        // Unflipped, the window would start at u = 0.5 with width 0.5. Flipping starts it at the
        // right edge, 1, and runs back by 0.5, while the quad's corners stay in place.
        Assert.Equal(new Rect(1f, 0f, -0.5f, 1f), c.uv);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_only_the_layers_they_show()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var guiCam = new GameObject("GuiCamera").AddComponent<Camera>();
        guiCam.depth = 1;
        // Shows only layer 5, and the main camera is given the complement, so each quad is drawn
        // by exactly one camera.
        guiCam.cullingMask = 1 << 5;
        guiCam.transform.position = new Vector3(100, 0, -10);
        Camera.main!.cullingMask = ~(1 << 5);
        SpriteRenderer gui = Quad("Gui", new Vector3(100, 0, 0), Vector2.one, Color.green, order: -100);
        gui.gameObject.layer = 5;
        // Sorting orders 100 and -100 would put World on top if they were compared across cameras;
        // camera depth decides first.
        Quad("World", Vector3.zero, Vector2.one, Color.red, order: 100);
        DrawCommand[] cmds = Frame(host);
        Assert.Equal([Color.red, Color.green], Array.ConvertAll(cmds, c => c.color));
        Assert.Equal([0, 1], Array.ConvertAll(cmds, c => c.camera));
    }

    [Fact]
    public void Line_has_pixel_widths_colours_along_its_length_and_the_material_texture_window()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var go = new GameObject("String");
        go.transform.position = new Vector3(1, 0, 0);
        // The points are local, so scale 2 and position 1 turn x = 0, 1, 2 into world 1, 3, 5,
        // which are pixels 712, 856 and 1000. Widths are scaled too: 0.1 × 2 × 72 = 14.4 px at the
        // start.
        go.transform.localScale = new Vector3(2, 2, 1);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(0, 0));
        line.SetPosition(1, new Vector3(1, 0));
        line.SetPosition(2, new Vector3(2, 0));
        line.startWidth = 0.1f;
        line.endWidth = 0.3f;
        line.startColor = Color.black;
        line.endColor = Color.white;
        var tex = new Texture2D(4, 1);
        line.material = new Material(tex) { mainTextureOffset = new Vector2(-1, 0), mainTextureScale = new Vector2(3, 1) };

        DrawCommand c = Assert.Single(Frame(host));
        Assert.Equal(DrawKind.Line, c.kind);
        Assert.Same(tex, c.texture);
        Assert.Equal(new Rect(-1, 0, 3, 1), c.uv);
        DrawList list = host.Platform.LastDrawList!;
        Assert.Equal(3, c.count);
        Assert.Equal(new Vector2(712, 360), list.Points[c.first]);
        Assert.Equal(new Vector2(856, 360), list.Points[c.first + 1]);
        Assert.Equal(new Vector2(1000, 360), list.Points[c.first + 2]);
        Assert.Equal(0.1f * 2 * 72, list.Widths[c.first], 3);
        // The middle point lies halfway along the line, so it takes the mean of 0.1 and 0.3, and
        // likewise the grey between black and white.
        Assert.Equal(0.2f * 2 * 72, list.Widths[c.first + 1], 3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), list.PointColors[c.first + 1]);

        // The curve and gradient now replace the start and end values. At the middle, curve 0.5 ×
        // multiplier 0.5 gives a width of 0.25, and red fading to transparent blue gives half of
        // each, with alpha 0.5.
        line.widthCurve = AnimationCurve.Linear(0, 1, 1, 0);
        line.widthMultiplier = 0.5f;
        line.colorGradient = Gradient.Between(Color.red, new Color(0, 0, 1, 0));
        Frame(host);
        list = host.Platform.LastDrawList!;
        Assert.Equal(0.25f * 2 * 72, list.Widths[1], 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), list.PointColors[1]);
    }

    [Fact]
    public void Text_size_follows_world_size_and_anchor()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var go = new GameObject("Label");
        go.transform.position = new Vector3(0, 1, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var text = go.AddComponent<TextRenderer>();
        // The bold tags must be gone from the drawn text, while the line break stays.
        text.text = "<b>E</b>1\nA1";
        text.characterSize = 0.25f;
        text.anchor = TextAnchor.MiddleLeft;
        DrawCommand c = Assert.Single(Frame(host));
        Assert.Equal(DrawKind.Text, c.kind);
        Assert.Equal("E1\nA1", c.text);
        // 0.25 character size × 2 scale × 72 pixels a unit = 36.
        Assert.Equal(36f, c.size, 3);
        Assert.Equal(TextAlign.Left, c.align);
        Assert.Equal(640f, c.p0.x, 3);
        // The object sits at pixel y 288. With a middle anchor the two lines are split around it,
        // so the text starts one 36 px line higher.
        Assert.Equal(288f - 36f, c.p0.y, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 640, 288, 676, 432, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 748, 288, 784, 432, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 640, 396, 784, 432, 0, 0.75f, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 640, 288, 784, 324, 0, 0, 1, 0.25f)]
    public void Filled_image_shows_its_fill_amount(FillMethod method, int origin, float left, float top, float right, float bottom, float u, float v, float w, float h)
    {
        // The full image covers pixels 640 to 784 by 288 to 432, so a quarter is 36 px. Origin 0
        // fills from the left or the bottom, origin 1 from the right or the top. The texture
        // window is cut to match rather than squeezed, with v counted from the top: the bottom
        // quarter starts at 0.75.
        using var host = new TestHost();
        host.AddMainCamera();
        var go = new GameObject("Bar");
        go.transform.position = new Vector3(1, 0, 0);
        var image = go.AddComponent<Image>();
        image.size = new Vector2(2, 2);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;
        image.sprite = Sprite.Create(new Texture2D(8, 8));
        DrawCommand c = Assert.Single(Frame(host));
        Near(new Vector2(left, top), c.p0);
        Near(new Vector2(right, bottom), c.p2);
        Assert.Equal(new Rect(u, v, w, h), c.uv);

        // An empty fill gives no command at all, not a quad of zero size.
        image.fillAmount = 0;
        Assert.Empty(Frame(host));
        // Values above 1 are clamped, so the property reads back as 1.
        image.fillAmount = 2;
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void Radial_fill_cuts_triangles_from_the_centre_clockwise_from_the_top()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        var image = new GameObject("Timer").AddComponent<Image>();
        image.size = new Vector2(2, 2);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.25f;
        DrawCommand[] cmds = Frame(host);
        // A quarter turn runs from the top middle to the right middle. The square's corner lies
        // between them, so two triangles are needed: centre to top middle to corner, then on to
        // the right middle.
        Assert.Equal(2, cmds.Length);
        Assert.All(cmds, c => Near(new Vector2(640, 360), c.p0));
        Near(new Vector2(640, 288), cmds[0].p1);
        Near(new Vector2(712, 288), cmds[0].p2);
        Near(new Vector2(712, 360), cmds[1].p2);
        Near(new Vector2(1, 0.5f), cmds[1].t2);
    }

    [Fact]
    public void Screen_space_canvas_draws_over_the_cameras_in_hierarchy_order_and_is_hit_first()
    {
        using var host = new TestHost();
        host.AddMainCamera();
        Quad("World", Vector3.zero, new Vector2(4, 4), Color.red, order: 1000).gameObject.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        // One canvas unit is two pixels here, whatever the camera size.
        canvas.scaleFactor = 2f;
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvasGo.transform);
        panel.transform.localPosition = new Vector3(-135, 0, 0);
        var img = panel.AddComponent<Image>();
        img.size = new Vector2(100, 50);
        img.color = Color.green;
        panel.AddComponent<BoxCollider2D>().size = new Vector2(100, 50);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(panel.transform, false);
        var iconImage = icon.AddComponent<Image>();
        iconImage.size = new Vector2(10, 10);
        iconImage.color = Color.blue;
        // Within the canvas, a child is drawn after its parent even with a lower sorting order.
        iconImage.sortingOrder = -50;

        DrawCommand[] cmds = Frame(host);
        Assert.Equal([Color.red, Color.green, Color.blue], Array.ConvertAll(cmds, c => c.color));
        // The panel's centre is 135 × 2 = 270 px left of the middle, and its 100×50 size becomes
        // 200×100 px, so its top left corner is at (270, 310).
        Near(new Vector2(640 - 270 - 100, 360 - 50), cmds[1].p0);

        Assert.True(Physics2D.HitTest(new Vector2(640 - 270, 360), out RaycastHit2D hit));
        Assert.Equal("Panel", hit.collider!.name);
        // Outside the panel the canvas does not block the hit, which goes on to the world
        // collider.
        Assert.True(Physics2D.HitTest(new Vector2(640, 360), out hit));
        Assert.Equal("World", hit.collider!.name);
    }
}
