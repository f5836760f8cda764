using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The state of one game: level, song, difficulty, chart, song clock, score and its counters.
/// A plain data object; every change a view shows is announced by one of its events.
/// </summary>
public class GameModel
{
    public enum GameStates { Run = 0, Pause = 1, GameWin = 2, GameOver = 3, Tutorial = 4, AlertView = 5 }

    public enum DifficultyLevels { Easy = 0, Normal = 1, Hard = 2 }

    public enum PowerUpType { SlowTime = 0, ClearWay = 1, DoubleScore = 2 }

    public delegate void ModelAction();
    public delegate void ModelFloatAction(float value);

    public const int SCORE_FOR_OK = 6;
    public const int SCORE_FOR_GOOD = 7;
    public const int SCORE_FOR_GREAT = 8;
    public const int SCORE_FOR_PERFECT = 10;
    public const float VISUAL_DELAY = 0.1f;
    public const float MISS_MARGIN = 0.05f;
    public const float TOO_EARLY_MARGIN = 0.3f;
    public const float DIFFICULTY_HARD_MULTIPLIER = 1.1f;
    public const float SLOWTIME_DURATION = 4f;
    public const float DOUBLESCORE_DURATION = 5f;
    public const float SLOWTIME_SPEED = 0.6f;
    public const float SLOWTIME_SWAP_SPEED = 1.0f;

    public const float DEFAULT_FALLING_TIME_DOTS = 1.3f;
    public const int DEFAULT_BONUS_STREAK = 5;

    /// <summary>Seconds a note travels from its appearance to its hit time; set from the difficulty record.</summary>
    public static float FALLING_TIME_DOTS = DEFAULT_FALLING_TIME_DOTS;

    /// <summary>Notes in a row that complete a bonus streak; set from the difficulty record.</summary>
    public static int BONUS_STREAK = DEFAULT_BONUS_STREAK;

    public static int MAX_MULTIPLIER = 5;

    static float deltaTime;

    public static event ModelFloatAction? OnDeltaTimeChange;

    /// <summary>The frame's scaled time step while the game runs.</summary>
    public static float DeltaTime
    {
        get => deltaTime;
        set
        {
            deltaTime = value;
            OnDeltaTimeChange?.Invoke(value);
        }
    }

    public event ModelAction? OnGameStateChange;
    public event ModelAction? OnScoreChange;
    public event ModelAction? OnHitRateChange;
    public event ModelAction? OnProgressChange;
    public event ModelAction? OnStreakChange;
    public event ModelAction? OnScoreBonusChange;
    public event ModelAction? OnScoreBonusProgressChange;

    GameStates gameState = GameStates.Pause;
    DifficultyLevels difficultyLevel = DifficultyLevels.Easy;

    /// <summary>Chart resource path without the difficulty suffix.</summary>
    public string midiFilePath = "";
    public string audioClipFilePath = "";
    public string guitarAudioClipFilePath = "";

    /// <summary>The song of the library being played: its charts and clips. None until the game loads it (then the catalogue song's).</summary>
    public Library.ILibrarySong? LibrarySong;

    readonly Level levelModel;
    readonly Song? songModel;

    int bonusComboScore;
    int score;

    /// <summary>Power-ups used since it was last reported.</summary>
    public int usedPowerupsCount;

    float hitRate;
    int hitGoodCount;
    int hitTotalCount;
    int missHitCount;
    int streakCount;
    int streakInRowMaxCount;
    int streakBonusCount;
    int hitQualityPerfectCount;
    int hitQualityGreatCount;
    int hitQualityGoodCount;
    int hitQualityOkCount;

    public bool IsSlowTimeAvailable;
    public bool IsClearWayAvailable;
    public bool IsDoubleScoreAvailable;

    int scorePowerUpMultiplier = 1;
    int scoreBonusMultiplier;
    float scoreBonusProgress;
    float progress;
    int guitarStingsCount = 4;
    List<Note> notes = new();
    double trackTime;
    float trackLength;

    /// <summary>A game of the level; its song comes from the progress manager's save game.</summary>
    public GameModel(Level levelModel) : this(levelModel, GameManager.Instance.GameProgress.GetSong(levelModel.SongId)) { }

    /// <summary>A game of the level with the song already looked up.</summary>
    public GameModel(Level levelModel, Song? songModel)
    {
        this.levelModel = levelModel;
        this.songModel = songModel;
        if (songModel is null) Log.Error("GameModel: no song with id " + levelModel.SongId + " for level " + levelModel.id);
        midiFilePath = "Audio/" + songModel?.MidiFileName;
        audioClipFilePath = "Audio/Music/" + songModel?.AudioFileName;
        guitarAudioClipFilePath = "Audio/Music/" + songModel?.GuitarAudioFileName;
    }

    public GameStates GameState
    {
        get => gameState;
        set
        {
            if (gameState == value) return;
            gameState = value;
            OnGameStateChange?.Invoke();
        }
    }

    public DifficultyLevels DifficultyLevel
    {
        get => difficultyLevel;
        set
        {
            difficultyLevel = value;
            switch (value)
            {
                case DifficultyLevels.Easy: bonusComboScore = 10; break;
                case DifficultyLevels.Normal: bonusComboScore = 20; break;
                case DifficultyLevels.Hard: bonusComboScore = 50; break;
            }
        }
    }

    public Level LevelModel => levelModel;

    /// <summary>The level's song; none only when the catalogue breaks its own invariant.</summary>
    public Song? SongModel => songModel;

    public int BonusComboScore { get => bonusComboScore; set => bonusComboScore = value; }

    public int Score
    {
        get => score;
        set
        {
            score = value;
            OnScoreChange?.Invoke();
        }
    }

    public float HitRate
    {
        get => hitRate;
        set
        {
            hitRate = value;
            OnHitRateChange?.Invoke();
        }
    }

    public int HitGoodCount { get => hitGoodCount; set => hitGoodCount = value; }

    /// <summary>Hits plus misses; setting it recomputes the hit rate from <see cref="HitGoodCount"/>.</summary>
    public int HitTotalCount
    {
        get => hitTotalCount;
        set
        {
            hitTotalCount = value;
            HitRate = value >= 1 ? hitGoodCount / (float)value : 0f;
        }
    }

    public int MissHitCount { get => missHitCount; set => missHitCount = value; }

    public int StreakCount
    {
        get => streakCount;
        set
        {
            streakCount = value;
            OnStreakChange?.Invoke();
        }
    }

    public int StreakInRowMaxCount { get => streakInRowMaxCount; set => streakInRowMaxCount = value; }
    public int StreakBonusCount { get => streakBonusCount; set => streakBonusCount = value; }
    public int HitQualityPerfectCount { get => hitQualityPerfectCount; set => hitQualityPerfectCount = value; }
    public int HitQualityGreatCount { get => hitQualityGreatCount; set => hitQualityGreatCount = value; }
    public int HitQualityGoodCount { get => hitQualityGoodCount; set => hitQualityGoodCount = value; }
    public int HitQualityOkCount { get => hitQualityOkCount; set => hitQualityOkCount = value; }

    /// <summary>The player's hits that came early, and late (on time within <see cref="HitWindows.ON_TIME"/> is neither; a cleared note neither).</summary>
    public int HitEarlyCount { get; set; }
    public int HitLateCount { get; set; }

    /// <summary>The timing rule's windows this game is judged and graded by.</summary>
    public HitWindows Windows { get; set; } = HitWindows.Precise;

    public int ScorePowerUpMultiplier { get => scorePowerUpMultiplier; set => scorePowerUpMultiplier = value; }

    public int ScoreBonusMultiplier
    {
        get => scoreBonusMultiplier;
        set
        {
            scoreBonusMultiplier = value;
            OnScoreBonusChange?.Invoke();
        }
    }

    public float ScoreBonusProgress
    {
        get => scoreBonusProgress;
        set
        {
            scoreBonusProgress = value;
            OnScoreBonusProgressChange?.Invoke();
        }
    }

    public float Progress
    {
        get => progress;
        set
        {
            progress = value;
            OnProgressChange?.Invoke();
        }
    }

    public int GuitarStingsCount { get => guitarStingsCount; set => guitarStingsCount = value; }

    /// <summary>The chart; shared with the note views, never copied.</summary>
    public List<Note> Notes { get => notes; set => notes = value ?? new List<Note>(); }

    /// <summary>The song clock in seconds; setting it moves <see cref="Progress"/>.</summary>
    public double TrackTime
    {
        get => trackTime;
        set
        {
            trackTime = value;
            progress = (float)value / trackLength;
            OnProgressChange?.Invoke();
        }
    }

    public float TrackLength { get => trackLength; set => trackLength = value; }

    /// <summary>A hit rate as the game shows and logs it: the percentage rounded down ("57%").</summary>
    public static string HitRateText(float rate) =>
        // A hair of slack so that a rate such as 0.57, a little below in float, still shows as 57%.
        ((int)Math.Floor(rate * 100.0 + 1e-4)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>Badges the current hit rate earns.</summary>
    public int GetCurrentStarsNo() => StarsForHitRate(hitRate);

    /// <summary>Badges for a hit rate: 1 from 0.5, 2 from 0.75, 3 from 0.9.</summary>
    public static int StarsForHitRate(float rate)
    {
        if (rate >= 0.9f) return 3;
        if (rate >= 0.75f) return 2;
        if (rate >= 0.5f) return 1;
        return 0;
    }

    /// <summary>Every hit and no miss; a game without any hit or miss is not perfect.</summary>
    public bool IsPerfect => Mathf.Approximately(hitRate, 1f);

    internal static void ResetStatics()
    {
        FALLING_TIME_DOTS = DEFAULT_FALLING_TIME_DOTS;
        BONUS_STREAK = DEFAULT_BONUS_STREAK;
        MAX_MULTIPLIER = 5;
        deltaTime = 0;
        OnDeltaTimeChange = null;
    }
}
