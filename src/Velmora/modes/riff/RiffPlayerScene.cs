using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The riff-player scene: the chord guitar with its strings and chord player; its menus come with the
/// riff player. Until then a row of buttons along the top leads to the other scenes.
/// </summary>
public static class RiffPlayerScene
{
    public const string NAME = nameof(GameManager.Scenes.RiffPlayerScene);

    public static void Build()
    {
        GameObject cameraObject = ChordGuitarStage.Build(out _);
        cameraObject.AddComponent<SoloModeSounds>();

        var gui = new GameObject("GUI");
        gui.AddComponent<UIEscapeAction>();
        gui.AddComponent<PlaceholderGUIManager>().back = PlaceholderGUIManager.BackKind.PreviousScene;
        var nav = new GameObject("Navigation");
        nav.transform.SetParent(gui.transform, false);
        // Just below the top of the narrowest view the camera shows (16:9).
        float top = ChordModeCamera.initPosition.y + ChordModeCamera.SizeFor(16f / 9f) - 0.75f;
        nav.transform.localPosition = new Vector3(0f, top, 40f);
        NavButton(nav.transform, "SoloButton", "Solo", -6f, GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.SoloModeScene);
        NavButton(nav.transform, "ChordButton", "Chords", -3f, GUIModel.GuiActions.ChangePlayMode, GameManager.Scenes.ChordModeScene);
        NavButton(nav.transform, "GameButton", "Rhythm game", 0f, GUIModel.GuiActions.Survey, GameManager.Scenes.SplashScreenScene);
        NavButton(nav.transform, "MoreAppsButton", "More apps", 3f, GUIModel.GuiActions.MoreApps, GameManager.Scenes.SplashScreenScene);
        NavButton(nav.transform, "CreditsButton", "Credits", 6f, GUIModel.GuiActions.AboutUs, GameManager.Scenes.SplashScreenScene);

        // The icon waits at the bottom left, under the neck, as in chord mode.
        Metronome.MetronomeGui.AddTo(new Vector2(0.04f, 0.04f));
    }

    static void NavButton(Transform parent, string name, string label, float x, GUIModel.GuiActions action, GameManager.Scenes scene)
    {
        PlaceholderSceneButton button = ShellStage.Button<PlaceholderSceneButton>(name, label, new Vector3(x, 0f, 0f), parent);
        button.buttonClickAction = action;
        button.scene = scene;
    }
}
