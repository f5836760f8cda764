using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The short splash on the way into and out of the rhythm game; its icon appears after a moment.</summary>
public static class DemoGuitarSplashScene
{
    public const string NAME = GameManager.DEMO_SPLASH_SCENE;

    public static void Build()
    {
        ShellStage.MainCamera(ShellStage.STAGE_BOTTOM);
        var root = new GameObject("DemoSplash");
        ShellStage.Stage(root.transform);
        var icon = new GameObject("Icon");
        icon.transform.SetParent(root.transform, false);
        ShellStage.Strings(icon.transform, 0.75f, 0.5f, 2.2f, ShellStage.LAYER_STAGE, 0);
        ShellStage.Label("Title", "Rhythm game", new Vector3(0f, -1.3f, 0f), 0.55f, ShellStage.ACCENT, icon.transform);
        icon.SetActive(false);
        var controller = new GameObject("DemoSplashController").AddComponent<DemoSplashController>();
        controller.icon = icon;
    }
}
