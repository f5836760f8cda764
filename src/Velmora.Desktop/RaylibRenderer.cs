using Raylib_cs;
using Velmora.Platform;
using Font = Raylib_cs.Font;
using GlyphInfo = Raylib_cs.GlyphInfo;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;
using VColor = Velmora.Platform.Color;
using VTexture = Velmora.Platform.Texture2D;
using VVector2 = Velmora.Platform.Vector2;

namespace Velmora.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> with raylib: quads and thick lines as textured vertex batches,
/// text from the bundled TrueType font (Latin-1), circles. Uploaded textures are kept by object and
/// uploaded again when their version changes. What <see cref="DrawListCulling"/> finds hidden is left out,
/// opaque pixels are drawn unblended, and dimming layers darken what is under them instead of covering it
/// (a software renderer pays for every pixel filled). Steady frames allocate nothing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    const int FirstCodepoint = FontAtlas.FirstCodepoint;
    const int LastCodepoint = FontAtlas.LastCodepoint;
    const int EvictAfterFrames = 600;

    sealed class Uploaded
    {
        public Raylib_cs.Texture2D gpu;
        public int version;
        public int width, height;
        public bool smooth, repeat;
        public int lastUsed;
    }

    readonly Dictionary<VTexture, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<VTexture> evictions = new(8);
    readonly DrawListCulling culling = new();
    readonly CachedLayer keptLayer = new();
    RenderTexture2D keptPicture;
    bool noKeptPicture;
    // Blending as last set; the shade of the dimming layers over the command being drawn.
    bool blending = true;
    float shade = 1f;
    readonly int[] glyphIndex = new int[LastCodepoint + 1];
    readonly float[] glyphAdvance = new float[LastCodepoint + 1];
    VVector2[] offsets = new VVector2[64];
    float[] along = new float[64];
    Font font;
    bool ownsFont;
    int frame;

    /// <summary>Takes the font from the rasterized atlas (uploading it), or the built-in font when it did not load.</summary>
    public RaylibRenderer(FontAtlas atlas)
    {
        LoadFont(atlas);
    }

    void LoadFont(FontAtlas atlas)
    {
        ownsFont = atlas.Take(out font);
        if (!ownsFont)
        {
            Log.Warning("Font \"" + atlas.Path + "\" could not be loaded: text uses the built-in font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        int fallback = Raylib.GetGlyphIndex(font, '?');
        for (int cp = 0; cp <= LastCodepoint; cp++)
        {
            int index = cp >= FirstCodepoint ? Raylib.GetGlyphIndex(font, cp) : fallback;
            glyphIndex[cp] = index;
            GlyphInfo g = font.Glyphs[index];
            glyphAdvance[cp] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
        }
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        frame++;
        Rect view = list.viewport;
        if (view.width <= 0 || view.height <= 0) view = new Rect(0, 0, windowWidth, windowHeight);
        bool letterboxed = view.x > 0 || view.y > 0 || view.width < windowWidth || view.height < windowHeight;
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        Rlgl.DisableBackfaceCulling();

        if (!noKeptPicture) keptLayer.Update(list, windowWidth, windowHeight);
        culling.Plan(commands, list, new DrawListCulling.Box(0, 0, view.width, view.height),
            new DrawListCulling.Box(-view.x, -view.y, windowWidth - view.x, windowHeight - view.y), noKeptPicture ? 0 : keptLayer.Count);
        int first = DrawKeptLayer(list, commands, view, letterboxed, windowWidth, windowHeight);
        if (first == 0) Begin(list, view, letterboxed);
        DrawCommands(list, commands, first, commands.Length, view, letterboxed);

        Rlgl.EnableBackfaceCulling();
        if (frame % 120 == 0) EvictUnused();
    }

    /// <summary>The clear colour, and with a view smaller than the window, black bars around it.</summary>
    void Begin(DrawList list, Rect view, bool letterboxed)
    {
        shade = culling.ClearShade;
        Raylib.ClearBackground(letterboxed ? RColor.Black : ToRaylib(list.clearColor));
        if (letterboxed) Raylib.DrawRectangle((int)view.x, (int)view.y, (int)view.width, (int)view.height, ToRaylib(list.clearColor));
    }

    void DrawCommands(DrawList list, ReadOnlySpan<DrawCommand> commands, int from, int to, Rect view, bool letterboxed)
    {
        if (letterboxed) Raylib.BeginScissorMode((int)view.x, (int)view.y, (int)view.width, (int)view.height);
        var origin = new VVector2(view.x, view.y);
        bool clipped = letterboxed;
        for (int i = from; i < to; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (letterboxed && list.DrawsOverWindow(c.camera) == clipped)
            {
                // A backdrop camera paints the sides of the window too; the scissor changes flush the batch.
                clipped = !clipped;
                if (clipped) Raylib.BeginScissorMode((int)view.x, (int)view.y, (int)view.width, (int)view.height);
                else Raylib.EndScissorMode();
            }
            if (!culling.Visible(i)) continue;
            shade = culling.Shade(i);
            switch (c.kind)
            {
                case DrawKind.Quad:
                    ReadOnlySpan<DrawListCulling.Box> pieces = culling.Pieces(i);
                    if (pieces.IsEmpty)
                    {
                        Blend(!culling.Solid(i));
                        DrawQuad(in c, origin);
                        break;
                    }
                    for (int k = 0; k < pieces.Length; k++)
                    {
                        Blend(!culling.PieceSolid(i, k));
                        DrawPiece(in c, pieces[k], origin);
                    }
                    break;
                case DrawKind.Line: Blend(true); DrawLine(in c, list, origin); break;
                case DrawKind.Text: Blend(true); DrawText(in c, origin); break;
                case DrawKind.Circle:
                    Blend(true);
                    Raylib.DrawCircleV(new NVector2(c.p0.x + origin.x, c.p0.y + origin.y), c.size, ToRaylib(c.color));
                    break;
            }
        }

        // Culling applies when the batch is flushed, so flush while it is still off: mirrored quads face away.
        Rlgl.DrawRenderBatchActive();
        if (!blending) { Rlgl.EnableColorBlend(); blending = true; }
        if (clipped) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Puts the frame's unchanging bottom on the screen from its kept picture, drawing the picture anew when
    /// it is stale; returns how many commands it stood for (0: none, the frame is drawn from the start).
    /// </summary>
    int DrawKeptLayer(DrawList list, ReadOnlySpan<DrawCommand> commands, Rect view, bool letterboxed, int windowWidth, int windowHeight)
    {
        if (noKeptPicture) return 0;
        int count = keptLayer.Count;
        if (count == 0) return 0;
        bool stale = keptLayer.Stale;
        if (keptPicture.Id == 0 || keptPicture.Texture.Width != windowWidth || keptPicture.Texture.Height != windowHeight)
        {
            if (keptPicture.Id != 0) Raylib.UnloadRenderTexture(keptPicture);
            keptPicture = Raylib.LoadRenderTexture(windowWidth, windowHeight);
            if (keptPicture.Id == 0)
            {
                // Without render textures every frame is drawn whole, as before.
                Log.Warning("No render texture for the unchanging part of the picture: every frame is drawn whole.");
                noKeptPicture = true;
                return 0;
            }
            Raylib.SetTextureFilter(keptPicture.Texture, TextureFilter.Point);
            stale = true;
        }
        if (stale)
        {
            Raylib.BeginTextureMode(keptPicture);
            Begin(list, view, letterboxed);
            DrawCommands(list, commands, 0, count, view, letterboxed);
            Raylib.EndTextureMode();
        }
        else
        {
            // Their textures stay uploaded while only the picture shows them.
            for (int i = 0; i < count; i++) if (commands[i].texture is VTexture t && textures.TryGetValue(t, out Uploaded? up)) up.lastUsed = frame;
        }
        // A plain copy: what was blended is in the picture already (render textures hold y upwards).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(keptPicture.Texture, new Rectangle(0, 0, windowWidth, -windowHeight), NVector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return count;
    }

    /// <summary>
    /// Blending on or off for what is drawn next. Opaque pixels come out the same either way, and without
    /// blending a software renderer neither reads nor mixes what lies under them.
    /// </summary>
    void Blend(bool on)
    {
        if (on == blending) return;
        // Blending is set for the whole batch, so what is batched goes out first.
        Rlgl.DrawRenderBatchActive();
        blending = on;
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    /// <summary>A quad with its corners' own texture coordinates (a triangle when p3 = p2).</summary>
    void DrawQuad(in DrawCommand c, VVector2 o)
    {
        Rect uv = c.uv;
        uint id = TextureId(c.texture, uv.x < 0 || uv.y < 0 || uv.x + uv.width > 1 || uv.y + uv.height > 1);
        RColor col = ToRaylib(c.color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(c.p0, o, c.t0);
        Vertex(c.p3, o, c.t3);
        Vertex(c.p2, o, c.t2);
        Vertex(c.p1, o, c.t1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The part of an upright quad that no later opaque quad covers, its texture coordinates cut alike.</summary>
    void DrawPiece(in DrawCommand c, DrawListCulling.Box b, VVector2 o)
    {
        Rect uv = c.uv;
        uint id = TextureId(c.texture, uv.x < 0 || uv.y < 0 || uv.x + uv.width > 1 || uv.y + uv.height > 1);
        RColor col = ToRaylib(c.color);
        float u0 = DrawListCulling.U(in c, b.left), u1 = DrawListCulling.U(in c, b.right);
        float v0 = DrawListCulling.V(in c, b.top), v1 = DrawListCulling.V(in c, b.bottom);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex(new VVector2(b.left, b.top), o, new VVector2(u0, v0));
        Vertex(new VVector2(b.left, b.bottom), o, new VVector2(u0, v1));
        Vertex(new VVector2(b.right, b.bottom), o, new VVector2(u1, v1));
        Vertex(new VVector2(b.right, b.top), o, new VVector2(u1, v0));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(VVector2 p, VVector2 o, VVector2 t)
    {
        Rlgl.TexCoord2f(t.x, t.y);
        Rlgl.Vertex2f(p.x + o.x, p.y + o.y);
    }

    /// <summary>A thick polyline as one quad per segment, mitred at the joints (see <see cref="LineGeometry"/>).</summary>
    void DrawLine(in DrawCommand c, DrawList list, VVector2 o)
    {
        int n = c.count;
        if (n < 2) return;
        ReadOnlySpan<VVector2> pts = list.Points.Slice(c.first, n);
        ReadOnlySpan<VColor> colors = list.PointColors.Slice(c.first, n);
        if (offsets.Length < n) { offsets = new VVector2[n * 2]; along = new float[n * 2]; }
        if (!LineGeometry.Build(pts, list.Widths.Slice(c.first, n), offsets, along)) return;

        Rect uv = c.texture is null ? new Rect(0, 0, 1, 1) : c.uv;
        uint id = TextureId(c.texture, uv.x < 0 || uv.x + uv.width > 1 || uv.y < 0 || uv.y + uv.height > 1);
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n - 1; i++)
        {
            VVector2 a = pts[i], b = pts[i + 1], offA = offsets[i], offB = offsets[i + 1];
            float ua = uv.x + uv.width * along[i];
            float ub = uv.x + uv.width * along[i + 1];
            RColor ca = ToRaylib(colors[i]), cb = ToRaylib(colors[i + 1]);
            LineVertex(a.x + offA.x + o.x, a.y + offA.y + o.y, ua, uv.y, ca);
            LineVertex(a.x - offA.x + o.x, a.y - offA.y + o.y, ua, uv.y + uv.height, ca);
            LineVertex(b.x - offB.x + o.x, b.y - offB.y + o.y, ub, uv.y + uv.height, cb);
            LineVertex(b.x + offB.x + o.x, b.y + offB.y + o.y, ub, uv.y, cb);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void LineVertex(float x, float y, float u, float v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Each line of the text placed by its alignment at p0.x, the first line's top at p0.y.</summary>
    void DrawText(in DrawCommand c, VVector2 o)
    {
        string? text = c.text;
        if (string.IsNullOrEmpty(text) || c.size <= 0) return;
        float scale = c.size / font.BaseSize;
        float lineHeight = c.size * LineSpacing(in c);
        float padding = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        RColor col = ToRaylib(c.color);
        Rlgl.SetTexture(font.Texture.Id);
        float y = c.p0.y + o.y;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = 0;
            for (int i = start; i < end; i++) width += glyphAdvance[Latin1(text[i])] * scale;
            float x = c.p0.x + o.x - (c.align == TextAlign.Center ? width * 0.5f : c.align == TextAlign.Right ? width : 0);
            x = MathF.Round(x);
            float top = MathF.Round(y);
            Rlgl.CheckRenderBatchLimit(4 * (end - start));
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int i = start; i < end; i++)
            {
                int cp = Latin1(text[i]);
                int g = glyphIndex[cp];
                Rectangle r = font.Recs[g];
                if (cp != ' ' && r.Width > 0)
                {
                    GlyphInfo info = font.Glyphs[g];
                    float dx = x + (info.OffsetX - padding) * scale;
                    float dy = top + (info.OffsetY - padding) * scale;
                    float dw = (r.Width + 2 * padding) * scale;
                    float dh = (r.Height + 2 * padding) * scale;
                    float u0 = (r.X - padding) / texW, v0 = (r.Y - padding) / texH;
                    float u1 = (r.X + r.Width + padding) / texW, v1 = (r.Y + r.Height + padding) / texH;
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dx, dy);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dx, dy + dh);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dx + dw, dy + dh);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dx + dw, dy);
                }
                x += glyphAdvance[cp] * scale;
            }
            Rlgl.End();
            y += lineHeight;
            start = end + 1;
        }
        Rlgl.SetTexture(0);
    }

    static float LineSpacing(in DrawCommand c) => c.lineSpacing > 0 ? c.lineSpacing : 1f;

    /// <summary>Latin-1 as it is; common typographic marks as their plain look-alikes; anything else as '?'.</summary>
    static int Latin1(char ch)
    {
        if (ch >= FirstCodepoint && ch <= LastCodepoint) return ch;
        return ch switch
        {
            '\t' => ' ',
            '\u2010' or '\u2011' or '\u2012' or '\u2013' or '\u2014' or '\u2212' => '-',
            '\u2018' or '\u2019' or '\u201A' => '\'',
            '\u201C' or '\u201D' or '\u201E' => '"',
            '\u2022' or '\u2026' => '\u00B7',
            _ => '?',
        };
    }

    uint TextureId(VTexture? texture, bool needsRepeat)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (!textures.TryGetValue(texture, out Uploaded? up))
        {
            up = new Uploaded { version = -1 };
            textures.Add(texture, up);
        }
        if (up.version != texture.version || up.gpu.Id == 0)
        {
            fixed (byte* p = texture.pixels)
            {
                if (up.gpu.Id != 0 && up.width == texture.width && up.height == texture.height)
                {
                    Raylib.UpdateTexture(up.gpu, p);
                }
                else
                {
                    if (up.gpu.Id != 0) Raylib.UnloadTexture(up.gpu);
                    var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    up.gpu = Raylib.LoadTextureFromImage(image);
                    up.width = texture.width;
                    up.height = texture.height;
                    up.smooth = !texture.smooth;
                    up.repeat = !texture.repeat;
                }
            }
            up.version = texture.version;
        }
        // Sampling settings apply when the batch is drawn, so what is already batched goes out first.
        if (up.smooth != texture.smooth)
        {
            Rlgl.DrawRenderBatchActive();
            up.smooth = texture.smooth;
            Raylib.SetTextureFilter(up.gpu, texture.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        bool repeat = texture.repeat || needsRepeat;
        if (up.repeat != repeat)
        {
            Rlgl.DrawRenderBatchActive();
            up.repeat = repeat;
            Raylib.SetTextureWrap(up.gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        up.lastUsed = frame;
        return up.gpu.Id;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed or not drawn for a while.</summary>
    void EvictUnused()
    {
        foreach (KeyValuePair<VTexture, Uploaded> pair in textures)
        {
            if (frame - pair.Value.lastUsed > EvictAfterFrames || !Velmora.Platform.Object.IsAlive(pair.Key)) evictions.Add(pair.Key);
        }
        for (int i = 0; i < evictions.Count; i++)
        {
            Uploaded up = textures[evictions[i]];
            if (up.gpu.Id != 0) Raylib.UnloadTexture(up.gpu);
            textures.Remove(evictions[i]);
            culling.Forget(evictions[i]);
        }
        evictions.Clear();
    }

    public int UploadedTextures => textures.Count;

    /// <summary>The colour darkened by the dimming layers over what is being drawn.</summary>
    RColor ToRaylib(VColor c) => new(ToByte(c.r * shade), ToByte(c.g * shade), ToByte(c.b * shade), ToByte(c.a));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (KeyValuePair<VTexture, Uploaded> pair in textures) if (pair.Value.gpu.Id != 0) Raylib.UnloadTexture(pair.Value.gpu);
        textures.Clear();
        if (keptPicture.Id != 0) Raylib.UnloadRenderTexture(keptPicture);
        keptPicture = default;
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
    }
}
