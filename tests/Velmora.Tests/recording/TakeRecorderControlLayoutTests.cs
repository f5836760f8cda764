/*
 * Checks where the record button sits in three scenes at three screen sizes. Each case loads the
 * scene, works out the camera's view in world units and compares the button's box with that view
 * and with the boxes of the other visible controls.
 */
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.App;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.Recording;

[Collection("Engine")]
public sealed class TakeRecorderControlLayoutTests
{
    [Theory]
    [InlineData("SoloModeScene", 1280, 720)]
    [InlineData("SoloModeScene", 1024, 768)]
    [InlineData("SoloModeScene", 800, 600)]
    [InlineData("ChordModeScene", 1280, 720)]
    [InlineData("ChordModeScene", 1024, 768)]
    [InlineData("ChordModeScene", 800, 600)]
    [InlineData("RiffPlayerScene", 1280, 720)]
    [InlineData("RiffPlayerScene", 1024, 768)]
    [InlineData("RiffPlayerScene", 800, 600)]
    public void The_record_button_lies_in_view_and_clear_of_every_other_control(string scene, int width, int height)
    {
        using var host = new TestHost(width, height);
        host.LoadScene(scene);
        host.Step(30);
        TakeRecorderControl control = Object.FindObjectOfType<TakeRecorderControl>()!;
        Camera cam = Camera.main!;
        // orthographicSize is half the view's height, so w and h are half extents: size 5 at 1280
        // by 720 gives about 8.89 by 5.
        float h = cam.orthographicSize, w = h * cam.aspect;
        Vector3 c = cam.transform.position;
        var view = new Rect(c.x - w, c.y - h, 2f * w, 2f * h);
        Rect button = LayoutAssert.Box(control.gameObject.GetComponent<SpriteRenderer>()!.bounds);
        Assert.True(LayoutAssert.Inside(button, view), "the button " + button + " is cut off by the view " + view);

        var boxes = new List<(string, Rect)>();
        foreach (BoxCollider2D collider in Object.FindObjectsOfType<BoxCollider2D>())
        {
            GameObject go = collider.gameObject;
            // The control's own colliders are skipped, since the button would overlap itself.
            if (!go.activeInHierarchy || go.transform.IsChildOf(control.transform)) continue;
            // Colliders without a visible sprite have nothing on screen to cover.
            if (go.GetComponent<SpriteRenderer>() is not SpriteRenderer face || !face.enabled || face.color.a == 0f) continue;
            Rect box = LayoutAssert.Box(face.bounds);
            // Backdrops and the neck itself span the view; the button sits on them.
            if (box.width >= 0.5f * view.width || box.height >= 0.5f * view.height) continue;
            boxes.Add((go.name, box));
        }
        // Without this, a scene where the filters removed everything would pass unchecked.
        Assert.NotEmpty(boxes);
        foreach ((string name, Rect box) in boxes) Assert.False(LayoutAssert.Overlap(button, box), "the record button overlaps " + name + " " + box);
    }
}
