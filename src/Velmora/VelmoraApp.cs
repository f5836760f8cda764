using Velmora.Content;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora;

/// <summary>Registers the application's resources, templates and scenes with the runtime.</summary>
public static class VelmoraApp
{
    /// <summary>Makes <see cref="Runtime.Start"/> set the application up; call once before starting.</summary>
    public static void Install() => Runtime.Configure = Register;

    /// <summary>Sets the sound cache's folder and makes the catalogue of every sound, ahead of <see cref="PrefetchStartSounds"/>.</summary>
    public static void PrepareStartSounds(string? dataFolder) =>
        GeneratedContent.CacheDirectory = Path.Combine(dataFolder ?? KeyValueStore.DefaultFolder(), "cache");

    /// <summary>
    /// Starts reading the sounds every start needs (the note package of the player's tone, slides, the backing loop) from the
    /// disk cache on worker threads, so that it overlaps the rest of the start rather than following it.
    /// </summary>
    public static void PrefetchStartSounds() => GeneratedContent.PrefetchFolders(
        GuitarAudioManager.FolderFor(GuitarAudioManager.PackageFor(Settings.Tone)), "Audio/Slide", "Audio/BackgroundMusic");

    /// <summary>
    /// Makes the XML readers and writers of the documents every start reads (strings, strumming, chords,
    /// settings) on a worker, reading the shipped files once and dropping what they give: each reader is code
    /// generated on first use, tens of milliseconds in all, and this way they are made while the window opens.
    /// The worker shares nothing with the game but the serializer cache, which is locked.
    /// </summary>
    public static Task WarmStartReaders(string assetsFolder) => Task.Factory.StartNew(() =>
    {
        WarmReader<Utils.Localization.ResourcesCollection>(assetsFolder, Utils.Localization.LocalizationManager.stringsPath + SystemLanguage.English);
        WarmReader<Guitar.StrummingContainer>(assetsFolder, Guitar.StrummingContainer.STRUMMING_DEFS_PATH);
        var settings = new Settings { values = new string?[Settings.settingsPositionsCount] };
        settings.values[0] = "true";
        Warm(() => SerializationExtensions.XmlDeserializeFromString<Settings>(settings.XmlSerializeToString()));
        WarmReader<ChordsContainer>(assetsFolder, ChordsManager.CHORD_DEFS_PATH);
    }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static void WarmReader<T>(string assetsFolder, string resource) where T : class
    {
        string file = Path.Combine(assetsFolder, resource + ".xml");
        Warm(() =>
        {
            if (new FileInfo(file).Length <= SerializationExtensions.MAX_DOCUMENT_CHARACTERS)
                SerializationExtensions.XmlDeserializeFromString<T>(File.ReadAllText(file));
        });
    }

    static void Warm(Action read)
    {
        // Only a head start: a file that is missing or broken is reported when the game reads it.
        try { read(); }
        catch (Exception) { }
    }

    /// <summary>
    /// The game was built for a screen that turned out different (its window opened at another size or dpi):
    /// what was measured once at start-up is measured again. Layouts follow the screen every frame on their own.
    /// </summary>
    public static void ScreenChanged()
    {
        GameManager.RetakeDeviceFacts();
        GuitarGame.GameManager.RetakeDeviceFacts();
    }

    static void Register(RuntimeOptions options)
    {
        string data = options.DataFolder ?? KeyValueStore.Folder;
        GeneratedContent.CacheDirectory = Path.Combine(data, "cache");
        Resources.AddProvider(new GeneratedContentProvider());

        // The shared data starts afresh with every boot (tests boot many times in one process).
        ClassWideState.ResetAll();
        // Each subsystem adds its templates and scenes here, in start-up order.
        if (options.ShowFps) Utils.FPSDisplay.Enable();
        AudioEngine.Install();
        Audio.AudioManager.RegisterTemplates();
        GuitarGame.Library.SongLibrary.RegisterSource(new Recording.TakeSongSource());
        GuitarGame.Library.SongLibrary.RegisterSource(new GuitarGame.Import.MySongSource());
        Guitar.SoloModeScene.RegisterTemplates();
        GuitarGame.UI.GamePresentation.Register();
        Guitar.ChordGuitarStage.RegisterTemplates();
        Metronome.MetronomeGui.RegisterTemplates();
        // The splash is registered first: it is the scene the program opens by default.
        ShellStage.RegisterLayers();
        Templates.Register(GameManager.TEMPLATE_PATH, GameManager.BuildTemplate);
        Templates.Register(LoadingFullScreen.PATH, LoadingFullScreen.Build);
        SettingsPanelTemplates.Register();
        PopUpTemplates.Register();
        UIMessage.RegisterTemplate();
        MoreAppsScene.RegisterTemplates();
        TutorialTemplate.Register();
        SceneManager.Register(SplashScreenScene.NAME, SplashScreenScene.Build);
        SceneManager.Register(SoloModeScene.NAME, SoloModeScene.Build);
        SceneManager.Register(Guitar.Learn.LearnScene.NAME, Guitar.Learn.LearnScene.Build);
        SceneManager.Register(RiffPlayerScene.NAME, RiffPlayerScene.Build);
        SceneManager.Register(ChordModeScene.NAME, ChordModeScene.Build);
        SceneManager.Register(MoreAppsScene.NAME, MoreAppsScene.Build);
        SceneManager.Register(CreditsScene.NAME, CreditsScene.Build);
        SceneManager.Register(DemoGuitarSplashScene.NAME, DemoGuitarSplashScene.Build);
        GuitarGame.Game.DemoGuitarScene.RegisterTemplates();
        SceneManager.Register(GuitarGame.Game.DemoGuitarScene.NAME, GuitarGame.Game.DemoGuitarScene.Build);
        SceneManager.Register(GuitarGame.Library.SongListScene.NAME, GuitarGame.Library.SongListScene.Build);

        // The keyboard's ring and F10 serve every scene, whichever one the program opens first.
        var keyboard = new GameObject(VelmoraGUI.FocusRing.NAME);
        Platform.Object.DontDestroyOnLoad(keyboard);
        keyboard.AddComponent<VelmoraGUI.FocusRing>();
        keyboard.AddComponent<Guitar.MenuKey>();
    }
}
