/*
 * Exercises the solo camera: where it stops for a fret, how the move buttons and the overview
 * steer it, how full screen resizes it, and how the overview's shade mirrors it. The tests build a
 * fresh SoloScene, cause a move through the camera's methods or a pressed button, let the glide
 * settle, and compare the position with limits worked out from the background, which runs from
 * -30.71 to 30.71. Camera events are static, so a handler added here has to be removed again.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeCameraTests
{
    /// <summary>
    /// The orthographic size is half the view's height, so multiplying by the aspect ratio gives
    /// half its width: 3.485 at 16:9 is about 6.2.
    /// </summary>
    static float HalfWidth(SoloScene scene) => scene.Camera.Camera.orthographicSize * scene.Camera.Camera.aspect;

    /// <summary>
    /// Returns after the glide has settled, so callers can compare final positions. The button's
    /// place is looked up at each call because it may have moved since the last one.
    /// </summary>
    static void PressButton(SoloScene scene, string name)
    {
        scene.Host.Press(GameObject.Find(name)!.transform.position);
        scene.Host.Release();
        scene.Host.Step();
        scene.Settle();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lowest_frets_show_the_left_end(int fret)
    {
        using var scene = new SoloScene();
        scene.ShowFret(fret);
        // The camera's centre can go no farther left than half a view from the background's edge
        // at -30.71, and both frets lie close enough to that end to be held there. Fret 0 also
        // reports 1 as its target.
        Assert.Equal(HalfWidth(scene) - 30.71f, scene.Camera.transform.position.x, 4);
        Assert.Equal(1, scene.Camera.targetFretIndex);
    }

    [Fact]
    public void A_fret_beyond_the_last_centres_fret_23_or_stops_at_the_right_end()
    {
        using var scene = new SoloScene();
        scene.ShowFret(30);
        Assert.Equal(23, scene.Camera.targetFretIndex);
        float x = scene.Camera.transform.position.x;
        // Whichever is smaller wins: on a narrow view fret 23 can be centred, while a wide view
        // meets the background's right edge first.
        Assert.Equal(MathF.Min(scene.FretX(23), 30.71f - HalfWidth(scene)), x, 4);
        Assert.Equal(23, scene.Camera.CurrentFret());
    }

    /// <summary>
    /// The big buttons stop at frets 1, 12 and 23: from 5 the right one goes to 12, and from 13 the
    /// left one goes back to 12. The small buttons move by one fret.
    /// </summary>
    [Theory]
    [InlineData(5, "MoveCameraBigRightButton", 12)]
    [InlineData(12, "MoveCameraBigRightButton", 23)]
    [InlineData(13, "MoveCameraBigLeftButton", 12)]
    [InlineData(12, "MoveCameraBigLeftButton", 1)]
    [InlineData(12, "MoveCameraRightButton", 13)]
    [InlineData(12, "MoveCameraLeftButton", 11)]
    [InlineData(2, "MoveCameraLeftButton", 1)]
    public void The_move_buttons_step_and_jump_along_the_frets(int from, string button, int to)
    {
        using var scene = new SoloScene();
        scene.ShowFret(from);
        Assert.Equal(from, scene.Camera.CurrentFret());
        int started = 0;
        SoloModeCamera.CameraAction count = () => started++;
        SoloModeCamera.OnCameraStartMoving += count;
        try { PressButton(scene, button); }
        finally { SoloModeCamera.OnCameraStartMoving -= count; }

        Assert.Equal(1, started);
        Assert.Equal(to, scene.Camera.targetFretIndex);
        Assert.Equal(to, scene.Camera.CurrentFret());
    }

    [Fact]
    public void The_full_screen_state_changes_the_height_and_tells_the_listeners_once()
    {
        using var scene = new SoloScene();
        int changes = 0;
        SoloModeCamera.CameraAction count = () => changes++;
        SoloModeCamera.OnCameraSizeChange += count;
        try
        {
            scene.Camera.fullScreen = true;
            // Setting the field is followed by this call, which applies the new state and raises
            // the size event once.
            scene.Camera.RefreshCameraState();
            Assert.Equal(1, changes);
            Assert.Equal(3.415f, scene.Camera.Camera.orthographicSize);
            Assert.Equal(0f, scene.Camera.transform.position.y);

            scene.Camera.fullScreen = false;
            scene.Camera.RefreshCameraState();
            Assert.Equal(2, changes);
            // Normal mode is 0.07 taller in half height (3.485) and sits 0.07 higher, so the
            // view's lower edge stays at -3.415 as in full screen and the extra height appears at
            // the top.
            Assert.Equal(0.14f * 0.5f + 3.415f, scene.Camera.Camera.orthographicSize, 5);
            Assert.Equal(0.07f, scene.Camera.transform.position.y, 5);
        }
        finally { SoloModeCamera.OnCameraSizeChange -= count; }
    }

    [Fact]
    public void A_touch_on_the_overview_during_a_glide_replaces_the_target_without_a_jump()
    {
        using var scene = new SoloScene();
        scene.ShowFret(1);
        scene.Camera.MoveToFret(23);
        // Four frames get the glide going; the fifth measures its current step, which later bounds
        // the first step towards the new target.
        scene.Host.Step(4);
        float earlier = scene.Camera.transform.position.x;
        scene.Host.Step();
        float before = scene.Camera.transform.position.x;
        float step = MathF.Abs(before - earlier);
        var panel = GameObject.Find("SoloModeSmallGuitarPanel")!;
        Vector3 centre = panel.transform.position;

        scene.Host.Press(centre + new Vector3(-1f, 0f, 0f));
        float target = scene.Camera.TargetX;
        // The touch's distance from the camera is scaled up from the overview's width to the 61.42
        // units of the background, then clamped to the camera's range.
        float expected = scene.Camera.ClampPosition((centre.x - 1f - before) * 61.42f / panel.GetComponent<SoloModeSmallGuitarPanel>()!.OverviewWorldWidth);
        float after = scene.Camera.transform.position.x;

        Assert.True(target < 0f);
        Assert.InRange(target, expected - 0.6f, expected + 0.6f);
        // The glide carries its speed into the new target: the next frame moves no farther than the last one did.
        Assert.True(step > 0.05f);
        Assert.True(MathF.Abs(after - before) <= step * 1.05f, "moved " + (after - before) + " after steps of " + step);
        scene.Host.Release();
        scene.Settle();
        Assert.Equal(target, scene.Camera.transform.position.x, 4);
    }

    [Fact]
    public void The_view_never_leaves_the_background()
    {
        using var scene = new SoloScene();
        float h = HalfWidth(scene);
        Assert.Equal(h - 30.71f, scene.Camera.ClampPosition(-100f), 4);
        Assert.Equal(30.71f - h, scene.Camera.ClampPosition(100f), 4);
        Assert.Equal(3f, scene.Camera.ClampPosition(3f));
    }

    [Fact]
    public void The_shade_follows_the_camera_over_the_overview_within_its_frame()
    {
        using var scene = new SoloScene();
        SoloModeSmallGuitarPanel panel = Velmora.Platform.Object.FindObjectOfType<SoloModeSmallGuitarPanel>()!;
        Transform shade = panel.transform.Find("Shade")!;
        // The overview is the 6.83 high background shrunk to its own height, so this ratio turns
        // board distances into overview distances.
        float ratio = scene.Model.soloModeSmallGuitarHeight / 6.83f;
        float shadeWidth = shade.localScale.x;
        // The shade's centre must stop half its own width before the panel's edge, or the shade
        // would stick out of the frame.
        float limit = panel.ColliderSizeX / 2f - shadeWidth / 2f;

        Assert.Equal(scene.Camera.CameraWidth * ratio, shadeWidth, 4);
        foreach (string button in new[] { "MoveCameraBigLeftButton", "MoveCameraBigRightButton", "MoveCameraBigRightButton" })
        {
            PressButton(scene, button);
            scene.Host.Step();
            float x = scene.Camera.transform.position.x;
            Assert.Equal(Mathf.Clamp(x * ratio, -limit, limit), shade.localPosition.x, 4);
        }
        Assert.False(panel.ShadeMoving);
    }
}
