/*
 * Rasterizes a font file into an atlas without a window and checks its size and mipmap count, and
 * that a missing file gives an empty atlas instead of an exception.
 */
using Velmora.Desktop;

namespace Velmora.Tests.Desktop;

public sealed class FontAtlasTests
{
    [Fact]
    public void The_shipped_font_is_rasterized_without_a_window_with_every_mipmap_level()
    {
        using FontAtlas atlas = FontAtlas.Rasterize(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans.ttf"));

        Assert.True(atlas.Loaded);
        (int width, int height, int levels) = atlas.Size;
        // A full chain halves the larger side down to 1: 1024 gives 1 + 10 = 11 levels.
        Assert.Equal(1 + (int)Math.Log2(Math.Max(width, height)), levels);
    }

    [Fact]
    public void A_missing_font_gives_an_atlas_that_is_not_loaded()
    {
        using FontAtlas atlas = FontAtlas.Rasterize(Path.Combine(AppContext.BaseDirectory, "no-such-font.ttf"));

        Assert.False(atlas.Loaded);
        Assert.Equal((0, 0, 0), atlas.Size);
    }
}
