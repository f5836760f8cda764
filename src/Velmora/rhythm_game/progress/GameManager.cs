using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame;

/// <summary>
/// The rhythm game's progress manager: owns the live save game, records won games and unlocks levels,
/// builds the demo level's game model, and measures the screen and the device once.
/// </summary>
public class GameManager : Component
{
    public const string SAVE_KEY = "SaveGame";
    public const float FALLBACK_SCREEN_DPI = 96f;
    public const int LOW_MEMORY_MB = 700;
    public const int LOW_QUALITY_CAMERA_PIXELS = 1200;

    public delegate void GameManagerIntAction(int value);

    public static event GameManagerIntAction? OnTotalScoreThousandsChange;
    public static event GameManagerIntAction? OnCompleteSongChange;
    public static event GameManagerIntAction? OnTotalBadgesChange;
    public static event GameManagerIntAction? OnCompleteSong3BadgesChange;
    public static event GameManagerIntAction? OnCompleteSongHardChange;
    public static event GameManagerIntAction? OnCompleteSongPerfectChange;
    public static event GameManagerIntAction? OnIncrementUsePowerupsNo;

    static GameManager? instance;
    static Engine? instanceEngine;

    /// <summary>The game model of the level being played; none until the first game is set up.</summary>
    public GameModel? currentGameModel;

    /// <summary>The simulator scene to return to, written by the app manager before it opens the game.</summary>
    public string baseSceneName = "";

    public bool isRateUsShowedInThisAppLaunch;

    string prevScene = "SplashScreen";
    SaveGame gameProgress = new();

    /// <summary>The one manager; created on a scene object of its own on first use, kept across scene loads.</summary>
    public static GameManager Instance
    {
        get
        {
            if (instance is null || !IsAlive(instance) || instanceEngine != Engine.Current)
            {
                instance = null;
                var go = new GameObject("GameManager");
                DontDestroyOnLoad(go);
                instanceEngine = Engine.Current;
                instance = go.AddComponent<GameManager>();
            }
            return instance;
        }
    }

    /// <summary>The manager, when this boot has made one, takes its device facts again.</summary>
    public static void RetakeDeviceFacts()
    {
        if (instance is not null && IsAlive(instance) && instanceEngine == Engine.Current) instance.TakeDeviceFacts();
    }

    public SaveGame GameProgress => gameProgress;

    public string PrevScene => prevScene;
    public bool IsBigScreen { get; private set; } = true;
    public bool IsSmallScreen { get; private set; }
    public bool LowMemory { get; private set; }
    public bool LowQuality { get; private set; }

    /// <summary>The difficulty of the catalogue being played, or none.</summary>
    public Difficulty? ProgressForCurrentDifficulty => gameProgress.GetDifficulty(gameProgress.currentdifficultyLevel);

    protected override void Awake()
    {
        if (instance is not null && instance != this && IsAlive(instance) && instanceEngine == Engine.Current)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        instanceEngine = Engine.Current;
        DontDestroyOnLoad(gameObject);
        // The simulator may have left the scene to return to before this manager existed.
        baseSceneName = DemoGameLink.BaseSceneName;
        DemoGameLink.Read = ReadBaseSceneName;
        DemoGameLink.Write = WriteBaseSceneName;
        InitGameProgress();
        Application.targetFrameRate = 60;
        TakeDeviceFacts();
        QualitySettings.antiAliasing = 0;
    }

    /// <summary>Takes the screen's size and dpi and the memory as they are now (again when the screen turned out other than expected).</summary>
    public void TakeDeviceFacts()
    {
        Camera? camera = Camera.main;
        ScreenOrientation orientation = Screen.orientation;
        ApplyDeviceFacts(Screen.dpi, Screen.width, Screen.height, orientation == ScreenOrientation.Portrait,
            orientation == ScreenOrientation.LandscapeLeft, SystemInfo.systemMemorySize, camera is not null ? camera.pixelHeight : Screen.height);
        QualitySettings.masterTextureLimit = LowQuality ? 1 : 0;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        DemoGameLink.Read = null;
        DemoGameLink.Write = null;
    }

    static string? ReadBaseSceneName() => instance?.baseSceneName;

    static void WriteBaseSceneName(string name)
    {
        if (instance is not null) instance.baseSceneName = name;
    }

    /// <summary>Loads the stored save, or makes and stores a new player's save, then merges the catalogues.</summary>
    public void InitGameProgress()
    {
        // A new player has no save yet, which is no fault; a save that was there and could not be read is.
        bool wasStored = KeyValueStore.HasKey(SAVE_KEY);
        SaveGame? loaded = SerializationExtensions.LoadFromKeyValueStore<SaveGame>(SAVE_KEY);
        if (loaded is null)
        {
            Log.Write(wasStored ? LogLevel.Warning : LogLevel.Info, "gameProgress == null");
            loaded = new SaveGame();
            loaded.ResetSaveGame();
            gameProgress = loaded;
            SaveGameProgress();
        }
        gameProgress = loaded;
        gameProgress.InitSaveGame();
    }

    /// <summary>Switches a power-up on or off for the games to come, stores it, and tells the running game's model.</summary>
    public void TogglePowerUpAvailable(GameModel.PowerUpType type, GameModel? model)
    {
        SaveGame save = GameProgress;
        switch (type)
        {
            case GameModel.PowerUpType.SlowTime:
                save.isSlowTimeOn = !save.isSlowTimeOn;
                if (model is not null) model.IsSlowTimeAvailable = save.isSlowTimeOn;
                break;
            case GameModel.PowerUpType.ClearWay:
                save.isClearWayOn = !save.isClearWayOn;
                if (model is not null) model.IsClearWayAvailable = save.isClearWayOn;
                break;
            case GameModel.PowerUpType.DoubleScore:
                save.isDoubleScoreOn = !save.isDoubleScoreOn;
                if (model is not null) model.IsDoubleScoreAvailable = save.isDoubleScoreOn;
                break;
        }
        SaveGameProgress();
    }

    /// <summary>Stores the save under its key; a failed write is logged and the game goes on.</summary>
    public void SaveGameProgress()
    {
        try
        {
            gameProgress.SaveToKeyValueStore(SAVE_KEY);
        }
        catch (IOException)
        {
            // The store has logged the failed write; the stored document is the previous one, intact.
        }
        catch (Exception e)
        {
            Log.Error("SaveGame could not be stored: " + e.Message);
        }
    }

    /// <summary>Records a won game: best result, stars, song flags, the counting events, unlocks, then stores.</summary>
    public void SaveGameProgressForGame(GameModel gameModel)
    {
        Level level = gameModel.LevelModel;
        if (gameModel.Score > level.BestScore)
        {
            level.BestScore = gameModel.Score;
            level.BestCombo = gameModel.StreakInRowMaxCount;
            level.BestHitRate = gameModel.HitRate;
            level.BestHitPerfect = gameModel.HitQualityPerfectCount;
            level.BestHitGreat = gameModel.HitQualityGreatCount;
            level.BestHitGood = gameModel.HitQualityGoodCount;
            level.BestHitOk = gameModel.HitQualityOkCount;
            level.BestHitMiss = gameModel.MissHitCount;
            level.IsPerfect = gameModel.IsPerfect;
            level.IsScoreSynced = false;
            gameProgress.isTotalScoreSynced = false;
            OnTotalScoreThousandsChange?.Invoke((int)MathF.Floor(gameProgress.GetTotalScore() / 1000f));
        }

        int stars = GameModel.StarsForHitRate(gameModel.HitRate);
        if (stars > level.Stars) level.Stars = stars;
        OnTotalBadgesChange?.Invoke(gameProgress.GetTotalBadgesNo());

        Song? song = gameModel.SongModel;
        if (song is not null)
        {
            if (gameModel.IsPerfect) song.isPerfect = true;
            if (stars == 3) song.is3Badges = true;
        }

        int perfectSongs = 0, threeBadgeSongs = 0;
        if (gameProgress.songsData is not null)
        {
            foreach (Song s in gameProgress.songsData.Songs)
            {
                if (s.isPerfect) perfectSongs++;
                if (s.is3Badges) threeBadgeSongs++;
            }
        }

        int completedSongs = 0, hardSongs = 0;
        if (gameProgress.gameData is not null)
        {
            foreach (Difficulty difficulty in gameProgress.gameData.difficultyCollection)
                foreach (Stage stage in difficulty.Stages)
                    foreach (Level l in stage.Levels)
                    {
                        if (!l.IsUnlock) continue;
                        if (difficulty.difficultyLevel == GameModel.DifficultyLevels.Easy) completedSongs++;
                        if (difficulty.difficultyLevel == GameModel.DifficultyLevels.Hard && l.BestScore != 0) hardSongs++;
                    }
        }

        OnCompleteSongChange?.Invoke(completedSongs);
        OnCompleteSong3BadgesChange?.Invoke(threeBadgeSongs);
        OnCompleteSongHardChange?.Invoke(hardSongs);
        OnCompleteSongPerfectChange?.Invoke(perfectSongs);

        if (stars >= 1) UnlockNextLevel(gameModel.DifficultyLevel, level);
        // A song outside the catalogue keeps its records beside the save.
        if (level.id < 0) Library.SongBests.File(gameModel);
        SaveGameProgress();
    }

    /// <summary>Unlocks the level after <paramref name="currentLevel"/> within the difficulty, and the same place below it.</summary>
    public void UnlockNextLevel(GameModel.DifficultyLevels difficultyLevel, Level currentLevel)
    {
        Difficulty? difficulty = gameProgress.GetDifficulty(difficultyLevel);
        if (difficulty is null) return;
        bool found = false;
        int foundStage = -1;
        for (int s = 0; s < difficulty.Stages.Count; s++)
        {
            Stage stage = difficulty.Stages[s];
            for (int l = 0; l < stage.Levels.Count; l++)
            {
                Level level = stage.Levels[l];
                if (found)
                {
                    level.IsUnlock = true;
                    UnlockLevelsForLowerDifficultyAtIndex(difficultyLevel, s, l);
                    if (s != foundStage)
                    {
                        stage.IsUnlock = true;
                        gameProgress.currentStageIndex = s;
                    }
                    return;
                }
                if (level.id == currentLevel.id)
                {
                    found = true;
                    foundStage = s;
                }
            }
        }
    }

    /// <summary>Unlocks the level at the same stage and level position in every difficulty listed before this one.</summary>
    public void UnlockLevelsForLowerDifficultyAtIndex(GameModel.DifficultyLevels difficultyLevel, int stageIndex, int lvlIndex)
    {
        if (gameProgress.gameData is null) return;
        foreach (Difficulty difficulty in gameProgress.gameData.difficultyCollection)
        {
            if (difficulty.difficultyLevel == difficultyLevel) return;
            if (stageIndex < difficulty.Stages.Count && lvlIndex >= 0)
            {
                Stage stage = difficulty.Stages[stageIndex];
                if (lvlIndex < stage.Levels.Count) stage.Levels[lvlIndex].IsUnlock = true;
            }
        }
    }

    public void SendUsePowerupsNo(int value) => OnIncrementUsePowerupsNo?.Invoke(value);

    /// <summary>Erases every stored key (the simulator's settings too) and starts a new player's save.</summary>
    public void ResetGameProgress()
    {
        KeyValueStore.DeleteAll();
        InitGameProgress();
    }

    /// <summary>
    /// Builds the game model of the demo song (the first level of the first stage of the first difficulty) at the
    /// difficulty being played, filed under that difficulty's level of the song.
    /// </summary>
    public GameModel? LoadSampleGameModel()
    {
        GameDataContainer? data = gameProgress.gameData;
        if (data is null || data.difficultyCollection.Length == 0
            || data.difficultyCollection[0].Stages.Count == 0 || data.difficultyCollection[0].Stages[0].Levels.Count == 0)
        {
            Log.Error("The level catalogue has no demo level");
            return null;
        }
        Difficulty first = data.difficultyCollection[0];
        Level demo = first.Stages[0].Levels[0];
        Difficulty? current = gameProgress.GetDifficulty(gameProgress.currentdifficultyLevel);
        Level? atCurrent = current is null ? null : LevelOfSong(current, demo.SongId);
        return atCurrent is not null && current is not null ? BuildModel(atCurrent, current) : BuildModel(demo, first);
    }

    /// <summary>Builds the game model of the level at the difficulty it belongs to, and makes it the one to play.</summary>
    public GameModel? InitGameModel(Level levelModel)
    {
        Difficulty? difficulty = DifficultyOf(levelModel);
        if (difficulty is null)
        {
            Log.Error("The level " + levelModel.id + " is not in the level catalogue");
            return null;
        }
        return BuildModel(levelModel, difficulty);
    }

    /// <summary>
    /// Makes the game model of a song of the library at a difficulty and makes it the one to play: a catalogue
    /// song through its level there (so the game is recorded), any other song on a level of its own that is
    /// not in the catalogue (nothing recorded, nothing unlocked). None, logged, when it cannot be played there.
    /// </summary>
    /// <param name="playLocked">a locked level is played all the same, as a song outside the catalogue (asked for by name on the command line)</param>
    public GameModel? PlaySong(Library.SongEntry entry, GameModel.DifficultyLevels difficultyLevel, bool playLocked = false)
    {
        if (!entry.IsReady)
        {
            Log.Warning("\"" + entry.Title + "\" cannot be played yet: " + (entry.Song.Problem ?? "it is still being prepared"));
            return null;
        }
        bool locked = entry.IsLocked(difficultyLevel);
        if (locked && !playLocked)
        {
            Log.Warning("\"" + entry.Title + "\" is locked at " + difficultyLevel + ": " + entry.UnlockHint(difficultyLevel));
            return null;
        }
        if (locked) Log.Info("\"" + entry.Title + "\" is locked at " + difficultyLevel + ": it is played without being recorded.");
        GameModel? model;
        if (!locked && entry.LevelFor(difficultyLevel) is Level level) model = InitGameModel(level);
        else
        {
            // A song of the player's is played on the stage of the catalogue's first song.
            Song? stage = gameProgress.songsData is { Songs.Length: > 0 } songs ? songs.Songs[0] : null;
            Song song = entry.CatalogueSong ?? new Song
            {
                id = -1,
                Title = entry.Title,
                NoteLongThreshold = entry.Song.NoteLongThreshold,
                City = Library.SongLibrary.SectionTitle(entry.Origin),
                BackgroundAtlas = stage?.BackgroundAtlas,
                BackgroundSprite = stage?.BackgroundSprite,
            };
            var own = new Level { id = -1, Title = entry.Title, SongId = song.id, IsUnlock = true };
            Difficulty difficulty = gameProgress.GetDifficulty(difficultyLevel)
                ?? new Difficulty { difficultyLevel = difficultyLevel, fallingTimeDots = GameModel.DEFAULT_FALLING_TIME_DOTS, bonusStreak = GameModel.DEFAULT_BONUS_STREAK };
            model = BuildModel(own, difficulty, song);
        }
        if (model is not null) model.LibrarySong = entry.Song;
        return model;
    }

    GameModel BuildModel(Level level, Difficulty difficulty, Song? song = null)
    {
        var model = new GameModel(level, song ?? gameProgress.GetSong(level.SongId));
        currentGameModel = model;
        model.IsSlowTimeAvailable = gameProgress.isSlowTimeOn;
        model.IsClearWayAvailable = gameProgress.isClearWayOn;
        model.IsDoubleScoreAvailable = gameProgress.isDoubleScoreOn;
        gameProgress.currentdifficultyLevel = difficulty.difficultyLevel;
        model.DifficultyLevel = difficulty.difficultyLevel;
        GameModel.FALLING_TIME_DOTS = difficulty.fallingTimeDots;
        GameModel.BONUS_STREAK = difficulty.bonusStreak;
        return model;
    }

    /// <summary>The difficulty whose stages hold the level (by id, first in catalogue order).</summary>
    public Difficulty? DifficultyOf(Level level)
    {
        if (gameProgress.gameData is null) return null;
        foreach (Difficulty difficulty in gameProgress.gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level l in stage.Levels)
                    if (l.id == level.id) return difficulty;
        return null;
    }

    static Level? LevelOfSong(Difficulty difficulty, int songId)
    {
        foreach (Stage stage in difficulty.Stages)
            foreach (Level l in stage.Levels)
                if (l.SongId == songId) return l;
        return null;
    }

    /// <summary>Remembers the active scene; it loads nothing.</summary>
    public void LoadScene(string sceneName) => prevScene = SceneManager.GetActiveScene()?.name ?? prevScene;

    /// <summary>Returns through the demo splash to the simulator scene that opened the game.</summary>
    public void BackToBaseScene()
    {
        DemoSplashController.isBackToBaseScene = true;
        SceneManager.LoadScene("DemoGuitarSplash");
    }

    /// <summary>Measures the screen and the device from the given facts (dpi 0 means unknown).</summary>
    public void ApplyDeviceFacts(float dpi, int screenWidth, int screenHeight, bool portrait, bool landscapeLeft, int systemMemoryMb, int cameraPixelHeight)
    {
        CheckScreenSize(dpi, screenWidth, screenHeight, portrait, landscapeLeft, out bool big, out bool small);
        IsBigScreen = big;
        IsSmallScreen = small;
        InitPerformancesSettings(systemMemoryMb, cameraPixelHeight, out bool lowMemory, out bool lowQuality);
        LowMemory = lowMemory;
        LowQuality = lowQuality;
    }

    /// <summary>Big unless the short side is under 11 cm in portrait or landscape-left; small when the long side is under 8 cm.</summary>
    public static void CheckScreenSize(float dpi, int screenWidth, int screenHeight, bool portrait, bool landscapeLeft, out bool isBigScreen, out bool isSmallScreen)
    {
        if (dpi == 0) dpi = VelmoraGUI.ScreenDpi.FallbackScreenDPI;
        float widthCm = screenWidth * 2.54f / dpi;
        float heightCm = screenHeight * 2.54f / dpi;
        isBigScreen = !((widthCm < 11f && portrait) || (heightCm < 11f && landscapeLeft));
        isSmallScreen = (heightCm < 8f && portrait) || (widthCm < 8f && landscapeLeft);
    }

    /// <summary>Low memory below 700 MB; low quality (half-resolution textures) with it or with a camera of at most 1200 pixels.</summary>
    public static void InitPerformancesSettings(int systemMemoryMb, int cameraPixelHeight, out bool lowMemory, out bool lowQuality)
    {
        lowMemory = systemMemoryMb < LOW_MEMORY_MB;
        lowQuality = cameraPixelHeight <= LOW_QUALITY_CAMERA_PIXELS || lowMemory;
    }

    internal static void ResetStatics()
    {
        instance = null;
        instanceEngine = null;
        OnTotalScoreThousandsChange = null;
        OnCompleteSongChange = null;
        OnTotalBadgesChange = null;
        OnCompleteSong3BadgesChange = null;
        OnCompleteSongHardChange = null;
        OnCompleteSongPerfectChange = null;
        OnIncrementUsePowerupsNo = null;
        DemoGameLink.Read = null;
        DemoGameLink.Write = null;
    }
}
