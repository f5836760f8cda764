/*
 * Checks what surrounds the play field: the camera's fit to the guitar, the scaling and loading of
 * the background picture, and the shake. The geometry and shake tests use ViewUnitHost, where the
 * aspect can be set by hand, and the loading tests use the full scene of PresentationHost.
 * Expected sizes are worked out from the camera's field of view, so the aspect has to be set and
 * the field updated before a background is measured or loaded.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Presentation;

/// <summary>The camera fit, the song background and the shake.</summary>
[Collection("Engine")]
public sealed class SceneDressingTests
{
    /// <summary>
    /// The guitar sits half the view's height below the centre, less a margin. For aspect 0.5625
    /// the height is 8 / 0.5625 = 14.2222, so y = -7.1111 - 0.5 = -7.6111. At 0.75 the half height
    /// is 5.3333, and the margin is 1.5 normally but 0.5 on a big screen.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, false, 0.5f, -7.6111f)]
    [InlineData(0.75f, false, 1.5f, -6.8333f)]
    [InlineData(0.75f, true, 0.5f, -5.8333f)]
    public void The_camera_fits_the_guitar_width_to_the_view(float aspect, bool bigScreen, float margin, float guitarY)
    {
        using var host = new ViewUnitHost(bigScreen: bigScreen);
        CameraController fit = host.Parts.cameraController!;
        host.Camera.aspect = aspect;
        // The camera stands at z = -10, so this puts the guitar 20 units in front of it, the
        // distance used below.
        host.Guitar.position = new Vector3(0f, 0f, 10f);
        int updates = 0;
        CameraController.OnUpdate += () => updates++;

        fit.UpdateFieldOfView();

        Assert.Equal(guitarY, host.Guitar.position.y, 3);
        Assert.Equal(-8f / aspect * 0.5f - margin, host.Guitar.position.y, 4);
        // 20 units from the camera the view is exactly 8 wide.
        float halfHeight = 20f * MathF.Tan(host.Camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Half the height times two times the aspect is the visible width, which has to be 8 at
        // either aspect.
        Assert.Equal(8f, halfHeight * 2f * aspect, 3);
        // One call raises the static event exactly once.
        Assert.Equal(1, updates);
    }

    [Fact]
    public void An_upright_background_fills_the_width_and_a_wide_one_the_height()
    {
        using var host = new ViewUnitHost();
        BackgroundController bg = host.Parts.backgroundController!;
        host.Camera.aspect = 0.5625f;
        // Has to come before h is computed and before LoadBg, as both depend on the fitted field
        // of view.
        host.Parts.cameraController!.UpdateFieldOfView();
        float distance = bg.transform.position.z - host.Camera.transform.position.z;
        // The height of the view at the background's depth; times the aspect it gives the width.
        float h = 2f * distance * MathF.Tan(host.Camera.fieldOfView * 0.5f * Mathf.Deg2Rad);

        bg.LoadBg("GameBackgrounds", "HarbourNights");
        Assert.Equal(BackgroundController.BgAnimations.BackgroundIdle, bg.currentBgType);
        Assert.Equal("BackgroundIdle", bg.PlayingClip);
        // The upright picture is 10.24 units wide, so this scale makes it exactly as wide as the
        // view.
        float s = h * 0.5625f / 10.24f;
        Assert.Equal(new Vector3(s, s, 1f), bg.transform.localScale);
        Assert.Equal(Vector3.one, bg.bgSprite!.transform.localScale);
        Assert.Equal(h * 0.5625f, bg.bgSprite.sprite!.size.x * s, 3);

        bg.LoadBg("GameBackgroundsWide", "HarbourPanorama");
        Assert.Equal(BackgroundController.BgAnimations.BackgroundHorizontalIdle, bg.currentBgType);
        // The wide picture is scaled by its height instead, also 10.24 units. The outer object is
        // stretched by k in x and the sprite inside it shrunk by 1 / k, so the two cancel and the
        // picture itself is scaled by ws both ways.
        float ws = h / 10.24f, k = 23.71968f / (h * 0.5625f);
        Assert.Equal(k * ws, bg.transform.localScale.x, 4);
        Assert.Equal(ws, bg.transform.localScale.y, 4);
        Assert.Equal(1f / k, bg.bgSprite.transform.localScale.x, 4);
        // Undistorted, and as tall as the view.
        Assert.Equal(h, bg.bgSprite.sprite!.size.y * ws, 3);
    }

    [Fact]
    public void The_same_atlas_keeps_its_picture_and_another_lets_it_go()
    {
        using var host = new PresentationHost();
        BackgroundController bg = host.Parts.backgroundController!;

        bg.LoadBg("GameBackgrounds", "HarbourNights");
        Texture2D first = bg.bgSprite!.sprite!.texture;
        // Loading from the atlas already in use must give back the same texture object, not an
        // equal copy.
        bg.LoadBg("GameBackgrounds", "HarbourNights");
        Assert.Same(first, bg.bgSprite.sprite!.texture);

        // Going to another atlas and back has to yield a new texture object, which shows that the
        // first was not kept.
        bg.LoadBg("GameBackgroundsWide", "HarbourPanorama");
        bg.LoadBg("GameBackgrounds", "HarbourNights");
        Assert.NotSame(first, bg.bgSprite.sprite!.texture);
        Assert.Equal("GameBackgrounds", bg.bgSprite.sprite.texture.name);
    }

    [Fact]
    public void An_unknown_background_keeps_the_picture_and_says_so()
    {
        using var host = new PresentationHost();
        BackgroundController bg = host.Parts.backgroundController!;
        bg.LoadBg("GameBackgrounds", "HarbourNights");
        Sprite shown = bg.bgSprite!.sprite!;

        // Neither an unknown name nor a path that leads out of the backgrounds may replace the
        // picture or throw; the warning is checked for the first.
        bg.LoadBg("GameBackgrounds", "NoSuchPicture");
        bg.LoadBg("../../etc", "passwd");

        Assert.Same(shown, bg.bgSprite.sprite);
        Assert.True(new MemoryLogSinkView(host.Host.Log).Warning("Background not found: GameBackgrounds/NoSuchPicture"));
    }

    [Fact]
    public void A_shake_restarts_on_a_second_one_and_cancelling_puts_the_object_back_exactly()
    {
        using var host = new ViewUnitHost();
        ObjectShaker shaker = host.Parts.shaker!;
        Vector3 start = shaker.transform.localPosition;

        shaker.Shake(0.2f, 0.1f, 0.005f);
        host.Host.Step();
        Assert.NotEqual(start, shaker.transform.localPosition);
        // The small addition only absorbs rounding in the float subtraction.
        Assert.True((shaker.transform.localPosition - start).magnitude <= 0.1f + 1e-5f);
        // Ten steps of 0.05 s: half a second.
        host.Host.StepSeconds(0.45f);
        Assert.True(shaker.IsShaking);
        // Starts while the first shake still runs. After 0.6 s the first would have ended, so a
        // shake still running proves the restart.
        shaker.Shake(0.4f, 0.3f, 0.01f);
        host.Host.StepSeconds(0.6f);
        Assert.True(shaker.IsShaking);
        shaker.CancelShake();
        // Compared with the position from before both shakes: had the second taken the displaced
        // position as its rest point, the object would end up off by that offset.
        Assert.Equal(start, shaker.transform.localPosition);
        Assert.False(shaker.IsShaking);

        shaker.Shake(0.2f, 0.1f, 0.005f);
        // Left alone, the half-second shake has to end by itself and restore the position without
        // a cancel.
        host.Host.StepSeconds(0.55f);
        Assert.False(shaker.IsShaking);
        Assert.Equal(start, shaker.transform.localPosition);
    }
}
