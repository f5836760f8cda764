using Velmora.Platform;
using Velmora.Utils.Localization;

namespace Velmora.Guitar;

/// <summary>
/// The template of the loading screen: a full-screen curtain with the bass-string motif and "Loading…"
/// under the child "Canvas", and a touch area over the whole view. It sits far from every scene's
/// content and is drawn by a camera of its own in front of the scene's camera, so its layout never
/// depends on the scene and touches reach it first.
/// </summary>
public static class LoadingFullScreen
{
    public const string PATH = GameManager.LOADING_SCREEN_PATH;

    /// <summary>Where the curtain hangs: far below anything a scene shows.</summary>
    public static readonly Vector3 PLACE = new(0f, -10000f, 0f);

    /// <summary>Draws after every scene camera.</summary>
    public const float CAMERA_DEPTH = 100f;

    public static GameObject Build()
    {
        var root = new GameObject("LoadingFullScreen");
        root.transform.position = PLACE;
        BoxCollider2D catcher = root.AddComponent<BoxCollider2D>();
        catcher.size = new Vector2(ShellStage.CAMERA_SIZE * 2f * 4f, ShellStage.CAMERA_SIZE * 2f * 2f);
        catcher.enabled = false;
        root.AddComponent<LoadingScreenController>();

        var canvas = new GameObject(LoadingScreenController.CANVAS_NAME);
        canvas.transform.SetParent(root.transform, false);
        var cameraObject = new GameObject("LoadingCamera");
        cameraObject.transform.SetParent(canvas.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = ShellStage.CAMERA_SIZE;
        camera.depth = CAMERA_DEPTH;
        camera.backgroundColor = ShellStage.STAGE_BOTTOM;

        ShellStage.Stage(canvas.transform);
        ShellStage.StrungNeck(canvas.transform, 1.45f, 0.42f, 4.2f, ShellStage.LAYER_STAGE, 0);
        ShellStage.Label("Loading", new LocalizedString("Loading", "Loading...").Text, new Vector3(0f, -1.3f, 0f), 0.5f, ShellStage.ACCENT, canvas.transform);
        canvas.SetActive(false);
        return root;
    }
}
