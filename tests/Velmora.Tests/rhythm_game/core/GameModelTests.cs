/*
 * Checks the rules a GameModel keeps by itself: where its song and paths come from, which writes
 * raise events, and how hit rate, badges and progress are derived. Each test opens a
 * RhythmGameHost for its own duration and then writes properties directly, without a controller.
 * Several setters have side effects, so the order of the writes is part of what is tested.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;

namespace Velmora.Tests.RhythmGame.Core;

[Collection("Engine")]
public sealed class GameModelTests
{
    /// <summary>
    /// Passes the song in directly, so these tests do not depend on the contents of the catalogue.
    /// </summary>
    static GameModel NewModel() => new(new Level { id = 1, SongId = 1 }, new Song { id = 1, MidiFileName = "Charts/X_", AudioFileName = "X_Backing", GuitarAudioFileName = "X_Guitar" });

    [Fact]
    public void A_model_of_a_catalogue_level_takes_its_song_and_resource_paths_from_the_save_game()
    {
        using var host = new RhythmGameHost();
        Level level = GameManager.Instance.GameProgress.GetLevel(2)!;

        var model = new GameModel(level);

        Assert.Same(level, model.LevelModel);
        Assert.Equal("Velmora Groove", model.SongModel!.Title);
        // The path ends in an underscore because it is only a prefix: the caller appends a suffix
        // such as "medium.mid" to choose the chart.
        Assert.Equal("Audio/Charts/Groove_", model.midiFilePath);
        Assert.Equal("Audio/Music/Groove_Backing", model.audioClipFilePath);
        Assert.Equal("Audio/Music/Groove_Guitar", model.guitarAudioClipFilePath);
        Assert.Equal(GameModel.GameStates.Pause, model.GameState);
        Assert.Equal(1, model.ScorePowerUpMultiplier);
        Assert.Equal(0, model.ScoreBonusMultiplier);
        Assert.Equal(4, model.GuitarStingsCount);
    }

    [Fact]
    public void The_state_event_is_raised_only_for_a_new_state_but_the_score_event_on_every_write()
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        int states = 0, scores = 0;
        model.OnGameStateChange += () => states++;
        model.OnScoreChange += () => scores++;

        // The model already starts in Pause, so this write is no change. Of the three state writes
        // only the first Run raises the event, whereas writing the score 0 over 0 raises its event
        // both times.
        model.GameState = GameModel.GameStates.Pause;
        model.GameState = GameModel.GameStates.Run;
        model.GameState = GameModel.GameStates.Run;
        model.Score = 0;
        model.Score = 0;

        Assert.Equal(1, states);
        Assert.Equal(2, scores);
    }

    [Theory]
    [InlineData(GameModel.DifficultyLevels.Easy, 10)]
    [InlineData(GameModel.DifficultyLevels.Normal, 20)]
    [InlineData(GameModel.DifficultyLevels.Hard, 50)]
    [InlineData((GameModel.DifficultyLevels)7, 33)]
    public void The_difficulty_sets_the_bonus_combo_score(GameModel.DifficultyLevels difficulty, int bonus)
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        // Set before the difficulty, whose setter overwrites it for the three known levels. The
        // undefined value 7 leaves the 33 in place.
        model.BonusComboScore = 33;
        model.DifficultyLevel = difficulty;
        Assert.Equal(difficulty, model.DifficultyLevel);
        Assert.Equal(bonus, model.BonusComboScore);
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(3, 4, 0.75f)]
    [InlineData(9, 10, 0.9f)]
    [InlineData(5, 0, 0f)]
    public void The_hit_total_recomputes_the_hit_rate(int good, int total, float rate)
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        int events = 0;
        model.OnHitRateChange += () => events++;
        // This write neither recomputes the rate nor raises the event. The total must come second,
        // as its setter does the division, and a total of 0 gives rate 0 instead of dividing.
        model.HitGoodCount = good;
        model.HitTotalCount = total;
        Assert.Equal(rate, model.HitRate);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4999999f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.7499999f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(0.8999999f, 2)]
    [InlineData(0.9f, 3)]
    [InlineData(1f, 3)]
    public void Badges_follow_the_hit_rate(float rate, int stars)
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        model.HitRate = rate;
        // A limit belongs to the higher count: 0.5, 0.75 and 0.9 already earn the first, second
        // and third badge.
        Assert.Equal(stars, model.GetCurrentStarsNo());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9999995f, true)]
    [InlineData(0.999f, false)]
    [InlineData(0f, false)]
    public void A_game_is_perfect_when_its_hit_rate_is_one(float rate, bool perfect)
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        model.HitRate = rate;
        // The comparison has a small tolerance, so 0.9999995 still passes for 1 while 0.999 does
        // not.
        Assert.Equal(perfect, model.IsPerfect);
    }

    [Fact]
    public void The_song_clock_moves_the_progress_and_the_frame_step_is_announced()
    {
        using var host = new RhythmGameHost();
        GameModel model = NewModel();
        model.TrackLength = 120f;
        int progressEvents = 0;
        float announced = -1;
        model.OnProgressChange += () => progressEvents++;
        GameModel.OnDeltaTimeChange += v => announced = v;

        // 30 of 120 seconds gives 0.25. The length was written before the handler was attached, so
        // the single counted event comes from this write.
        model.TrackTime = 30.0;
        GameModel.DeltaTime = 0.016f;

        Assert.Equal(0.25f, model.Progress);
        Assert.Equal(1, progressEvents);
        Assert.Equal(0.016f, announced);
    }
}
