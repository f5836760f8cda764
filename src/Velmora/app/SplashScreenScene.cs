/*
 * Builds the opening scene from ShellStage pieces, then adds the controller, whose Start passes
 * AfterSplash to AdsManager.Init to carry the application on to the last mode.
 */
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The first scene: the title on a dark stage, and the controller that starts the application.</summary>
public static class SplashScreenScene
{
    public const string NAME = nameof(GameManager.Scenes.SplashScreenScene);

    public static void Build()
    {
        ShellStage.MainCamera(ShellStage.STAGE_BOTTOM);
        var root = new GameObject("Splash");
        ShellStage.Stage(root.transform);
        // The strings lie 0.42 apart, from y = -1.2 down to -2.46, below both lines of text.
        ShellStage.Strings(root.transform, -1.2f, 0.42f, 9f, ShellStage.LAYER_STAGE, 0, 0.55f);
        ShellStage.Label("Title", "Velmora Bass", new Vector3(0f, 1.4f, 0f), 1.1f, new Color(0.97f, 0.94f, 0.86f, 1f), root.transform);
        ShellStage.Label("Subtitle", "four strings, one groove", new Vector3(0f, 0.35f, 0f), 0.34f, ShellStage.MUTED, root.transform);
        new GameObject("SplashScreenController").AddComponent<SplashScreenController>();
    }
}
