/*
 * Tests the self-drawing frame-rate display by stepping a host and searching its last draw list,
 * then the text formatter and the host option that shows the display. Each test that draws makes
 * its own host, because window height and options differ. A camera is added before the display is
 * enabled, and the draw list is read only after stepping.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public class FPSDisplayTests
{
    [Fact]
    public void A_steady_sixty_frames_converge_to_its_frame_time_and_rate_and_draw_in_the_corner()
    {
        using var host = new TestHost();
        new GameObject("Camera").AddComponent<Camera>();
        FPSDisplay display = FPSDisplay.Enable();
        // A second Enable returns the existing display instead of adding another.
        Assert.Same(display, FPSDisplay.Enable());

        host.Step(300, 1f / 60f);

        Assert.Equal("16.7 ms (60 fps)", display.Text);
        DrawCommand text = default;
        // Keeps the last text command; if none was drawn, the default value fails the next check.
        foreach (DrawCommand c in host.Platform.LastDrawList!.Commands) if (c.kind == DrawKind.Text) text = c;
        Assert.Equal("16.7 ms (60 fps)", text.text);
        Assert.Equal(FPSDisplay.TEXT_COLOR, text.color);
        // Two percent of the window height: 720 gives 14.4.
        Assert.Equal(720 * 0.02f, text.size, 3);

        // On its own plate, drawn before it, around the whole read-out.
        DrawCommand plate = default;
        foreach (DrawCommand c in host.Platform.LastDrawList!.Commands) if (c.kind == DrawKind.Quad && c.color == FPSDisplay.PLATE_COLOR) plate = c;
        Assert.Equal(FPSDisplay.PLATE_COLOR, plate.color);
        Assert.True(plate.sortKey < text.sortKey);
        Assert.True(plate.p0.x < text.p0.x && plate.p0.y < text.p0.y, "the plate starts after the text");
        // The read-out has 16 characters, each taken as 0.55 of the text size wide: 16 × 14.4 ×
        // 0.55 is about 126.7.
        Assert.True(plate.p2.x > text.p0.x + 16 * text.size * 0.55f && plate.p2.y > text.p0.y + text.size, "the plate ends inside the text");
    }

    [Fact]
    public void On_a_low_window_the_read_out_stays_legible()
    {
        using var host = new TestHost();
        // Two percent of 400 would be 8, so the expected 14 shows a lower limit at work.
        host.Platform.ScreenHeight = 400;
        new GameObject("Camera").AddComponent<Camera>();
        FPSDisplay.Enable();
        host.Step(60, 1f / 60f);

        foreach (DrawCommand c in host.Platform.LastDrawList!.Commands)
            if (c.kind == DrawKind.Text) Assert.Equal(14f, c.size, 3);
    }

    [Theory]
    [InlineData(16.6667f, 60f, "16.7 ms (60 fps)")]
    [InlineData(33.3333f, 30f, "33.3 ms (30 fps)")]
    [InlineData(8.0f, 125f, "8.0 ms (125 fps)")]
    public void The_text_has_one_decimal_for_the_time_and_none_for_the_rate(float msec, float fps, string expected)
    {
        Assert.Equal(expected, FpsText.Format(msec, fps));
        // Compares references: equal values must return the same string instance, not a newly
        // built one.
        Assert.Same(FpsText.Format(msec, fps), FpsText.Format(msec, fps));
    }
}

[Collection("Engine")]
public class FpsOptionTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_fps_option_shows_one_display_that_survives_scene_loads(bool showFps, int displays)
    {
        using var host = new TestHost(configure: o => o.ShowFps = showFps);
        SceneManager.Register("FpsOptionScene", () => { });
        host.LoadScene("FpsOptionScene");
        // Counted after a scene load, so a display lost with the old scene or created twice would
        // show up here.
        Assert.Equal(displays, Velmora.Platform.Object.FindObjectsOfType<FPSDisplay>().Count);
    }
}
