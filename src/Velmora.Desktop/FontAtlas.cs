using Raylib_cs;
using GlyphInfo = Raylib_cs.GlyphInfo;
using Image = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;

namespace Velmora.Desktop;

/// <summary>
/// The text font rasterized on the CPU: its glyphs packed into one atlas with every mipmap level. None of
/// it needs the window, so it is made on a worker while the window opens; only the upload is left for the
/// window's thread. The memory is raylib's and stays with the atlas until <see cref="Take"/> hands it over.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int BaseSize = 64;
    public const int FirstCodepoint = 32;
    public const int LastCodepoint = 255;
    /// <summary>Empty pixels around each glyph, as raylib leaves for its own TrueType fonts.</summary>
    const int GlyphPadding = 4;

    Image image;
    GlyphInfo* glyphs;
    Rectangle* recs;

    FontAtlas(string path) => Path = path;

    public string Path { get; }

    /// <summary>False when the font file is missing or unreadable (the renderer then uses the built-in font).</summary>
    public bool Loaded => glyphs != null;

    /// <summary>The atlas's size and its levels, the full size included (0 once handed over or when not loaded).</summary>
    public (int width, int height, int levels) Size => (image.Width, image.Height, image.Mipmaps);

    /// <summary>Starts rasterizing on a thread of its own; the task never faults.</summary>
    public static Task<FontAtlas> Prepare(string path) =>
        Task.Factory.StartNew(() => Rasterize(path), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Reads the font and makes the atlas here; an atlas that is not <see cref="Loaded"/> when anything fails.</summary>
    public static FontAtlas Rasterize(string path)
    {
        var atlas = new FontAtlas(path);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return atlas; }
        var codepoints = new int[LastCodepoint - FirstCodepoint + 1];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = FirstCodepoint + i;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            atlas.glyphs = Raylib.LoadFontData(bytes, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }
        if (atlas.glyphs == null) return atlas;
        Rectangle* packed = null;
        atlas.image = Raylib.GenImageFontAtlas(atlas.glyphs, &packed, codepoints.Length, BaseSize, GlyphPadding, 0);
        atlas.recs = packed;
        if (atlas.image.Data == null || packed == null)
        {
            atlas.Dispose();
            return atlas;
        }
        // Mipmaps keep small labels smooth when the 64 px atlas is drawn at 12 px; made here rather than by
        // the GL driver, which on a software renderer takes tens of milliseconds on the window's thread.
        Raylib.ImageMipmaps(ref atlas.image);
        return atlas;
    }

    /// <summary>
    /// Uploads the atlas (call on the window's thread) and hands over the font; the atlas is empty afterwards.
    /// False, with nothing handed over, when it was not loaded or the upload failed.
    /// </summary>
    internal bool Take(out Font font)
    {
        font = default;
        if (!Loaded) return false;
        Raylib_cs.Texture2D texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            Dispose();
            return false;
        }
        Raylib.UnloadImage(image);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = LastCodepoint - FirstCodepoint + 1,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        image = default;
        glyphs = null;
        recs = null;
        return true;
    }

    /// <summary>Frees what was not handed over (the window never opened).</summary>
    public void Dispose()
    {
        if (image.Data != null) Raylib.UnloadImage(image);
        if (glyphs != null) Raylib.UnloadFontData(glyphs, LastCodepoint - FirstCodepoint + 1);
        if (recs != null) Raylib.MemFree(recs);
        image = default;
        glyphs = null;
        recs = null;
    }
}
