using Velmora.Platform;
using Velmora.Utils;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The application's spine: made from the "GameManager" template on first use, it lives across every
/// scene change and owns the settings, the guitar sound engine, the chord library and the riff model.
/// It decides the performance class, the input source and the screen orientation, and switches scenes
/// behind the loading screen.
/// </summary>
public partial class GameManager : Component
{
    public enum Scenes
    {
        SoloModeScene = 0,
        ChordModeScene = 1,
        MoreAppsScene = 2,
        SplashScreenScene = 3,
        CreditsScene = 4,
        RiffPlayerScene = 5,
    }

    public const string TEMPLATE_PATH = "GameManager";
    public const string LOADING_SCREEN_PATH = "LoadingFullScreen";
    public const string SETTINGS_KEY = Settings.STORE_KEY;
    public const string SPECIAL_EFFECTS_CONTAINER = "SpecialEffectsContainer";

    /// <summary>Devices with less memory than this (in MB) count as low-memory.</summary>
    public const int LOW_MEMORY_LIMIT_MB = 700;

    /// <summary>Cameras at most this many pixels wide draw textures at half resolution.</summary>
    public const int HALF_RESOLUTION_MAX_WIDTH = 1200;

    static GameManager? instance;

    Scenes currentScene = Scenes.SplashScreenScene;
    GUISceneManager? guiInstance;
    GuitarAudioManager? guitarAudioManager;
    Settings? settings;
    RiffModel? riffModel;
    ChordsManager? chordsManager;
    LoadingScreenController? loadingScreen;
    Transform? specialEffectsContainer;
    bool lowMemory;
    bool halfResolutionTextures;
    DeviceOrientation lastOrientation;
    bool subscribed;

    /// <summary>The manager, made from its template on first use; none when the template is missing.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (IsAlive(instance)) return instance;
            instance = null;
            GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
            if (template is null)
            {
                Log.Error("App manager not created: the resource \"" + TEMPLATE_PATH + "\" was not found");
                return null;
            }
            Instantiate(template);
            return IsAlive(instance) ? instance : null;
        }
    }

    /// <summary>The template the manager is made from: one object that carries it.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject(TEMPLATE_PATH);
        go.AddComponent<GameManager>();
        return go;
    }

    /// <summary>The live manager if one was made, without making one.</summary>
    public static GameManager? Existing => IsAlive(instance) ? instance : null;

    public GuitarAudioManager GuitarAudioManager
    {
        get
        {
            if (!IsAlive(guitarAudioManager))
                guitarAudioManager = GetComponent<GuitarAudioManager>() ?? gameObject.AddComponent<GuitarAudioManager>();
            return guitarAudioManager!;
        }
    }

    public Settings Settings => settings ??= Settings.Instance ?? new Settings();
    /// <summary>The chord library and the player's chords, read when first asked for (only the chord screens use them).</summary>
    public ChordsManager? ChordsManager => chordsManager ??= LoadChords();
    public RiffModel RiffModel => riffModel ??= new RiffModel();
    public Scenes CurrentScene => currentScene;
    public bool LowMemory => lowMemory;

    /// <summary>Textures are drawn one mipmap level smaller (small screen or little memory).</summary>
    public bool HalfResolutionTextures => halfResolutionTextures;

    /// <summary>The orientation the device reported last (landscape-left or landscape-right).</summary>
    public DeviceOrientation LastOrientation => lastOrientation;

    /// <summary>The scene's GUI manager; none, with an error, when the scene has none.</summary>
    public GUISceneManager? GuiInstance
    {
        get
        {
            if (IsAlive(guiInstance)) return guiInstance;
            guiInstance = FindObjectOfType<GUISceneManager>();
            if (guiInstance is null) Log.Error("GUISceneManager not found in scene");
            return guiInstance;
        }
    }

    /// <summary>The loading screen: the scene's, or a copy of the "LoadingFullScreen" template.</summary>
    public LoadingScreenController? LoadingScreen
    {
        get
        {
            if (IsAlive(loadingScreen)) return loadingScreen;
            loadingScreen = FindObjectOfType<LoadingScreenController>(true);
            if (loadingScreen is not null) return loadingScreen;
            GameObject? template = Resources.Load<GameObject>(LOADING_SCREEN_PATH);
            if (template is null)
            {
                Log.Error("Loading screen not created: the resource \"" + LOADING_SCREEN_PATH + "\" was not found");
                return null;
            }
            loadingScreen = Instantiate(template).GetComponent<LoadingScreenController>();
            return loadingScreen;
        }
    }

    /// <summary>Parent of short-lived visual effects in the current scene.</summary>
    public Transform SpecialEffectsContainer
    {
        get
        {
            if (IsAlive(specialEffectsContainer)) return specialEffectsContainer!;
            GameObject? found = GameObject.Find(SPECIAL_EFFECTS_CONTAINER);
            specialEffectsContainer = (found ?? new GameObject(SPECIAL_EFFECTS_CONTAINER)).transform;
            return specialEffectsContainer;
        }
    }

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        // The instrument is played lying across the screen: rotation may only turn it over.
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;
        InitPerformancesSettings();
        InitManagers();
        InitGuitar();
        DeviceChange.OnOrientationChange += DeviceChange_OnOrientationChange;
        subscribed = true;
        lastOrientation = Screen.orientation == ScreenOrientation.LandscapeLeft ? DeviceOrientation.LandscapeLeft : DeviceOrientation.LandscapeRight;
        CheckAutoRotation();
    }

    protected override void OnEnable()
    {
        if (instance != this) return;
        SceneManager.sceneLoaded += OnLevelFinishedLoading;
    }

    protected override void OnDisable()
    {
        SceneManager.sceneLoaded -= OnLevelFinishedLoading;
        guiInstance = null;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        DeviceChange.OnOrientationChange -= DeviceChange_OnOrientationChange;
        Settings.OnSettingsChange -= SaveSettings;
        if (instance == this) instance = null;
    }

    /// <summary>The manager, when there is one, measures the screen again (it turned out other than the game was built for).</summary>
    public static void RetakeDeviceFacts()
    {
        Existing?.InitPerformancesSettings();
    }

    void InitPerformancesSettings()
    {
        lowMemory = SystemInfo.systemMemorySize < LOW_MEMORY_LIMIT_MB;
        Camera? camera = Camera.main;
        int width = camera is not null ? camera.pixelWidth : Screen.width;
        halfResolutionTextures = width <= HALF_RESOLUTION_MAX_WIDTH || lowMemory;
        QualitySettings.globalTextureMipmapLimit = halfResolutionTextures ? 1 : 0;
        Settings.LowMemoryDevice = lowMemory;
    }

    void InitManagers() => riffModel = new RiffModel();

    void InitGuitar()
    {
        InitInput();
        InitSettings();
    }

    /// <summary>
    /// The gesture library's input source on the manager's object: touch where the device has it, the
    /// mouse otherwise, kept on whatever the device turns out to be.
    /// </summary>
    void InitInput()
    {
        InputSource source = Input.touchSupported ? gameObject.AddComponent<TouchInput>() : gameObject.AddComponent<MouseInput>();
        source.disableOnOtherPlatforms = false;
        source.enabled = true;
    }

    void InitSettings()
    {
        settings = Settings.Load();
        Settings.Instance = settings;
        settings.SetValue(Settings.SettingsValuesNames.LaunchCounter, settings.GetIntValue(Settings.SettingsValuesNames.LaunchCounter) + 1);
        // Written on a worker: the start does not wait for the disk, and every later save follows it.
        settings.SaveSoon();
        Settings.OnSettingsChange += SaveSettings;
        FxSettingsManager.Init();
    }

    static ChordsManager LoadChords()
    {
        var chords = new ChordsManager();
        chords.LoadChordsFromXml();
        return chords;
    }

    internal void DeviceChange_OnOrientationChange(DeviceOrientation orientation) => lastOrientation = orientation;

    /// <summary>Writes the settings under "Settings"; a failed write is logged and the game goes on.</summary>
    public void SaveSettings() => settings?.Save();

    /// <summary>Fixes the screen to the last landscape side, then lets it rotate if the player allows it.</summary>
    public void CheckAutoRotation()
    {
        Screen.orientation = lastOrientation == DeviceOrientation.LandscapeLeft ? ScreenOrientation.LandscapeLeft : ScreenOrientation.LandscapeRight;
        if (Settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation)) Screen.orientation = ScreenOrientation.AutoRotation;
    }

    public void OpenURL(string url) => AppLinks.Open(url);

    public void HideLoadingScreen() => LoadingScreen?.Hide();
}
