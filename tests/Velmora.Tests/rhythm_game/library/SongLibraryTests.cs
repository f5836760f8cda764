/*
 * Tests the song library, which merges catalogue songs with songs from other sources, and the way
 * GameManager.PlaySong takes an entry into the game. The fake song and source supply entries with
 * chosen charts, problems and progress. Playing tests choose a song first, then load the scene,
 * read the GameModel from its controller and save a result through the manager. A second class
 * walks the unlocking of levels in the catalogue by saving made-up results without playing.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;
using GameManager = Velmora.GuitarGame.GameManager;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Library;

/// <summary>The library as the song screen and the command line read it, and the one road from an entry into the game.</summary>
[Collection("Engine")]
public sealed class SongLibraryTests : IDisposable
{
    readonly RhythmGameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A song of a source outside the catalogue, with what a test wants of it.</summary>
    sealed class FakeSong(string key, SongOrigin origin = SongOrigin.MySong) : ILibrarySong
    {
        /// <summary>
        /// The key identifies the song and has to stay the same between library instances, as its
        /// records are looked up again by a later one.
        /// </summary>
        public string Key => key;
        public string Title { get; init; } = "";
        public SongOrigin Origin => origin;
        public double Tempo { get; init; } = 90;
        public float Length { get; init; } = 60f;
        public string BassPart { get; init; } = "Fretless (channel 2)";
        /// <summary>
        /// A text here makes the song unplayable and is the reason shown in the log; null means
        /// there is nothing wrong.
        /// </summary>
        public string? Problem { get; init; }
        /// <summary>
        /// 1 means fully prepared; anything less, such as 0.4, keeps the entry from being ready.
        /// </summary>
        public float Progress { get; init; } = 1f;
        public float NoteLongThreshold => 0.5f;
        public Dictionary<GameModel.DifficultyLevels, byte[]> Charts { get; } = new();
        public AudioClip? Backing { get; init; }
        /// <summary>
        /// A difficulty for which the test put in no chart gives null, not an exception.
        /// </summary>
        public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) => Charts.GetValueOrDefault(difficulty);
        public AudioClip? LoadBacking() => Backing;
        /// <summary>
        /// A song need not bring a bass track: null is allowed, and the game then goes by the
        /// backing.
        /// </summary>
        public AudioClip? LoadBass() => null;
    }

    /// <summary>
    /// Hands out the same song objects on each call, so a test can check by reference which song
    /// the game received.
    /// </summary>
    sealed class FakeSource(params ILibrarySong[] songs) : ISongSource
    {
        public SongOrigin Origin => SongOrigin.MySong;
        public IReadOnlyList<ILibrarySong> Songs() => songs;
    }

    /// <summary>
    /// Short names for the difficulties, which the assertions below repeat many times.
    /// </summary>
    static GameModel.DifficultyLevels E => GameModel.DifficultyLevels.Easy;
    static GameModel.DifficultyLevels N => GameModel.DifficultyLevels.Normal;
    static GameModel.DifficultyLevels H => GameModel.DifficultyLevels.Hard;

    [Fact]
    public void The_catalogue_songs_come_in_level_order_with_their_locks_bests_and_how_to_open_them()
    {
        game.UseCatalogue();
        SaveGame save = GameManager.Instance.GameProgress;
        // In this catalogue the hundreds of a level id stand for the difficulty and the rest for
        // the song: 201 is "One" on Normal, and 302 is "Two" on Hard.
        save.GetLevel(201)!.BestScore = 4200;
        save.GetLevel(201)!.Stars = 2;

        // The empty list of sources leaves the catalogue songs alone in the library.
        var library = new SongLibrary(save, []);

        Assert.Equal(["One", "Two", "Three"], library.Entries.Select(e => e.Title));
        SongEntry one = library.Entries[0], two = library.Entries[1];
        Assert.True(one.IsPlayable(E) && one.IsPlayable(N) && one.IsPlayable(H));
        Assert.Equal((4200, 2), (one.BestScore(N), one.Stars(N)));
        // Bests are kept per difficulty, so the Normal score must not show on Easy.
        Assert.Equal(0, one.BestScore(E));
        Assert.True(two.IsLocked(E));
        // The hint names the song before this one, at the same difficulty; an open level has none.
        Assert.Equal("Earn a star on \"One\" (Easy)", two.UnlockHint(E));
        Assert.Null(one.UnlockHint(E));
        Assert.Same(save.GetLevel(302), two.LevelFor(H));
    }

    [Fact]
    public void Stored_progress_of_todays_save_keeps_its_bests_in_the_new_catalogue()
    {
        // The stored text must be in place before GameProgress is first asked for, since that is
        // where the save is loaded.
        KeyValueStore.SetString(GameManager.SAVE_KEY, File.ReadAllText(RhythmGameHost.Fixture("SaveGame_today.xml")));

        SaveGame save = GameManager.Instance.GameProgress;

        Assert.Equal((1840, 2, 57, 0.82f), (save.GetLevel(1)!.BestScore, save.GetLevel(1)!.Stars, save.GetLevel(1)!.BestCombo, save.GetLevel(1)!.BestHitRate));
        Assert.Equal((2210, 3), (save.GetLevel(3)!.BestScore, save.GetLevel(3)!.Stars));
        Assert.True(save.GetSong(1)!.is3Badges);
        Assert.False(save.isClearWayOn);
        // The timing comes from the new catalogue, the demo song is still its first level.
        Assert.Equal(1.3f, save.GetDifficulty(N)!.fallingTimeDots);
        Assert.Equal(1, save.gameData!.difficultyCollection[0].Stages[0].Levels[0].id);
        // The title is found regardless of case. Its Easy and Hard bests are those of levels 1 and
        // 3 checked above, and Normal has none.
        SongEntry groove = new SongLibrary(save, []).Find("velmora groove")!;
        Assert.Equal((1840, 0, 2210), (groove.BestScore(E), groove.BestScore(N), groove.BestScore(H)));
    }

    [Fact]
    public void Levels_of_songs_still_to_come_are_left_out_with_one_warning()
    {
        game.UseCatalogue();
        // Renumbering song 3 to 33 leaves level 3 of each difficulty pointing at a song that is
        // not there.
        game.Override("XmlData/SongsData.xml", File.ReadAllText(RhythmGameHost.Fixture("SongsData.xml")).Replace("<Song id=\"3\">", "<Song id=\"33\">"));

        SaveGame save = GameManager.Instance.GameProgress;

        Assert.Null(save.GetLevel(103));
        Assert.Null(save.GetLevel(203));
        Assert.Null(save.GetStage(21));
        Assert.NotNull(save.GetLevel(102));
        // The three skipped levels are gathered into a single warning, so a catalogue with many
        // gaps does not flood the log.
        Assert.Equal(1, game.Log.Warnings);
        Assert.True(game.Log.Warning("Levels skipped, their songs are not in the song catalogue: 103 (song 3), 203 (song 3), 303 (song 3)"));
    }

    [Fact]
    public void A_song_that_cannot_be_played_or_is_still_being_prepared_is_listed_but_not_started()
    {
        game.UseCatalogue();
        // The two songs cover the two ways of not being ready: one has a problem, the other is
        // prepared only to 40 %.
        var broken = new FakeSong("broken.mid") { Title = "broken.mid", Problem = "larger than 8 MB" };
        var preparing = new FakeSong("long.mid") { Title = "long.mid", Progress = 0.4f };
        var library = new SongLibrary(GameManager.Instance.GameProgress, [new FakeSource(broken, preparing)]);

        List<SongEntry> mine = library.Section(SongOrigin.MySong);

        Assert.Equal(["broken.mid", "long.mid"], mine.Select(e => e.Title));
        Assert.False(mine[0].IsReady || mine[1].IsReady);
        // Locked and ready are separate: a song with a problem is not locked, it just cannot be
        // started.
        Assert.False(mine[0].IsLocked(N));
        Assert.Null(GameManager.Instance.PlaySong(mine[0], N));
        Assert.True(game.Log.Warning("\"broken.mid\" cannot be played yet: larger than 8 MB"));
        Assert.Null(GameManager.Instance.PlaySong(mine[1], N));
        // A refused start must also leave no half-made game behind that a scene could pick up.
        Assert.Null(GameManager.Instance.currentGameModel);
    }

    [Fact]
    public void A_locked_level_is_not_started()
    {
        game.UseCatalogue();
        SongEntry two = new SongLibrary(GameManager.Instance.GameProgress, []).Entries[1];

        // A refusal returns null and logs the unlock hint, so the player learns what to do.
        Assert.Null(GameManager.Instance.PlaySong(two, E));
        Assert.True(game.Log.Warning("\"Two\" is locked at Easy: Earn a star on \"One\" (Easy)"));
    }

    [Theory]
    [InlineData(GameModel.DifficultyLevels.Easy, 1, 101)]
    [InlineData(GameModel.DifficultyLevels.Normal, 2, 201)]
    [InlineData(GameModel.DifficultyLevels.Hard, 3, 301)]
    public void The_difficulty_chosen_picks_the_chart_and_the_game_is_filed_under_it(GameModel.DifficultyLevels difficulty, int notes, int levelId)
    {
        game.UseCatalogue();
        // One, two and three notes: the number in the loaded model tells which chart file was
        // read. Easy, Normal and Hard map to the light, medium and hard files.
        game.Override("Audio/Charts/One_light.mid", MidiBytes.Notes((48, 2.0, 2.1)).Build());
        game.Override("Audio/Charts/One_medium.mid", MidiBytes.Notes((48, 2.0, 2.1), (49, 2.5, 2.6)).Build());
        game.Override("Audio/Charts/One_hard.mid", MidiBytes.Notes((48, 2.0, 2.1), (49, 2.5, 2.6), (50, 3.0, 3.1)).Build());
        GameManager manager = GameManager.Instance;
        SongEntry one = new SongLibrary(manager.GameProgress, []).Find("One")!;

        // The choice is made before the scene loads, because the controller takes up the chosen
        // game when it starts.
        manager.PlaySong(one, difficulty);
        game.Host.LoadScene("DemoGuitar");
        GameModel model = Object.FindObjectOfType<GameController>()!.Model!;

        Assert.Equal(notes, model.Notes.Count);
        Assert.Equal(difficulty, model.DifficultyLevel);
        Assert.Equal("Docks - " + difficulty + "\nCity 1", Object.FindObjectOfType<GameView>()!.levelText!.text);
        // Score and hit rate are set by hand, so the saving can be tested without playing the
        // chart through.
        model.Score = 500;
        model.HitRate = 0.8f;
        manager.SaveGameProgressForGame(model);
        // Checking all three levels also catches a score that is filed under the right difficulty
        // and a wrong one as well.
        foreach (int id in new[] { 101, 201, 301 })
            Assert.Equal(id == levelId ? 500 : 0, manager.GameProgress.GetLevel(id)!.BestScore);
    }

    [Fact]
    public void A_song_of_a_source_plays_its_own_chart_and_backing_and_records_nothing()
    {
        game.UseCatalogue();
        // 48000 × 5 samples of one channel at 48,000 a second last 5 s, and the track length below
        // must come from this clip, not from the song's Length of 60.
        var backing = new AudioClip("MyBacking", new float[48000 * 5], 1, 48000);
        var song = new FakeSong("night-drive.mid") { Title = "Night Drive", Backing = backing };
        song.Charts[H] = MidiBytes.Notes((40, 2.0, 2.1), (41, 2.5, 2.6), (42, 3.0, 3.1), (43, 3.5, 3.6)).Build();
        GameManager manager = GameManager.Instance;
        // The search text matches the title without regard to case; the key has a hyphen and an
        // extension.
        SongEntry entry = new SongLibrary(manager.GameProgress, [new FakeSource(song)]).Find("night drive")!;
        // The total is taken before the game, so the test can show that a result of 900 adds
        // nothing to the save's own score.
        int before = manager.GameProgress.GetTotalScore();

        manager.PlaySong(entry, H);
        game.Host.LoadScene("DemoGuitar");
        GameController controller = Object.FindObjectOfType<GameController>()!;
        GameModel model = controller.Model!;

        Assert.Same(song, model.LibrarySong);
        Assert.Equal(4, model.Notes.Count);
        Assert.Equal(5f, model.TrackLength, 2);
        Assert.Equal("Night Drive - Hard\nMy songs", Object.FindObjectOfType<GameView>()!.levelText!.text);
        model.Score = 900;
        model.HitRate = 1f;
        manager.SaveGameProgressForGame(model);
        Assert.Equal(before, manager.GameProgress.GetTotalScore());
        // The song stands in no stage of the catalogue, so no next level follows it.
        Assert.Null(manager.GameProgress.GetNextLevel(model.LevelModel));
        // Its records are kept beside the save, per difficulty, and only a better game replaces them.
        model.Score = 400;
        manager.SaveGameProgressForGame(model);
        SongEntry again = new SongLibrary(manager.GameProgress, [new FakeSource(song)]).Find("night drive")!;
        // The 400 did not replace the 900, a full hit rate is worth three stars, and Normal, which
        // was not played, stays at 0.
        Assert.Equal((900, 3, 0), (again.BestScore(H), again.Stars(H), again.BestScore(N)));
        // True for Normal as well, where no game was played: it does not tell whether a record
        // exists.
        Assert.True(again.IsRecorded(N));
    }
}

/// <summary>The shipped catalogue's progression as a player walks it.</summary>
[Collection("Engine")]
public sealed class ShippedProgressionTests : IDisposable
{
    readonly RhythmGameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Saves a result for a level without playing it. The score stays at 1000 and the hit rate
    /// decides the stars, and with them what opens.
    /// </summary>
    static void Win(GameManager manager, Level level, float hitRate)
    {
        var model = manager.InitGameModel(level)!;
        model.Score = 1000;
        model.HitRate = hitRate;
        manager.SaveGameProgressForGame(model);
    }

    [Fact]
    public void The_demo_song_is_first_stars_open_the_next_song_across_stages_and_a_harder_win_opens_the_same_song_below()
    {
        // No test catalogue is set up here, so a change to the catalogue's order or stages can
        // break this test.
        GameManager manager = GameManager.Instance;
        SaveGame save = manager.GameProgress;
        var library = new SongLibrary(save, []);
        Assert.Equal("Velmora Groove", library.Entries[0].Title);
        Difficulty easy = save.GetDifficulty(GameModel.DifficultyLevels.Easy)!;
        Assert.True(easy.Stages.Count >= 2, "the catalogue has more than one stage");
        Level first = easy.Stages[0].Levels[0];
        Level second = easy.Stages[0].Levels[1];
        Assert.False(second.IsUnlock);

        // Below half the notes, nothing opens; with a star the next song does, and "Next level" plays it.
        Win(manager, first, 0.4f);
        Assert.False(second.IsUnlock);
        // Exactly half the notes is enough for the first star: the limit belongs to the winning
        // side.
        Win(manager, first, 0.5f);
        Assert.True(second.IsUnlock);
        Assert.Same(second, save.GetNextLevel(first));

        // The last song of a stage opens the next stage.
        Level lastOfStage = easy.Stages[0].Levels[^1];
        // The levels between the second and the last are not won first; the last one's result
        // alone opens the next stage.
        Win(manager, lastOfStage, 0.9f);
        Assert.True(easy.Stages[1].IsUnlock && easy.Stages[1].Levels[0].IsUnlock);
        // The index counts from zero, so 1 is the second stage, which has become the current one.
        Assert.Equal(1, save.currentStageIndex);

        // A win on Hard opens the song after it on Hard and at the same place on Easy and Normal.
        Difficulty hard = save.GetDifficulty(GameModel.DifficultyLevels.Hard)!, normal = save.GetDifficulty(GameModel.DifficultyLevels.Normal)!;
        // Neither Hard nor Normal has been won before this, so Normal's second level can only have
        // been opened by the Hard win.
        Win(manager, hard.Stages[0].Levels[0], 0.8f);
        Assert.True(hard.Stages[0].Levels[1].IsUnlock && normal.Stages[0].Levels[1].IsUnlock);
        Assert.Equal(hard.Stages[0].Levels[1].SongId, normal.Stages[0].Levels[1].SongId);
        // The song is looked up by the id from the Easy list and gives the Hard score, so both
        // levels belong to one library entry.
        Assert.Equal(1000, new SongLibrary(save, []).ForSong(first.SongId)!.BestScore(GameModel.DifficultyLevels.Hard));
    }
}
