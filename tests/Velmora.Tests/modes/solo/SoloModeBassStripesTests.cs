/*
 * Checks that the two wound strings draw with one striped material, and that its texture offset
 * jumps now and then instead of following a gliding camera. The test holds four move buttons in
 * turn, steps frames until camera and stripes rest, counts the frames in which the offset changed,
 * and derives the stripes' middle from the final offset.
 */
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeBassStripesTests
{
    [Fact]
    public void The_wound_strings_share_one_striped_material_shifted_only_after_a_long_camera_move()
    {
        using var scene = new SoloScene();
        SoloModeBassStripes stripes = Velmora.Platform.Object.FindObjectOfType<SoloModeBassStripes>()!;
        Material shared = stripes.BassStringMaterial!;
        Assert.Equal(2, stripes.BassStrings.Count);
        Assert.Same(shared, scene.Touch.strings[2].Line!.sharedMaterial);
        Assert.Same(shared, scene.Touch.strings[3].Line!.sharedMaterial);
        Assert.NotSame(shared, scene.Touch.strings[1].Line!.sharedMaterial);
        Assert.Equal(new Vector2(3f, 1f), shared.mainTextureScale);
        Assert.NotNull(shared.mainTexture);

        float start = scene.Touch.strings[3].startPosition.x;
        // One texture repeat spans a third of the string (61.42 / 20.48 is about 3, the scale
        // asserted above), so an offset change of 1 moves the stripes by this length.
        float length = (scene.Touch.strings[3].endPosition.x - start) / 61.42f * 20.48f;
        float slack = (length - scene.Camera.CameraWidth) * 0.5f;
        foreach (string button in new[] { "MoveCameraRightButton", "MoveCameraBigLeftButton", "MoveCameraBigRightButton", "MoveCameraBigRightButton" })
        {
            scene.Host.Press(GameObject.Find(button)!.transform.position);
            int shifts = 0;
            Vector2 last = shared.mainTextureOffset;
            // The cap of 300 frames keeps stripes that never rest from hanging the test; the last
            // check on Updating then fails.
            for (int i = 0; i < 300 && (scene.Camera.IsMoving || stripes.Updating); i++)
            {
                scene.Host.Step();
                if (shared.mainTextureOffset != last) shifts++;
                last = shared.mainTextureOffset;
            }
            scene.Host.Release();
            // The stripes' middle stays within reach of the view, and the texture moves in a few jumps, not every frame.
            float centre = -shared.mainTextureOffset.x * length + start + length * 0.5f;
            Assert.InRange(scene.Camera.transform.position.x - centre, -slack, slack);
            Assert.InRange(shifts, 0, 12);
            Assert.False(stripes.Updating);
        }
    }
}
