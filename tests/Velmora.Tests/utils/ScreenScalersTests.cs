/*
 * Tests three components that fit a scene to the window shape: one changes the camera's size on
 * tall screens, one scales an object with the view's width, and one stretches a background over
 * the whole view. Window and main camera must exist before the component is added, because most
 * checks read the result straight after AddComponent. Later resizes go through the platform's
 * ScreenWidth and take effect in the next step.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public sealed class ScreenScalersTests
{
    /// <summary>
    /// 900/1950 is narrower than 9/16, and 6.24 × 900/1950 is a half-width of 2.88. The other two
    /// windows are wider, so the camera keeps its 4.
    /// </summary>
    [Theory]
    [InlineData(900, 1950, 6.24f)]
    [InlineData(750, 1000, 4f)]
    [InlineData(1280, 720, 4f)]
    public void A_view_narrower_than_9_by_16_keeps_the_width_of_one(int width, int height, float size)
    {
        using var host = new TestHost(width, height);
        Camera cam = host.AddMainCamera(4f);
        cam.gameObject.AddComponent<TallScreenCameraScaler>();
        Assert.Equal(size, cam.orthographicSize, 2);
    }

    [Fact]
    public void The_tall_screen_scaler_follows_a_resize_and_gives_back_the_camera_s_own_size()
    {
        using var host = new TestHost(900, 1950);
        Camera cam = host.AddMainCamera(4f);
        cam.gameObject.AddComponent<TallScreenCameraScaler>();
        host.Step();
        host.Platform.ScreenWidth = 1950;
        host.Step();
        // The window is now square, so the scaler must have remembered the size from before its
        // own change.
        Assert.Equal(4f, cam.orthographicSize);
    }

    [Fact]
    public void The_relative_scale_follows_the_view_width_once_and_again_after_a_resize()
    {
        using var host = new TestHost(1280, 720);
        host.AddMainCamera(5f);
        var go = new GameObject("Menu");
        go.transform.localScale = new Vector3(2f, 3f, 7f);
        go.AddComponent<ScreenRelativeScale>();
        // The view's half-width, 1280/720 × 5 = 8.89, divided by 10.24 gives about 0.868; z is not
        // scaled.
        float k = 1280f / 720f * 5f / 10.24f;
        Assert.Equal(new Vector3(2f * k, 3f * k, 7f), go.transform.localScale);
        host.Step(3);
        Assert.Equal(2f * k, go.transform.localScale.x, 4);

        host.Platform.ScreenWidth = 960;
        host.Step();
        // Worked out from the first scale of 2, not from the already scaled value, so resizes do
        // not add up.
        Assert.Equal(2f * 960f / 720f * 5f / 10.24f, go.transform.localScale.x, 4);
    }

    [Theory]
    // A background larger than the view keeps its size and only moves to the origin.
    [InlineData(30f, 20f, 30f, 20f)]
    // Too low: scaled evenly to the view's height, then too narrow: to its width.
    [InlineData(4f, 2f, 20f, 10f)]
    [InlineData(2f, 8f, 17.7778f, 71.1111f)]
    public void The_background_covers_the_view_and_never_shrinks(float w, float h, float expectW, float expectH)
    {
        using var host = new TestHost(1280, 720);
        host.AddMainCamera(5f);
        var go = new GameObject("Background");
        go.transform.position = new Vector3(3f, -4f, 8f);
        go.AddComponent<SpriteRenderer>().size = new Vector2(w, h);
        go.transform.localScale = new Vector3(1f, 1f, 5f);
        go.AddComponent<ScaleSpriteToFillCamera>();
        Bounds b = go.GetComponent<SpriteRenderer>()!.bounds;
        // Only x and y move to the origin; the depth of 8 stays.
        Assert.Equal(new Vector3(0f, 0f, 8f), go.transform.position);
        Assert.Equal(expectW, b.size.x, 3);
        Assert.Equal(expectH, b.size.y, 3);
        Assert.Equal(1f, go.transform.localScale.z);
    }
}
