using Velmora.Platform;

namespace Velmora.Guitar;

public partial class GameManager
{
    public const string DEMO_SPLASH_SCENE = "DemoGuitarSplash";
    public const string DEMO_SCENE = "DemoGuitar";

    /// <summary>
    /// Switches to a scene of the application. Sounds stop and the loading screen shows when asked; the
    /// backing music and riffs always switch off. The playing modes are remembered as the last open mode.
    /// </summary>
    public void LoadScene(Scenes scene, bool showLoadingScreen)
    {
        if (scene == currentScene) return;
        if (showLoadingScreen)
        {
            GuitarAudioManager.StopAllSounds();
            AdsManager.HideBanner();
            LoadingScreen?.Show();
            GuitarAudioManager.PlayRandomJingle();
        }
        GuitarAudioManager.PlayBackgroundMusic(false);
        RiffModel.IsBackMusicOn = false;
        RiffModel.IsRiffPlaying = false;
        switch (scene)
        {
            case Scenes.SoloModeScene:
            case Scenes.ChordModeScene:
            case Scenes.RiffPlayerScene:
                string name = SceneName(scene);
                Settings.SetValue(Settings.SettingsValuesNames.LastOpenMode, name);
                SaveSettings();
                SceneManager.LoadScene(name);
                // The chord scene is a face of the riff player: both count as one mode.
                currentScene = scene == Scenes.SoloModeScene ? Scenes.SoloModeScene : Scenes.RiffPlayerScene;
                break;
            case Scenes.MoreAppsScene:
            case Scenes.CreditsScene:
                SceneManager.LoadScene(SceneName(scene));
                currentScene = scene;
                break;
            case Scenes.SplashScreenScene:
                break;
        }
    }

    /// <summary>Opens the playing mode that was open last: solo when it says so, the riff player otherwise.</summary>
    public void LoadLastOpenModeScene(bool showLoadingScreen) => LoadScene(LastOpenMode(), showLoadingScreen);

    /// <summary>The mode a start or a return opens: solo only when the setting names it exactly.</summary>
    public Scenes LastOpenMode() =>
        Settings.GetStringValue(Settings.SettingsValuesNames.LastOpenMode) == nameof(Scenes.SoloModeScene)
            ? Scenes.SoloModeScene
            : Scenes.RiffPlayerScene;

    /// <summary>Opens the rhythm game through its splash, remembering the mode to come back to.</summary>
    public void LoadDemoScene()
    {
        AdsManager.DestroyBanner();
        DemoGameLink.BaseSceneName = SceneName(currentScene);
        DemoSplashController.isBackToBaseScene = false;
        SceneManager.LoadScene(DEMO_SPLASH_SCENE);
        GuitarAudioManager.StopAllSounds();
    }

    void OnLevelFinishedLoading(Scene scene)
    {
        if (scene.name == DEMO_SCENE || scene.name == DEMO_SPLASH_SCENE || scene.name == GuitarGame.Library.SongListScene.NAME)
        {
            HideLoadingScreen();
            return;
        }
        // A mode opened straight by name (a start in a chosen scene) is the one the game comes back to.
        if (scene.name == nameof(Scenes.SoloModeScene)) currentScene = Scenes.SoloModeScene;
        else if (scene.name == nameof(Scenes.RiffPlayerScene) || scene.name == nameof(Scenes.ChordModeScene)) currentScene = Scenes.RiffPlayerScene;
        AdsManager.TryShowInterstitial(hideLoadingScreen ??= HideLoadingScreen);
    }

    Action? hideLoadingScreen;

    static readonly string[] sceneNames = Enum.GetNames<Scenes>();

    /// <summary>The member's name, which is also the scene's name for the five scenes it serves.</summary>
    public static string SceneName(Scenes scene) =>
        (uint)scene < (uint)sceneNames.Length ? sceneNames[(int)scene] : scene.ToString();
}
