/*
 * Checks the player's progress as GameManager keeps it: creating, loading and saving it, setting
 * up games, recording wins, unlocking levels and measuring the device. Each test that needs a
 * manager starts a RhythmGameHost, prepares the catalogue, stored text or system values, and only
 * then touches GameManager.Instance, because the first access creates the manager and loads the
 * save. Wins are made by Game and passed to SaveGameProgressForGame, and results are read from the
 * live progress, the stored document, the log or the manager's static events.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.RhythmGame.Progress;

/// <summary>
/// Tests of one xUnit collection do not run at the same time. That is needed here, as the manager
/// instance, its events and the key-value store are static and shared.
/// </summary>
[Collection("Engine")]
public sealed class GameManagerTests
{
    /// <summary>
    /// Worked out at each use, so it follows the store's location at that moment.
    /// </summary>
    static string SaveFile => KeyValueStore.FileFor(GameManager.SAVE_KEY);

    /// <summary>A won game of the level at the given counts: hits of one grade and misses.</summary>
    static GameModel Game(GameManager manager, int levelId, int score, int hits, int misses,
        GameModel.DifficultyLevels difficulty = GameModel.DifficultyLevels.Easy)
    {
        // The level is the manager's own object, not a copy, so a test can hold on to it and see
        // what saving changed.
        Level level = manager.GameProgress.GetLevel(levelId)!;
        // The difficulty is given apart from the level id, which lets a test pair a level with a
        // difficulty it does not belong to.
        var model = new GameModel(level) { DifficultyLevel = difficulty };
        model.HitGoodCount = hits;
        model.HitQualityPerfectCount = hits;
        model.MissHitCount = misses;
        model.HitTotalCount = hits + misses;
        model.StreakInRowMaxCount = hits;
        model.Score = score;
        return model;
    }

    [Fact]
    public void A_first_start_makes_and_stores_a_new_players_save()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();

        GameManager manager = GameManager.Instance;

        Assert.Same(manager, GameManager.Instance);
        Assert.Equal("GameManager", manager.gameObject.name);
        // A new player's missing save is a normal state: information, not a warning on the console.
        Assert.True(host.Log.Info("gameProgress == null"));
        Assert.Equal(0, host.Log.Warnings);
        // Exists although no game was played: creating the manager is enough to store the new
        // save.
        Assert.True(File.Exists(SaveFile));
        SaveGame stored = SerializationExtensions.LoadFromKeyValueStore<SaveGame>(GameManager.SAVE_KEY)!;
        // Read back from the store, so the first level is open in the file as well as in memory.
        Assert.True(stored.GetLevel(101)!.IsUnlock);
        Assert.Equal(GameModel.DifficultyLevels.Normal, manager.GameProgress.currentdifficultyLevel);
        Assert.Same(manager.GameProgress.GetDifficulty(GameModel.DifficultyLevels.Normal), manager.ProgressForCurrentDifficulty);
        Assert.Equal("SplashScreen", manager.PrevScene);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_before_a_new_one_replaces_it()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        // Cut off in the middle of a value, so it cannot be parsed as XML.
        KeyValueStore.SetString(GameManager.SAVE_KEY, "<SaveGame><isFXOn>tru");

        GameManager manager = GameManager.Instance;

        // The damaged text has to survive unchanged beside the save, since the main file is
        // overwritten by the new one.
        Assert.Equal("<SaveGame><isFXOn>tru", File.ReadAllText(SaveFile + ".bad"));
        // The same message that is mere information for a missing save is a warning here, because
        // there was something to lose.
        Assert.True(host.Log.Warning("gameProgress == null"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SaveGame not loaded: ", StringComparison.Ordinal));
        Assert.True(manager.GameProgress.isFXOn);
        // The complete value shows that the new save has replaced the damaged text under the same
        // key.
        Assert.Contains("<isFXOn>true</isFXOn>", KeyValueStore.GetString(GameManager.SAVE_KEY));
    }

    [Fact]
    public void A_stored_save_is_loaded_and_merged_but_not_stored_again()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        // Stored before the manager is first used, as the save is read only when it is created.
        KeyValueStore.SetString(GameManager.SAVE_KEY, File.ReadAllText(RhythmGameHost.Fixture("SaveGame_handwritten.xml")));
        DateTime written = File.GetLastWriteTimeUtc(SaveFile);
        string before = File.ReadAllText(SaveFile);

        GameManager manager = GameManager.Instance;

        Assert.Equal(1234, manager.GameProgress.GetLevel(101)!.BestScore);
        Assert.Equal("Level 101", manager.GameProgress.GetLevel(101)!.Title);
        Assert.True(manager.GameProgress.GetSong(2)!.isPerfect);
        Assert.Equal(before, File.ReadAllText(SaveFile));
        // The write time is compared as well as the text, because storing identical text again
        // would leave the text equal.
        Assert.Equal(written, File.GetLastWriteTimeUtc(SaveFile));
        Assert.False(host.Log.Warning("gameProgress == null"));
    }

    [Theory]
    [InlineData(304, GameModel.DifficultyLevels.Hard, "Audio/Charts/One_", 50, 0.9f, 8)]
    [InlineData(202, GameModel.DifficultyLevels.Normal, "Audio/Charts/Two_", 20, 1.2f, 6)]
    [InlineData(105, GameModel.DifficultyLevels.Easy, "Audio/Charts/Two_", 10, 1.5f, 4)]
    public void A_level_is_played_at_its_own_difficulty_with_that_difficultys_timing(int levelId, GameModel.DifficultyLevels difficulty,
        string chart, int bonusComboScore, float fallingTime, int bonusStreak)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        // Switching off just one power-up shows that each flag reaches the model on its own: the
        // expected result is true, false, true.
        manager.GameProgress.isClearWayOn = false;

        GameModel model = manager.InitGameModel(manager.GameProgress.GetLevel(levelId)!)!;

        Assert.Same(model, manager.currentGameModel);
        Assert.Equal(levelId, model.LevelModel.id);
        Assert.Equal(chart, model.midiFilePath);
        Assert.Equal(difficulty, model.DifficultyLevel);
        // Starting a game also moves the player's current difficulty. A new save starts on Normal,
        // so the Hard and Easy rows show the change.
        Assert.Equal(difficulty, manager.GameProgress.currentdifficultyLevel);
        Assert.Equal(bonusComboScore, model.BonusComboScore);
        Assert.Equal((true, false, true), (model.IsSlowTimeAvailable, model.IsClearWayAvailable, model.IsDoubleScoreAvailable));
        // The falling time and bonus streak belong to the type, not to the model, so starting
        // another game changes them for models that already exist.
        Assert.Equal(fallingTime, GameModel.FALLING_TIME_DOTS);
        Assert.Equal(bonusStreak, GameModel.BONUS_STREAK);
    }

    [Theory]
    [InlineData(GameModel.DifficultyLevels.Easy, 101)]
    [InlineData(GameModel.DifficultyLevels.Normal, 201)]
    [InlineData(GameModel.DifficultyLevels.Hard, 301)]
    public void The_demo_song_is_played_at_the_difficulty_being_played_and_filed_under_its_level_there(GameModel.DifficultyLevels difficulty, int levelId)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        // The sample game reads the current difficulty from the progress, so it has to be set
        // before the call.
        manager.GameProgress.currentdifficultyLevel = difficulty;

        GameModel model = manager.LoadSampleGameModel()!;

        Assert.Equal(levelId, model.LevelModel.id);
        // The song is the same in the three rows; only the level it is filed under differs, 101,
        // 201 or 301.
        Assert.Equal(1, model.SongModel!.id);
        Assert.Equal(difficulty, model.DifficultyLevel);
    }

    [Fact]
    public void A_new_players_demo_is_the_first_song_on_Normal()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();

        // No difficulty is set here, so the result rests on the new save's default.
        GameModel model = GameManager.Instance.LoadSampleGameModel()!;

        Assert.Equal(201, model.LevelModel.id);
        Assert.Equal(GameModel.DifficultyLevels.Normal, model.DifficultyLevel);
    }

    [Fact]
    public void A_game_with_the_same_score_changes_no_best_field_but_can_raise_the_stars_and_song_flags()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        Level level = manager.GameProgress.GetLevel(101)!;
        // Equal to the score of the game below, so the game is not a new best. Its hit rate of
        // 100% must therefore not replace the stored 0.6, although it does earn three stars.
        level.BestScore = 500;
        level.BestHitRate = 0.6f;
        level.Stars = 1;
        // One list for all the events, so their order is checked too, along with the absence of a
        // score event when the best score does not change.
        var events = new List<string>();
        GameManager.OnTotalScoreThousandsChange += v => events.Add("score " + v);
        GameManager.OnTotalBadgesChange += v => events.Add("badges " + v);
        GameManager.OnCompleteSongChange += v => events.Add("complete " + v);
        GameManager.OnCompleteSong3BadgesChange += v => events.Add("3badges " + v);
        GameManager.OnCompleteSongHardChange += v => events.Add("hard " + v);
        GameManager.OnCompleteSongPerfectChange += v => events.Add("perfect " + v);

        manager.SaveGameProgressForGame(Game(manager, 101, 500, 10, 0));

        Assert.Equal(500, level.BestScore);
        Assert.Equal(0.6f, level.BestHitRate);
        Assert.Equal(3, level.Stars);
        // An equal score leaves this flag set; a higher one clears it, as the next test shows.
        Assert.True(level.IsScoreSynced);
        Assert.True(manager.GameProgress.GetSong(1)!.isPerfect);
        Assert.True(manager.GameProgress.GetSong(1)!.is3Badges);
        // Counted before this game's unlock of level 102.
        Assert.Equal(["badges 3", "complete 1", "3badges 1", "hard 0", "perfect 1"], events);
        // Level 102 is open now, yet the event above reported one completed song, so the unlock
        // has to come after the counting.
        Assert.True(manager.GameProgress.GetLevel(102)!.IsUnlock);
        Assert.Equal(3, SerializationExtensions.LoadFromKeyValueStore<SaveGame>(GameManager.SAVE_KEY)!.GetLevel(101)!.Stars);
    }

    [Fact]
    public void A_higher_score_replaces_the_whole_record_and_the_stars_never_fall()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        Level level = manager.GameProgress.GetLevel(101)!;
        level.BestScore = 3000;
        level.BestHitRate = 0.95f;
        level.BestCombo = 99;
        level.Stars = 3;
        // Starts at a value that a total cannot have, so a missing event would be noticed.
        int thousands = -1;
        GameManager.OnTotalScoreThousandsChange += v => thousands = v;

        // 6 hits out of 10 are a hit rate of 0.6, worse than the stored 0.95, but the score of
        // 4500 beats 3000.
        manager.SaveGameProgressForGame(Game(manager, 101, 4500, 6, 4));

        // The record describes one game: a higher score also brings its lower hit rate and its
        // combo of 6 in place of 99. Mixing the best of several games would break this.
        Assert.Equal((4500, 0.6f, 6, 6, 4, false), (level.BestScore, level.BestHitRate, level.BestCombo, level.BestHitPerfect, level.BestHitMiss, level.IsPerfect));
        // A rate of 60% alone would give one star; the three already earned stay.
        Assert.Equal(3, level.Stars);
        Assert.False(level.IsScoreSynced);
        Assert.False(manager.GameProgress.isTotalScoreSynced);
        // The total is counted in whole thousands, so 4500 gives 4.
        Assert.Equal(4, thousands);
    }

    /// <summary>
    /// Hits and misses add up to 100, so the hits read as a percentage. The limits of 50, 75 and 90
    /// belong to the higher step: 89 still gives two stars and 90 gives three.
    /// </summary>
    [Theory]
    [InlineData(49, 51, 0, false)]
    [InlineData(50, 50, 1, true)]
    [InlineData(75, 25, 2, true)]
    [InlineData(90, 10, 3, true)]
    [InlineData(89, 11, 2, true)]
    public void The_stars_follow_the_hit_rate_and_one_star_unlocks_the_next_level(int hits, int misses, int stars, bool unlocks)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;

        manager.SaveGameProgressForGame(Game(manager, 101, 100, hits, misses));

        Assert.Equal(stars, manager.GameProgress.GetLevel(101)!.Stars);
        Assert.Equal(unlocks, manager.GameProgress.GetLevel(102)!.IsUnlock);
    }

    /// <summary>
    /// The last column lists levels opened on lower difficulties. They are matched by place, not by
    /// id: winning 303 opens 304, whose counterparts are 104 and 203. Level 105 has nothing after
    /// it. Level 101 won as Normal opens nothing, as it is not a level of that difficulty.
    /// </summary>
    [Theory]
    [InlineData(GameModel.DifficultyLevels.Easy, 103, 104, true, "")]
    [InlineData(GameModel.DifficultyLevels.Easy, 101, 102, false, "")]
    [InlineData(GameModel.DifficultyLevels.Easy, 105, null, false, "")]
    [InlineData(GameModel.DifficultyLevels.Hard, 302, 303, false, "103")]
    [InlineData(GameModel.DifficultyLevels.Hard, 303, 304, true, "104,203")]
    [InlineData(GameModel.DifficultyLevels.Normal, 101, null, false, "")]
    public void Winning_unlocks_the_next_level_of_its_difficulty_and_the_same_place_below(
        GameModel.DifficultyLevels difficulty, int wonId, int? nextId, bool newStage, string lowerUnlocked)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        SaveGame save = manager.GameProgress;
        // Taken before the win, so levels that a new save already has open are not counted as
        // opened by it.
        var before = Unlocked(save);

        manager.SaveGameProgressForGame(Game(manager, wonId, 100, 10, 0, difficulty));

        var opened = Unlocked(save);
        // Removes the earlier ids from the set in place, leaving just those the win added.
        opened.ExceptWith(before);
        var expected = new HashSet<int>();
        if (nextId is int n) expected.Add(n);
        // Dropping empty entries makes an empty column an empty set instead of a parse error.
        foreach (string id in lowerUnlocked.Split(',', StringSplitOptions.RemoveEmptyEntries)) expected.Add(int.Parse(id));
        // Both sides are sorted because a set has no order of its own.
        Assert.Equal(expected.Order(), opened.Order());
        if (nextId is int next)
        {
            Stage stage = save.GetStage(save.GetLevel(next)!)!;
            // A new stage means that the next level's stage is open and is not the one just
            // played. For 101 to 102 both levels share a stage, so this is false.
            Assert.Equal(newStage, stage.IsUnlock && stage != save.GetStage(save.GetLevel(wonId)!));
            // The player's current stage moves on only when a new stage opens.
            Assert.Equal(newStage ? 1 : 0, save.currentStageIndex);
        }
        // Lower difficulties' stages are never opened by this.
        Assert.False(save.GetStage(11)!.IsUnlock && difficulty == GameModel.DifficultyLevels.Hard);
    }

    /// <summary>
    /// Walks the levels of each difficulty and returns a fresh set, so an earlier result does not
    /// change when the save does.
    /// </summary>
    static HashSet<int> Unlocked(SaveGame save)
    {
        var ids = new HashSet<int>();
        foreach (Difficulty d in save.gameData!.difficultyCollection)
            foreach (Stage s in d.Stages)
                foreach (Level l in s.Levels)
                    if (l.IsUnlock) ids.Add(l.id);
        return ids;
    }

    [Fact]
    public void Counting_events_count_unlocked_easy_levels_and_scored_hard_levels()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        GameManager manager = GameManager.Instance;
        SaveGame save = manager.GameProgress;
        // With level 101 open from the start, this makes two open Easy levels, the number the
        // completed-songs event should report.
        save.GetLevel(102)!.IsUnlock = true;
        save.GetLevel(302)!.IsUnlock = true;
        // Hard songs are counted by score: this level and 301, which gets its 50 points from the
        // game below, make two.
        save.GetLevel(302)!.BestScore = 5;
        int complete = -1, hard = -1, used = -1;
        GameManager.OnCompleteSongChange += v => complete = v;
        GameManager.OnCompleteSongHardChange += v => hard = v;
        GameManager.OnIncrementUsePowerupsNo += v => used = v;

        // 1 hit out of 10 earns no star, so this game opens no level that would raise the Easy
        // count, but its score still counts for Hard.
        manager.SaveGameProgressForGame(Game(manager, 301, 50, 1, 9, GameModel.DifficultyLevels.Hard));
        // The number passed in reaches the event unchanged.
        manager.SendUsePowerupsNo(3);

        Assert.Equal(2, complete);
        Assert.Equal(2, hard);
        Assert.Equal(3, used);
    }

    [Fact]
    public void The_manager_keeps_the_scene_to_return_to_and_goes_back_through_the_demo_splash()
    {
        using var host = new RhythmGameHost();
        // The link is static and outlives the host, which is why the finally block puts it back.
        Velmora.Guitar.DemoGameLink.BaseSceneName = "RiffPlayerScene";
        try
        {
            GameManager manager = GameManager.Instance;
            Assert.Equal("RiffPlayerScene", manager.baseSceneName);
            Velmora.Guitar.DemoGameLink.BaseSceneName = "SoloModeScene";
            // The manager's name follows a change made in the link, and the next lines check the
            // other direction, so the two share one value and neither holds a copy.
            Assert.Equal("SoloModeScene", manager.baseSceneName);
            manager.baseSceneName = "ChordModeScene";
            Assert.Equal("ChordModeScene", Velmora.Guitar.DemoGameLink.BaseSceneName);

            manager.BackToBaseScene();

            // Going back is requested through this flag, which the splash controller reads; it is
            // static too and reset below.
            Assert.True(Velmora.Guitar.DemoSplashController.isBackToBaseScene);
        }
        finally
        {
            Velmora.Guitar.DemoSplashController.isBackToBaseScene = false;
            Velmora.Guitar.DemoGameLink.BaseSceneName = "";
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_save_and_play_goes_on()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        // Created while writing still works, so that there is an earlier save for the failed write
        // to leave alone.
        GameManager manager = GameManager.Instance;
        string before = File.ReadAllText(SaveFile);
        // The opener is static, so the working one is kept and put back in the finally block, even
        // when the save throws.
        Func<string, Stream> open = KeyValueStore.OpenWrite;
        KeyValueStore.OpenWrite = _ => throw new IOException("disk full");
        try
        {
            // The write error must not come out of this call: play goes on, and the failure is
            // seen only in the log.
            manager.SaveGameProgressForGame(Game(manager, 101, 100, 10, 0));
        }
        finally { KeyValueStore.OpenWrite = open; }

        // A write that fails on opening must leave the old file whole.
        Assert.Equal(before, File.ReadAllText(SaveFile));
        Assert.Equal(1, host.Log.Errors);
        Assert.True(host.Log.Error("Stored document \"SaveGame\" could not be written: disk full"));
        // The result is still held in memory although it did not reach the file.
        Assert.Equal(100, manager.GameProgress.GetLevel(101)!.BestScore);
    }

    [Fact]
    public void The_manager_measures_the_device_when_it_is_created()
    {
        using var host = new RhythmGameHost();
        // One below the limit of 700, and set before the manager exists, because the device is
        // measured during its creation.
        SystemInfo.systemMemorySize = 699;
        try
        {
            GameManager manager = GameManager.Instance;

            Assert.True(manager.LowMemory);
            Assert.True(manager.LowQuality);
            Assert.True(manager.IsBigScreen);
            Assert.Equal(1, QualitySettings.masterTextureLimit);
            Assert.Equal(0, QualitySettings.antiAliasing);
            Assert.Equal(60, Application.targetFrameRate);
        }
        finally { SystemInfo.ResetOverrides(); }
    }

    /// <summary>
    /// Pixels divided by dpi times 2.54 give centimetres: 1080 at 400 dpi is 6.86 cm, neither big
    /// nor small, while at 600 dpi it is 4.57 cm, small. A dpi of 0 gives the same answer as 96. In
    /// the last row neither orientation flag is set, and the result fits the width as given, 7.62
    /// cm, which is big.
    /// </summary>
    [Theory]
    [InlineData(0f, 1080, 1920, true, false, true, false)]
    [InlineData(96f, 1080, 1920, true, false, true, false)]
    [InlineData(400f, 1080, 1920, true, false, false, false)]
    [InlineData(400f, 1920, 1080, false, true, false, false)]
    [InlineData(600f, 1080, 1800, true, false, false, true)]
    [InlineData(600f, 1800, 1080, false, false, true, false)]
    public void The_screen_is_measured_in_centimetres(float dpi, int width, int height, bool portrait, bool landscapeLeft, bool big, bool small)
    {
        GameManager.CheckScreenSize(dpi, width, height, portrait, landscapeLeft, out bool isBig, out bool isSmall);
        Assert.Equal((big, small), (isBig, isSmall));
    }

    /// <summary>
    /// Low memory means below 700, so 700 itself is enough. Quality is low with low memory at
    /// whatever height, here 2000, and also with a camera height of 1200 or less, however much
    /// memory there is.
    /// </summary>
    [Theory]
    [InlineData(699, 2000, true, true)]
    [InlineData(700, 1201, false, false)]
    [InlineData(700, 1200, false, true)]
    [InlineData(8000, 720, false, true)]
    public void Memory_and_camera_size_set_the_performance_flags(int memory, int cameraHeight, bool lowMemory, bool lowQuality)
    {
        // Takes plain numbers and returns its answers through out parameters, so the limits can be
        // tested without a host or a manager.
        GameManager.InitPerformancesSettings(memory, cameraHeight, out bool low, out bool quality);
        Assert.Equal((lowMemory, lowQuality), (low, quality));
    }
}
