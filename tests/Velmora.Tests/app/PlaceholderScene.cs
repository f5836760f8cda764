using Velmora.Guitar;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Tests.App;

/// <summary>
/// A stage that stands in for a scene in tests of the scene flow: it shows the scene's name, offers the ways to
/// the other scenes, and goes back with the back key.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(string sceneName, PlaceholderGUIManager.BackKind back, bool withNavigation)
    {
        ShellStage.MainCamera(ShellStage.STAGE_BOTTOM);
        var root = new GameObject("Placeholder");
        ShellStage.Stage(root.transform);
        ShellStage.Strings(root.transform, -2.6f, 0.35f, 9f, ShellStage.LAYER_STAGE, 0, 0.35f);
        ShellStage.Label("SceneName", sceneName, new Vector3(0f, 2.6f, 0f), 0.8f, new Color(0.97f, 0.94f, 0.86f, 1f), root.transform);
        ShellStage.Label("Hint", "Esc: back", new Vector3(0f, 1.7f, 0f), 0.3f, ShellStage.MUTED, root.transform);

        var gui = new GameObject("GUI");
        gui.AddComponent<UIEscapeAction>();
        PlaceholderGUIManager manager = gui.AddComponent<PlaceholderGUIManager>();
        manager.back = back;
        // Without navigation the stage offers no button, so the back key is the way out that it
        // shows.
        if (!withNavigation) return;
        NavButton(gui.transform, "SoloButton", "Solo", -4.4f, 0.3f, GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.SoloModeScene);
        NavButton(gui.transform, "RiffButton", "Riff player", -1.47f, 0.3f, GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.RiffPlayerScene);
        NavButton(gui.transform, "ChordButton", "Chords", 1.47f, 0.3f, GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.ChordModeScene);
        // This button and the two below carry the same scene and differ in their action, so the
        // scene value alone does not tell where they lead: a tap on CreditsButton opens
        // CreditsScene.
        NavButton(gui.transform, "GameButton", "Rhythm game", 4.4f, 0.3f, GUIModel.GuiActions.Survey, GameManager.Scenes.SplashScreenScene);
        NavButton(gui.transform, "MoreAppsButton", "More apps", -1.47f, -0.8f, GUIModel.GuiActions.MoreApps, GameManager.Scenes.SplashScreenScene);
        NavButton(gui.transform, "CreditsButton", "Credits", 1.47f, -0.8f, GUIModel.GuiActions.AboutUs, GameManager.Scenes.SplashScreenScene);
    }

    static void NavButton(Transform parent, string name, string label, float x, float y, GUIModel.GuiActions action, GameManager.Scenes scene)
    {
        UISceneButton button = ShellStage.Button<UISceneButton>(name, label, new Vector3(x, y, 0f), parent);
        button.buttonClickAction = action;
        button.scene = scene;
    }
}
