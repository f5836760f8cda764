/*
 * Exercises the player's save: reading and writing it as XML, resetting it for a new player,
 * merging stored progress into a level catalogue, and the look-ups that work by id. Each test
 * creates its own RhythmGameHost first, and most then call UseCatalogue so that the save loads
 * small fixture catalogues instead of the shipped ones. NewPlayer or a bare SaveGame supplies the
 * starting state, the test changes a few values, and InitSaveGame runs the merge where one is
 * wanted. The menu music event is static, so it is shared by every SaveGame instance.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Utils;

namespace Velmora.Tests.RhythmGame.Progress;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the menu music event is static and a parallel test could add to its count.
/// </summary>
[Collection("Engine")]
public sealed class SaveGameTests
{
    /// <summary>
    /// Call this only after a host exists and UseCatalogue has run: the reset fills the save from
    /// whichever catalogues are active at that moment.
    /// </summary>
    static SaveGame NewPlayer()
    {
        var save = new SaveGame();
        save.ResetSaveGame();
        return save;
    }

    static SaveGame ReadFixture(string name) =>
        SerializationExtensions.XmlDeserializeFromString<SaveGame>(File.ReadAllText(RhythmGameHost.Fixture(name)))!;

    [Fact]
    public void A_hand_written_document_reads_into_the_right_values()
    {
        using var host = new RhythmGameHost();
        int menuMusicEvents = 0;
        // Subscribed before the document is read, because it is the reading itself that has to
        // raise the event.
        SaveGame.OnMenuMusicSettingsChange += () => menuMusicEvents++;

        SaveGame save = ReadFixture("SaveGame_handwritten.xml");

        Assert.True(save.isSlowTimeUnlocked);
        Assert.False(save.isClearWayUnlocked);
        Assert.False(save.isClearWayOn);
        Assert.True(save.isDoubleScoreOn);
        Assert.False(save.isTotalScoreSynced);
        Assert.True(save.isRateUsShowed2);
        Assert.False(save.IsMenuMusicOn);
        // The reader assigns the menu music flag through its property, so loading raises the event
        // exactly once, even though the stored value is false.
        Assert.Equal(1, menuMusicEvents);
        Assert.Equal(GameModel.DifficultyLevels.Hard, save.currentdifficultyLevel);
        Assert.Equal(1, save.currentStageIndex);

        Difficulty easy = save.gameData!.difficultyCollection[0];
        Assert.Equal(GameModel.DifficultyLevels.Easy, easy.difficultyLevel);
        Assert.Equal(1.5f, easy.fallingTimeDots);
        Assert.Equal(4, easy.bonusStreak);
        Assert.Equal(["Docks", "Market"], easy.Stages.ConvertAll(s => s.name!));
        Assert.True(easy.Stages[1].IsPresentUnlocking);
        Level level = easy.Stages[0].Levels[0];
        // Comparing one tuple checks the whole level at once, and a failure shows all thirteen
        // values side by side.
        Assert.Equal((101, 1234, 57, 0.875f, 40, 11, 3, 2, 8, true, 2, false, false),
            (level.id, level.BestScore, level.BestCombo, level.BestHitRate, level.BestHitPerfect, level.BestHitGreat, level.BestHitGood,
             level.BestHitOk, level.BestHitMiss, level.IsUnlock, level.Stars, level.IsPerfect, level.IsScoreSynced));
        // Reading a save alone does not fill in the title; titles come from the catalogue during
        // the merge, and this test loads none.
        Assert.Null(level.Title);
        Assert.True(easy.Stages[0].Levels[1].IsScoreSynced);
        Assert.True(save.GetLevel(301)!.IsPerfect);
        Assert.True(save.GetSong(2)!.isPerfect);
        Assert.True(save.GetSong(3)!.is3Badges);
    }

    [Fact]
    public void A_document_written_by_the_code_matches_the_golden_file_and_reads_back_equal()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();
        // The values set from here on differ from those of a new player, so the golden file covers
        // changed fields as well as untouched ones.
        Level level = save.GetLevel(102)!;
        level.BestScore = 4321;
        level.BestHitRate = 0.5f;
        level.BestCombo = 31;
        level.Stars = 1;
        level.IsScoreSynced = false;
        save.GetSong(2)!.is3Badges = true;
        save.isRateUsShowed3 = true;
        save.currentStageIndex = 1;

        string written = save.XmlSerializeToString();

        // The store writes UTF-8 and the document says so; older ones that say UTF-16 still read (the handwritten fixture).
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>", written);
        // Line endings are evened out on both sides, and trailing white space is cut from the
        // golden file only, so an editor's final newline or a checkout setting cannot fail the
        // test.
        Assert.Equal(File.ReadAllText(RhythmGameHost.Fixture("SaveGame_golden.xml")).TrimEnd().ReplaceLineEndings(), written.ReplaceLineEndings());
        SaveGame read = SerializationExtensions.XmlDeserializeFromString<SaveGame>(written)!;
        // Equality is judged by writing the read save again: a value lost on reading would change
        // the text. A field that is never written would not be noticed here.
        Assert.Equal(written, read.XmlSerializeToString());
    }

    [Fact]
    public void A_new_players_save_opens_the_first_level_of_every_difficulty_and_switches_the_power_ups_on()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        int menuMusicEvents = 0;
        SaveGame.OnMenuMusicSettingsChange += () => menuMusicEvents++;

        SaveGame save = NewPlayer();

        Assert.True(save.isSlowTimeUnlocked && save.isClearWayUnlocked && save.isDoubleScoreUnlocked);
        Assert.True(save.isSlowTimeOn && save.isClearWayOn && save.isDoubleScoreOn);
        Assert.True(save.isFXOn && save.isMenuMusicOn && save.isTotalScoreSynced);
        Assert.False(save.isRateUsAllowed);
        // The reset switches the music flag on without raising the event, unlike a write through
        // IsMenuMusicOn.
        Assert.Equal(0, menuMusicEvents);
        Assert.Equal(GameModel.DifficultyLevels.Normal, save.currentdifficultyLevel);
        // Collecting every open level, rather than testing three known ones, also proves that no
        // other level is open.
        var unlocked = new List<int>();
        foreach (Difficulty d in save.gameData!.difficultyCollection)
            foreach (Stage s in d.Stages)
                foreach (Level l in s.Levels)
                    if (l.IsUnlock) unlocked.Add(l.id);
        Assert.Equal([101, 201, 301], unlocked);
        Assert.Equal([true, false, true, false, true, false], Array.ConvertAll(new[] { 10, 11, 20, 21, 30, 31 }, id => save.GetStage(id)!.IsUnlock));
    }

    [Fact]
    public void The_merge_keeps_results_by_id_and_takes_everything_else_from_the_new_catalogue()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();
        save.GetLevel(103)!.BestScore = 300;
        save.GetLevel(103)!.IsUnlock = true;
        save.GetLevel(105)!.BestScore = 500;
        save.GetLevel(101)!.Stars = 3;
        save.GetStage(11)!.IsPresentUnlocking = true;
        save.GetSong(2)!.isPerfect = true;
        save.GetSong(3)!.is3Badges = true;
        save.currentStageIndex = 1;
        // 300 from level 103 plus 500 from level 105. The second catalogue drops 105, so the same
        // call gives 300 after the merge.
        Assert.Equal(800, save.GetTotalScore());

        // The switch must come after the progress is set and before InitSaveGame, which loads the
        // catalogue active when it is called.
        host.UseCatalogue("_v2");
        save.InitSaveGame();

        // A level that moved to a new stage keeps its results; a dropped level is gone from the totals.
        Assert.Equal(300, save.GetLevel(103)!.BestScore);
        Assert.True(save.GetLevel(103)!.IsUnlock);
        Assert.Equal(12, save.GetStage(save.GetLevel(103)!)!.id);
        Assert.Null(save.GetLevel(105));
        Assert.Equal(300, save.GetTotalScore());
        Assert.Equal(3, save.GetTotalBadgesNo());
        // A new stage keeps its shipped flags; a known stage keeps the stored ones.
        Assert.True(save.GetStage(12)!.IsUnlock);
        Assert.True(save.GetStage(11)!.IsPresentUnlocking);
        Assert.False(save.GetLevel(106)!.IsUnlock);
        // Catalogue values come from the new files.
        Difficulty easy = save.GetDifficulty(GameModel.DifficultyLevels.Easy)!;
        // Level 101 shows the split on a single object: its title comes from the new catalogue,
        // while its three stars, checked next, come from the save.
        Assert.Equal((1.6f, 5, "Docks II", "Renamed"), (easy.fallingTimeDots, easy.bonusStreak, easy.Stages[0].name, save.GetLevel(101)!.Title));
        Assert.Equal(3, save.GetLevel(101)!.Stars);
        // Song flags survive by id; a dropped song loses them, a new one starts clear.
        Assert.True(save.GetSong(2)!.isPerfect);
        Assert.Null(save.GetSong(3));
        Assert.False(save.GetSong(4)!.isPerfect || save.GetSong(4)!.is3Badges);
        Assert.Equal(1, save.currentStageIndex);
    }

    [Fact]
    public void A_difficulty_the_save_lacks_stays_exactly_as_shipped()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();
        Difficulty hard = save.GetDifficulty(GameModel.DifficultyLevels.Hard)!;
        // The save knows level 302 only under Easy (as if it had moved), and has no Hard at all.
        Level moved = hard.Stages[0].Levels[1];
        moved.BestScore = 777;
        // Puts the level with 777 points under Easy as well, so a merge that searched the whole
        // save by id would find it.
        save.gameData!.difficultyCollection[0].Stages[0].Levels.Add(moved);
        // The range keeps indexes 0 and 1, which removes Hard from the save.
        save.gameData.difficultyCollection = save.gameData.difficultyCollection[..2];

        save.InitSaveGame();

        // Results are matched within the same difficulty, so the 777 stored under Easy does not
        // reach level 302 in Hard.
        Assert.Equal(0, save.GetLevel(302)!.BestScore);
        // The reset had opened level 301 and stage 30; both are closed again because Hard now
        // comes straight from the catalogue.
        Assert.False(save.GetLevel(301)!.IsUnlock);
        Assert.False(save.GetStage(30)!.IsUnlock);
    }

    [Fact]
    public void A_save_without_catalogues_is_merged_as_shipped_with_a_warning()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        // ResetSaveGame is left out on purpose here, so gameData is still null when the merge
        // starts.
        var save = new SaveGame();

        save.InitSaveGame();

        Assert.True(host.Log.Warning("this.gameData == null"));
        Assert.Equal(3, save.gameData!.difficultyCollection.Length);
        Assert.Equal(3, save.songsData!.Songs.Length);
        // Opening the first level is the work of ResetSaveGame; the merge alone leaves 101 locked,
        // as the catalogue has it.
        Assert.False(save.GetLevel(101)!.IsUnlock);
    }

    [Fact]
    public void An_unreadable_catalogue_is_logged_and_the_stored_progress_stays()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();
        save.GetLevel(102)!.BestScore = 99;
        // The XML breaks off inside a tag, so parsing must fail. It is put in place only after
        // NewPlayer, which needs a readable catalogue.
        host.Override("XmlData/GameData.xml", "<GameData><DifficultyCollection><Difficulty name=\"Easy\"");

        save.InitSaveGame();

        Assert.Equal(99, save.GetLevel(102)!.BestScore);
        Assert.Equal(1, host.Log.Errors);
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Catalogue \"XmlData/GameData\" could not be read: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(101, 102)]
    [InlineData(103, 104)]
    [InlineData(105, 201)]
    [InlineData(203, 301)]
    [InlineData(304, null)]
    [InlineData(999, null)]
    public void The_next_level_walks_across_stages_and_difficulties(int levelId, int? nextId)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();
        // The level passed in carries nothing but an id, so the search must go by id and not by
        // reference. From 105, the last of Easy, it goes on to 201; the very last level, 304, and
        // the unknown 999 both give null.
        Assert.Equal(nextId, save.GetNextLevel(new Level { id = levelId })?.id);
    }

    [Theory]
    [InlineData("", "", null)]
    [InlineData("101", "", 101)]
    [InlineData("101,102,103", "101,102", 103)]
    [InlineData("101,102,103,104", "101,102,103", 104)]
    [InlineData("101,102,103,104", "101,102,103,104", 104)]
    [InlineData("101,102", "101,102", 102)]
    public void The_current_level_is_the_last_unfinished_unlocked_one_else_the_last_unlocked(string unlocked, string scored, int? expected)
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        // Built without ResetSaveGame, which would open level 101 and spoil the case where nothing
        // is unlocked.
        var save = new SaveGame { gameData = GameDataContainer.LoadDialogsFromXml(), songsData = SongsDataContainer.LoadSongsFromXml() };
        // Splitting an empty string yields one empty entry, which int.Parse would reject, hence
        // RemoveEmptyEntries.
        foreach (string id in unlocked.Split(',', StringSplitOptions.RemoveEmptyEntries)) save.UnlockLevel(save.GetLevel(int.Parse(id))!);
        foreach (string id in scored.Split(',', StringSplitOptions.RemoveEmptyEntries)) save.GetLevel(int.Parse(id))!.BestScore = 10;

        // With 101 to 103 open and 101 and 102 scored, 103 is the answer. Once all the open levels
        // have a score, the last open one is returned.
        Assert.Equal(expected, save.GetCurrentLevelForDifficulty(GameModel.DifficultyLevels.Easy)?.id);
    }

    [Fact]
    public void Look_ups_return_the_first_match_or_none_and_unlocking_opens_the_stage()
    {
        using var host = new RhythmGameHost();
        host.UseCatalogue();
        SaveGame save = NewPlayer();

        Assert.Equal(21, save.GetStage(new Level { id = 203 })!.id);
        Assert.Null(save.GetStage(77));
        Assert.Null(save.GetSong(9));
        Assert.Null(save.GetLevel(9));
        Assert.Equal(GameModel.DifficultyLevels.Hard, save.GetDifficulty(GameModel.DifficultyLevels.Hard)!.difficultyLevel);

        save.UnlockLevel(save.GetLevel(304)!);
        // Stage 31 is closed for a new player, so only the UnlockLevel call can have opened it.
        Assert.True(save.GetStage(31)!.IsUnlock);

        save.UnlockAllLevels();
        Assert.True(save.GetLevel(203)!.IsUnlock && save.GetStage(21)!.IsUnlock);
    }

    [Fact]
    public void Writing_the_menu_music_flag_always_raises_its_event()
    {
        using var host = new RhythmGameHost();
        var save = new SaveGame();
        int events = 0;
        SaveGame.OnMenuMusicSettingsChange += () => events++;
        save.IsMenuMusicOn = false;
        // Writes the same value again: the setter does not compare old and new, so the count
        // reaches two.
        save.IsMenuMusicOn = false;
        Assert.Equal(2, events);
    }

    [Fact]
    public void The_shipped_catalogues_keep_their_invariants()
    {
        // UseCatalogue is not called here, so the loaders read the shipped catalogues.
        using var host = new RhythmGameHost();
        SongsDataContainer songs = SongsDataContainer.LoadSongsFromXml()!;
        // Levels of songs still to come are left out; what is left must hold together.
        GameDataContainer games = SaveGame.SkipLevelsWithoutSong(GameDataContainer.LoadDialogsFromXml()!, songs)!;
        var save = new SaveGame { gameData = games, songsData = songs };

        Assert.Equal([GameModel.DifficultyLevels.Easy, GameModel.DifficultyLevels.Normal, GameModel.DifficultyLevels.Hard],
            Array.ConvertAll(games.difficultyCollection, d => d.difficultyLevel));
        // Both sets live outside the loops, so an id must be unique across all difficulties.
        // Look-ups return the first match, and a repeated id would hide the later entry.
        var stageIds = new HashSet<int>();
        var levelIds = new HashSet<int>();
        foreach (Difficulty d in games.difficultyCollection)
        {
            Assert.True(d.fallingTimeDots > 0 && d.bonusStreak > 0);
            Assert.NotEmpty(d.Stages);
            // Only the first stage of a difficulty must hold a level, since a new player's save
            // opens the first level there.
            Assert.NotEmpty(d.Stages[0].Levels);
            foreach (Stage s in d.Stages)
            {
                Assert.True(stageIds.Add(s.id));
                foreach (Level l in s.Levels)
                {
                    Assert.True(levelIds.Add(l.id));
                    Assert.NotNull(save.GetSong(l.SongId));
                }
            }
        }
        // The first Easy level must use the demo song, and its catalogue entry must agree with the
        // constants in DemoSong; change both together.
        Song groove = save.GetSong(games.difficultyCollection[0].Stages[0].Levels[0].SongId)!;
        Assert.Equal((Velmora.Content.DemoSong.TITLE, Velmora.Content.DemoSong.MIDI_FILE_NAME, Velmora.Content.DemoSong.BACKING_CLIP,
                Velmora.Content.DemoSong.GUITAR_CLIP, Velmora.Content.DemoSong.NOTE_LONG_THRESHOLD),
            (groove.Title, groove.MidiFileName, groove.AudioFileName, groove.GuitarAudioFileName, groove.NoteLongThreshold));
        Assert.Equal(0, host.Log.Errors);
    }
}
