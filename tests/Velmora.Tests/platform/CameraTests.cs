/*
 * Checks the camera's mapping between world points and view pixels, the choice of the main camera,
 * and the aspect ratio. Tests create a TestHost first, since the view size and the set of cameras
 * come from it, and dispose it at the end. The mapping tests go to the screen and back, so an
 * error in either direction shows.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class CameraTests
{
    /// <summary>
    /// A size of 5 is half the view height, so 720 pixels span 10 units: 72 pixels per unit, and
    /// 640 / 72 = 8.888889 units to the side. Pixel (0, 0) is the lower left corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(-8.888889f, -5f, 0f, 0f)]
    [InlineData(8.888889f, 5f, 1280f, 720f)]
    [InlineData(2f, 1f, 640f + 2f * 72f, 360f + 72f)]
    public void Orthographic_camera_maps_world_to_view_pixels(float wx, float wy, float sx, float sy)
    {
        using var host = new TestHost();
        Camera cam = host.AddMainCamera(5f);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.x, 2);
        Assert.Equal(sy, s.y, 2);
        // The z passed in is the distance from the camera; 10 leads back to world z 0.
        Vector3 back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, back.x, 3);
        Assert.Equal(wy, back.y, 3);
        Assert.Equal(0f, back.z, 3);
    }

    [Fact]
    public void Camera_position_rotation_and_perspective_round_trip()
    {
        using var host = new TestHost();
        Camera cam = host.AddMainCamera(3f, new Vector2(4, -2));
        cam.transform.eulerAngles = new Vector3(0, 0, 30);
        var p = new Vector3(5.5f, -1.25f, 0);
        Vector3 s = cam.WorldToScreenPoint(p);
        Vector3 w = cam.ScreenToWorldPoint(s);
        Assert.Equal(p.x, w.x, 3);
        Assert.Equal(p.y, w.y, 3);

        cam.orthographic = false;
        cam.fieldOfView = 60f;
        var q = new Vector3(6f, 1f, 20f);
        Vector3 sq = cam.WorldToScreenPoint(q);
        // Screen z is the depth: the camera stands at z = -10, so a point at 20 is 30 away. The
        // turn about z does not change that.
        Assert.Equal(30f, sq.z, 3);
        Vector3 wq = cam.ScreenToWorldPoint(sq);
        Assert.Equal(q.x, wq.x, 3);
        Assert.Equal(q.y, wq.y, 3);
        Assert.Equal(q.z, wq.z, 3);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        using var host = new TestHost();
        Assert.Null(Camera.main);
        var plain = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        Camera tagged = host.AddMainCamera();
        Assert.Same(tagged, Camera.main);
        // An inactive camera is passed over even when tagged, so the plain one is chosen again.
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
    }

    [Fact]
    public void Aspect_follows_the_view_until_set()
    {
        using var host = new TestHost(1000, 500);
        Camera cam = host.AddMainCamera();
        Assert.Equal(2f, cam.aspect);
        cam.aspect = 1.5f;
        Assert.Equal(1.5f, cam.aspect);
        // Without the reset, the 1.5 set by hand would hide the change of the view to portrait.
        cam.ResetAspect();
        Screen.orientation = ScreenOrientation.Portrait;
        Assert.Equal(9f / 16f, cam.aspect, 2);
    }
}
