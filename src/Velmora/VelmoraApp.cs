using Velmora.Content;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora;

/// <summary>Registers the application's resources, templates and scenes with the runtime.</summary>
public static class VelmoraApp
{
    /// <summary>Makes <see cref="Runtime.Start"/> set the application up; call once before starting.</summary>
    public static void Install() => Runtime.Configure = Register;

    /// <summary>
    /// Starts reading the sounds every start needs (the default note package, slides, the backing loop) from the
    /// disk cache on worker threads, so that it overlaps opening the window rather than following it.
    /// </summary>
    public static void PrefetchStartSounds(string? dataFolder)
    {
        GeneratedContent.CacheDirectory = Path.Combine(dataFolder ?? KeyValueStore.DefaultFolder(), "cache");
        GeneratedContent.PrefetchFolders("Audio/Light", "Audio/Slide", "Audio/BackgroundMusic");
    }

    static void Register(RuntimeOptions options)
    {
        string data = options.DataFolder ?? KeyValueStore.Folder;
        GeneratedContent.CacheDirectory = Path.Combine(data, "cache");
        Resources.AddProvider(new GeneratedContentProvider());

        // Each subsystem adds its templates and scenes here, in start-up order.
        // The shared data starts afresh with every boot (tests boot many times in one process).
        Settings.ResetStatics();
        ChordsManager.ResetStatics();
        Utils.Localization.LocalizationManager.ResetInstance();
        Utils.DeviceChange.ClearListeners();
        Utils.OrientationListener.ClearListeners();
        if (options.ShowFps) Utils.FPSDisplay.Enable();
        AudioEngine.Install();
        Audio.AudioManager.RegisterTemplates();
        Guitar.GuitarAudioManager.ResetStatics();
        Recording.TakeFolder.ResetStatics();
        GuitarGame.AudioUtils.ResetStatics();
        Guitar.SoloModeCamera.ResetStatics();
        Guitar.InstrumentKeys.ResetStatics();
        VelmoraGUI.KeyHelpOverlay.ResetStatics();
        Guitar.InputCalibration.ResetStatics();
        Guitar.CalibrationScreen.ResetStatics();
        Guitar.SoloModeScene.RegisterTemplates();
        GuitarGame.UI.GamePresentation.Register();
        Guitar.ChordGuitarStage.RegisterTemplates();
        Metronome.MetronomeGui.RegisterTemplates();
        Metronome.MetronomeManagerScript.ResetStatics();
        Metronome.MetronomGUIController.ResetStatics();
        // The splash is registered first: it is the scene the program opens by default.
        ShellStage.RegisterLayers();
        Templates.Register(GameManager.TEMPLATE_PATH, GameManager.BuildTemplate);
        Templates.Register(LoadingFullScreen.PATH, LoadingFullScreen.Build);
        SettingsPanelTemplates.Register();
        PopUpTemplates.Register();
        UIMessage.RegisterTemplate();
        MoreAppsScene.RegisterTemplates();
        TutorialTemplate.Register();
        TutorialManager.ResetStatics();
        RateUsManager.ResetStatics();
        SceneManager.Register(SplashScreenScene.NAME, SplashScreenScene.Build);
        SceneManager.Register(SoloModeScene.NAME, SoloModeScene.Build);
        SceneManager.Register(RiffPlayerScene.NAME, RiffPlayerScene.Build);
        SceneManager.Register(ChordModeScene.NAME, ChordModeScene.Build);
        SceneManager.Register(MoreAppsScene.NAME, MoreAppsScene.Build);
        SceneManager.Register(CreditsScene.NAME, CreditsScene.Build);
        SceneManager.Register(DemoGuitarSplashScene.NAME, DemoGuitarSplashScene.Build);
        GuitarGame.Game.DemoGuitarScene.RegisterTemplates();
        SceneManager.Register(GuitarGame.Game.DemoGuitarScene.NAME, GuitarGame.Game.DemoGuitarScene.Build);
    }
}
