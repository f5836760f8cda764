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
/// uploaded again when their version changes. Steady frames allocate nothing.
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

        Raylib.ClearBackground(letterboxed ? RColor.Black : ToRaylib(list.clearColor));
        Rlgl.DisableBackfaceCulling();
        if (letterboxed)
        {
            Raylib.DrawRectangle((int)view.x, (int)view.y, (int)view.width, (int)view.height, ToRaylib(list.clearColor));
            Raylib.BeginScissorMode((int)view.x, (int)view.y, (int)view.width, (int)view.height);
        }

        var origin = new VVector2(view.x, view.y);
        ReadOnlySpan<DrawCommand> commands = list.Commands;
        bool clipped = letterboxed;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            if (letterboxed && list.DrawsOverWindow(c.camera) == clipped)
            {
                // A backdrop camera paints the sides of the window too; the scissor changes flush the batch.
                clipped = !clipped;
                if (clipped) Raylib.BeginScissorMode((int)view.x, (int)view.y, (int)view.width, (int)view.height);
                else Raylib.EndScissorMode();
            }
            switch (c.kind)
            {
                case DrawKind.Quad: DrawQuad(in c, origin); break;
                case DrawKind.Line: DrawLine(in c, list, origin); break;
                case DrawKind.Text: DrawText(in c, origin); break;
                case DrawKind.Circle:
                    Raylib.DrawCircleV(new NVector2(c.p0.x + origin.x, c.p0.y + origin.y), c.size, ToRaylib(c.color));
                    break;
            }
        }

        // Culling applies when the batch is flushed, so flush while it is still off: mirrored quads face away.
        Rlgl.DrawRenderBatchActive();
        if (clipped) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        if (frame % 120 == 0) EvictUnused();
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

    static RColor ToRaylib(VColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (KeyValuePair<VTexture, Uploaded> pair in textures) if (pair.Value.gpu.Id != 0) Raylib.UnloadTexture(pair.Value.gpu);
        textures.Clear();
        if (ownsFont) Raylib.UnloadFont(font);
        ownsFont = false;
    }
}
