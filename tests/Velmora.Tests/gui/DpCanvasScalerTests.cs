/*
 * Checks how DpCanvasScaler sets a Canvas's scale factor and reference pixels per unit. A
 * screen-space canvas follows the platform's dpi, while a world-space one ignores it. The dpi or
 * render mode is set before the host steps a frame, and the canvas is read after that.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.Gui;

[Collection("Engine")]
public sealed class DpCanvasScalerTests
{
    /// <summary>
    /// 160 dpi is scale 1, so 320 gives 2. An unknown density of 0 gives 0.6, the same as 96 / 160.
    /// </summary>
    [Theory]
    [InlineData(320f, 2f)]
    [InlineData(160f, 1f)]
    [InlineData(0f, 0.6f)]
    public void A_screen_space_canvas_is_scaled_to_density_independent_units(float dpi, float scale)
    {
        using var host = new TestHost();
        host.Platform.Dpi = dpi;
        var go = new GameObject("Canvas");
        Canvas canvas = go.AddComponent<Canvas>();
        DpCanvasScaler scaler = go.AddComponent<DpCanvasScaler>();
        host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 1e-5f);
        Assert.Equal(100f * 160f / 96f, canvas.referencePixelsPerUnit, 1e-3f);

        // Disabling the scaler must hand the canvas back at scale 1 and 100 pixels per unit.
        scaler.enabled = false;
        Assert.Equal(1f, canvas.scaleFactor);
        Assert.Equal(100f, canvas.referencePixelsPerUnit);
    }

    [Fact]
    public void A_world_space_canvas_takes_its_fixed_pixels_per_unit()
    {
        using var host = new TestHost();
        var go = new GameObject("Canvas");
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        DpCanvasScaler scaler = go.AddComponent<DpCanvasScaler>();
        scaler.dynamicPixelsPerUnit = 3f;
        host.Step();

        Assert.Equal(3f, canvas.scaleFactor);
        Assert.Equal(100f, canvas.referencePixelsPerUnit);
    }
}
