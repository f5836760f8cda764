/*
 * Holds the player's settings, flags and results together with the catalogues they belong to, so
 * one object can be stored and loaded whole. GameManager loads it and calls InitSaveGame, which
 * reads the shipped catalogues, copies the player's results into them by id and then puts them in
 * place of the stored ones; with no stored save it first calls ResetSaveGame on a new object. The
 * lookups, totals and unlock methods then walk the held catalogues and return null, zero or
 * nothing done when there are none. Nothing here writes to the store, so a caller that changes
 * state must save it itself.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.SaveData;

/// <summary>
/// The rhythm game's whole persistent state: the level and song catalogues with the player's results
/// and flags. Every start merges the stored progress into freshly shipped catalogues.
/// </summary>
public class SaveGame
{
    public delegate void SaveGameAction();

    /// <summary>Raised whenever <see cref="IsMenuMusicOn"/> is written, also with its present value.</summary>
    public static event SaveGameAction? OnMenuMusicSettingsChange;

    public bool isSlowTimeUnlocked;
    public bool isClearWayUnlocked;
    public bool isDoubleScoreUnlocked;
    public bool isSlowTimeOn;
    public bool isClearWayOn;
    public bool isDoubleScoreOn;
    /// <summary>
    /// GameManager clears this when a level's best score is beaten.
    /// </summary>
    public bool isTotalScoreSynced = true;
    public bool isGameplayTutorialWatched;
    public bool isSlowTimeTutorialWatched;
    public bool isClearWayTutorialWatched;
    public bool isDoubleScoreTutorialWatched;
    public bool isRateUsShowed1;
    public bool isRateUsShowed2;
    public bool isRateUsShowed3;
    public bool isRateUsAllowed;
    public bool isFXOn;
    public bool isMenuMusicOn;
    /// <summary>
    /// Only the starting value of a bare object; ResetSaveGame gives a new player Normal instead.
    /// </summary>
    public GameModel.DifficultyLevels currentdifficultyLevel = GameModel.DifficultyLevels.Easy;
    /// <summary>
    /// A position in a difficulty's Stages list, not a stage id: GameManager sets it when an unlock
    /// crosses into another stage.
    /// </summary>
    public int currentStageIndex;
    public GameDataContainer? gameData;
    public SongsDataContainer? songsData;

    /// <summary>
    /// Shares its value with the isMenuMusicOn field, but only a write through this property raises
    /// the event; writing the field directly changes the setting silently.
    /// </summary>
    public bool IsMenuMusicOn
    {
        get => isMenuMusicOn;
        set
        {
            isMenuMusicOn = value;
            OnMenuMusicSettingsChange?.Invoke();
        }
    }

    /// <summary>The levels last reported as skipped: a start loads the catalogue more than once, and says so once.</summary>
    static string? skippedLevelsReported;

    /// <summary>
    /// The event's subscribers and the remembered warning are static and outlive any one save, so
    /// they are cleared by hand; after this the same skipped levels are logged again.
    /// </summary>
    internal static void ResetStatics()
    {
        OnMenuMusicSettingsChange = null;
        skippedLevelsReported = null;
    }

    /// <summary>Merges this object's progress into freshly loaded catalogues; stores nothing.</summary>
    public void InitSaveGame()
    {
        // The stored catalogues are tidied in place first, because the lookups below walk them
        // without checking for null entries.
        Tidy(gameData);
        Tidy(songsData);
        SongsDataContainer? newSongs = Tidy(SongsDataContainer.LoadSongsFromXml());
        // If the song catalogue cannot be read, the stored songs stay and serve as the filter for
        // the levels further down.
        if (newSongs is not null)
        {
            if (songsData is not null)
            {
                foreach (Song song in newSongs.Songs)
                {
                    Song? old = GetSong(song.id);
                    // A song the save has not seen keeps the flags it was shipped with.
                    if (old is null) continue;
                    song.isPerfect = old.isPerfect;
                    song.is3Badges = old.is3Badges;
                }
            }
            songsData = newSongs;
        }

        // The old catalogue stays in gameData until the merge is complete, so the early return
        // below leaves it untouched.
        GameDataContainer? oldData = gameData;
        if (oldData is null) Log.Warning("this.gameData == null");
        // This must follow the song merge, since levels are filtered against the songs now held.
        GameDataContainer? newData = SkipLevelsWithoutSong(Tidy(GameDataContainer.LoadDialogsFromXml()), songsData);
        // Without a readable catalogue the stored one stays, so no result is dropped.
        if (newData is null) return;
        if (oldData is not null)
        {
            foreach (Difficulty difficulty in newData.difficultyCollection)
            {
                // A difficulty missing from the save keeps its shipped state. This is only a gate:
                // the stage and level lookups below search the whole old catalogue, not just this
                // difficulty.
                if (FindDifficulty(oldData, difficulty.difficultyLevel) is null) continue;
                foreach (Stage stage in difficulty.Stages)
                {
                    Stage? oldStage = FindStage(oldData, stage.id);
                    if (oldStage is not null)
                    {
                        stage.IsUnlock = oldStage.IsUnlock;
                        stage.IsPresentUnlocking = oldStage.IsPresentUnlocking;
                    }
                    foreach (Level level in stage.Levels)
                    {
                        Level? oldLevel = FindLevel(oldData, level.id);
                        if (oldLevel is not null) CopyResults(oldLevel, level);
                    }
                }
            }
        }
        // Only results whose level id is still in the new catalogue survive; those of removed or
        // skipped levels go with the old container and no longer count in the totals.
        gameData = newData;
    }

    /// <summary>Turns this object into a new player's save: shipped catalogues, first levels open.</summary>
    public void ResetSaveGame()
    {
        // Songs come before levels here too, because the level filter needs them. Fields not
        // assigned in this method, such as the tutorial flags and currentStageIndex, keep their
        // values, so a clean start depends on calling it on a new object.
        songsData = Tidy(SongsDataContainer.LoadSongsFromXml()) ?? new SongsDataContainer();
        currentdifficultyLevel = GameModel.DifficultyLevels.Normal;
        gameData = SkipLevelsWithoutSong(Tidy(GameDataContainer.LoadDialogsFromXml()), songsData) ?? new GameDataContainer();

        isSlowTimeUnlocked = isClearWayUnlocked = isDoubleScoreUnlocked = true;
        isSlowTimeOn = isClearWayOn = isDoubleScoreOn = true;
        isRateUsAllowed = false;
        isFXOn = true;
        isMenuMusicOn = true;

        foreach (Difficulty difficulty in gameData.difficultyCollection)
        {
            // Filtering can leave a difficulty with no stages, and indexing the first one would
            // then throw.
            if (difficulty.Stages.Count == 0) continue;
            Stage first = difficulty.Stages[0];
            first.IsUnlock = true;
            // UnlockLevel finds the stage through gameData, which therefore has to be assigned
            // already.
            if (first.Levels.Count > 0) UnlockLevel(first.Levels[0]);
        }
    }

    public Song? GetSong(int id)
    {
        if (songsData is null) return null;
        foreach (Song song in songsData.Songs)
            if (song.id == id) return song;
        return null;
    }

    public Difficulty? GetDifficulty(GameModel.DifficultyLevels difficultyLevel) =>
        gameData is null ? null : FindDifficulty(gameData, difficultyLevel);

    public Stage? GetStage(int stageId) => gameData is null ? null : FindStage(gameData, stageId);

    /// <summary>
    /// Matches by id rather than by reference, so a Level object from another container also finds
    /// its stage here.
    /// </summary>
    public Stage? GetStage(Level level)
    {
        if (gameData is null) return null;
        foreach (Difficulty difficulty in gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level l in stage.Levels)
                    if (l.id == level.id) return stage;
        return null;
    }

    public Level? GetLevel(int levelId) => gameData is null ? null : FindLevel(gameData, levelId);

    /// <summary>The level after the first one with <paramref name="level"/>'s id, across stages and difficulties.</summary>
    public Level? GetNextLevel(Level level)
    {
        if (gameData is null) return null;
        bool found = false;
        foreach (Difficulty difficulty in gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level l in stage.Levels)
                {
                    // The test for found comes before the id check, so the match itself is passed
                    // over and the following level is returned. If one difficulty ends with level
                    // 2 and the next begins with 11, the level after 2 is 11, locked or not; the
                    // very last level gives null.
                    if (found) return l;
                    if (l.id == level.id) found = true;
                }
        return null;
    }

    /// <summary>The last unlocked level not yet finished, else the last unlocked level, walking backwards.</summary>
    public Level? GetCurrentLevelForDifficulty(GameModel.DifficultyLevels difficultyLevel)
    {
        Difficulty? difficulty = GetDifficulty(difficultyLevel);
        if (difficulty is null) return null;
        Level? firstUnlocked = null;
        for (int s = difficulty.Stages.Count - 1; s >= 0; s--)
        {
            Stage stage = difficulty.Stages[s];
            if (!stage.IsUnlock) continue;
            for (int l = stage.Levels.Count - 1; l >= 0; l--)
            {
                Level level = stage.Levels[l];
                if (!level.IsUnlock) continue;
                // A best score of 0 counts as not finished. With unlocked levels scoring 500, 0
                // and 300, the walk remembers the 300 one and then returns the 0 one; with 500 and
                // 300 it ends with the 300 one.
                if (level.BestScore == 0) return level;
                // Keeps the first one met, which is the furthest in list order because the walk
                // runs backwards.
                firstUnlocked ??= level;
            }
        }
        return firstUnlocked;
    }

    /// <summary>
    /// Sums the best score of each level, so a song played at two difficulties counts twice: 1200
    /// and 900 give 2100, which GameManager announces as 2 thousands.
    /// </summary>
    public int GetTotalScore()
    {
        int total = 0;
        if (gameData is null) return total;
        foreach (Difficulty difficulty in gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level level in stage.Levels)
                    total += level.BestScore;
        return total;
    }

    public int GetTotalBadgesNo()
    {
        int total = 0;
        if (gameData is null) return total;
        foreach (Difficulty difficulty in gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level level in stage.Levels)
                    total += level.Stars;
        return total;
    }

    /// <summary>Unlocks the level and the first stage that holds a level with its id.</summary>
    public void UnlockLevel(Level level)
    {
        level.IsUnlock = true;
        Stage? stage = GetStage(level);
        if (stage is not null) stage.IsUnlock = true;
    }

    /// <summary>
    /// Opens stages and levels but leaves scores and stars alone, so the opened levels still count
    /// as unfinished in GetCurrentLevelForDifficulty.
    /// </summary>
    public void UnlockAllLevels()
    {
        if (gameData is null) return;
        foreach (Difficulty difficulty in gameData.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
            {
                stage.IsUnlock = true;
                foreach (Level level in stage.Levels) level.IsUnlock = true;
            }
    }

    // A document may spell an empty collection as nil; the walks expect empty collections instead.
    static GameDataContainer? Tidy(GameDataContainer? data)
    {
        if (data is null) return null;
        // The array is replaced by a filtered copy, while the lists below are cleaned in place.
        data.difficultyCollection = data.difficultyCollection is null ? Array.Empty<Difficulty>() : Array.FindAll(data.difficultyCollection, d => d is not null);
        foreach (Difficulty difficulty in data.difficultyCollection)
        {
            difficulty.Stages ??= new List<Stage>();
            difficulty.Stages.RemoveAll(s => s is null);
            foreach (Stage stage in difficulty.Stages)
            {
                stage.Levels ??= new List<Level>();
                stage.Levels.RemoveAll(l => l is null);
            }
        }
        return data;
    }

    /// <summary>
    /// Leaves out the levels whose song the song catalogue does not hold (and stages left empty by that), with
    /// one warning that names them: the level catalogue may list songs that are still to come.
    /// </summary>
    internal static GameDataContainer? SkipLevelsWithoutSong(GameDataContainer? data, SongsDataContainer? songs)
    {
        // Without a song list there is nothing to judge by, so the levels stay unfiltered.
        if (data is null || songs is null) return data;
        var known = new HashSet<int>();
        foreach (Song song in songs.Songs) known.Add(song.id);
        List<string>? skipped = null;
        foreach (Difficulty difficulty in data.difficultyCollection)
        {
            foreach (Stage stage in difficulty.Stages)
                stage.Levels.RemoveAll(level =>
                {
                    // The predicate also records what it removes, as in "12 (song 7)", so the
                    // warning can name each level.
                    if (known.Contains(level.SongId)) return false;
                    (skipped ??= new List<string>()).Add(level.id + " (song " + level.SongId + ")");
                    return true;
                });
            // Runs after the levels are filtered, and also drops stages that had none to begin
            // with. Later stages move up, so stage indexes refer to this filtered list: if the
            // stage at 1 goes, the one at 2 becomes 1.
            difficulty.Stages.RemoveAll(stage => stage.Levels.Count == 0);
        }
        if (skipped is not null)
        {
            string message = "Levels skipped, their songs are not in the song catalogue: " + string.Join(", ", skipped);
            // The whole text is compared, so a different set of skipped levels is still reported.
            if (message != skippedLevelsReported) Log.Warning(message);
            skippedLevelsReported = message;
        }
        return data;
    }

    static SongsDataContainer? Tidy(SongsDataContainer? data)
    {
        if (data is null) return null;
        data.Songs = data.Songs is null ? Array.Empty<Song>() : Array.FindAll(data.Songs, s => s is not null);
        return data;
    }

    static Difficulty? FindDifficulty(GameDataContainer data, GameModel.DifficultyLevels difficultyLevel)
    {
        foreach (Difficulty difficulty in data.difficultyCollection)
            if (difficulty.difficultyLevel == difficultyLevel) return difficulty;
        return null;
    }

    static Stage? FindStage(GameDataContainer data, int stageId)
    {
        foreach (Difficulty difficulty in data.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                if (stage.id == stageId) return stage;
        return null;
    }

    /// <summary>
    /// Searches all difficulties and the first match wins, so level ids have to be unique across
    /// the catalogue; a repeated id would receive the first one's results in the merge.
    /// </summary>
    static Level? FindLevel(GameDataContainer data, int levelId)
    {
        foreach (Difficulty difficulty in data.difficultyCollection)
            foreach (Stage stage in difficulty.Stages)
                foreach (Level level in stage.Levels)
                    if (level.id == levelId) return level;
        return null;
    }

    /// <summary>
    /// Copies all of Level except id, Title and SongId, which come from the catalogue. A new result
    /// field on Level must be added here too, or it falls back to its shipped value at each merge.
    /// </summary>
    static void CopyResults(Level from, Level to)
    {
        to.BestScore = from.BestScore;
        to.BestCombo = from.BestCombo;
        to.BestHitRate = from.BestHitRate;
        to.BestHitPerfect = from.BestHitPerfect;
        to.BestHitGreat = from.BestHitGreat;
        to.BestHitGood = from.BestHitGood;
        to.BestHitOk = from.BestHitOk;
        to.BestHitMiss = from.BestHitMiss;
        to.IsUnlock = from.IsUnlock;
        to.IsPresentUnlocking = from.IsPresentUnlocking;
        to.Stars = from.Stars;
        to.IsPerfect = from.IsPerfect;
        to.IsScoreSynced = from.IsScoreSynced;
    }
}
