/*
 * Plays complete games without a scene by feeding timed inputs to a judge. The constructor loads
 * the medium chart into the model and connects the judge's callbacks to a GameController, which
 * keeps the score in that model. Replay then merges note appearances and inputs into one timeline,
 * and GameWin closes the game. The tests compare the model's counts, the level's record and the
 * stored save with figures worked out from the chart.
 */
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>Whole games replayed as input lists against the demo song's chart: the judgement and the scoring, no scene.</summary>
[Collection("Engine")]
public sealed class ChartReplayTests : IDisposable
{
    readonly RhythmGameHost host = new();
    readonly GameModel model;
    readonly GameController controller;
    readonly GuitarJudge judge = new();
    readonly Note.NoteIntAction onStreak;

    public ChartReplayTests()
    {
        model = GameManager.Instance.LoadSampleGameModel()!;
        model.Notes = new MidiController().GetMidiData(model.midiFilePath + "medium.mid", model.SongModel!.NoteLongThreshold, GameModel.FALLING_TIME_DOTS);
        model.ScoreBonusMultiplier = 1;
        controller = new GameObject("GameController").AddComponent<GameController>();
        controller.SetGameModel(model);
        // The judge only reports through these callbacks. Without them the model's counters would
        // stay at zero, whatever is played.
        judge.OnHit = controller.OnHit;
        judge.OnSlideScore = controller.OnAddSlideScore;
        judge.OnTouchMiss = controller.OnTouchMissHit;
        judge.OnNoteMiss = controller.OnNoteMissHit;
        onStreak = controller.OnStreak;
        Note.OnStreak += onStreak;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Spawns each entry when the clock reaches its appearance and feeds the inputs in time order, to the song's end.</summary>
    void Replay(IReadOnlyList<GameInput> inputs, double end)
    {
        List<Note> chart = model.Notes;
        int spawn = 0, next = 0;
        while (true)
        {
            // MaxValue marks a list that has run out, so the other list is always earlier. The
            // loop ends when both are exhausted.
            double spawnAt = spawn < chart.Count ? chart[spawn].StartTime - GameModel.VISUAL_DELAY : double.MaxValue;
            double inputAt = next < inputs.Count ? inputs[next].time : double.MaxValue;
            if (spawnAt == double.MaxValue && inputAt == double.MaxValue) break;
            // On a tie the note goes first, so that an input at the very moment of an appearance
            // finds it already in the judge.
            if (spawnAt <= inputAt)
            {
                judge.Advance(spawnAt);
                judge.AddNote(chart[spawn++], spawnAt);
            }
            else judge.Apply(inputs[next++]);
        }
        // No input follows the last one, so the judge is moved to the end to settle notes still
        // waiting or held.
        judge.Advance(end);
    }

    /// <summary>
    /// A chord is one chart entry but scores one hit for each of its notes.
    /// </summary>
    int Parts(Note n) => n is Chord c ? c.notesList.Count : 1;

    [Fact]
    public void A_perfect_replay_of_the_medium_chart_scores_every_note_perfect_and_records_the_won_game()
    {
        List<Note> chart = model.Notes;
        int parts = chart.Sum(Parts);
        Assert.True(chart.Count > 100);

        // EndTime is the moment of the hit, so the length is added to get past the last tone, plus
        // one second of margin.
        Replay(GameAutoPlayer.PerfectInputs(chart), chart[^1].EndTime + chart[^1].NoteLength + 1);
        controller.GameWin();

        Assert.Equal(parts, model.HitQualityPerfectCount);
        Assert.Equal(0, model.MissHitCount);
        Assert.Equal(1f, model.HitRate);
        Assert.True(model.IsPerfect);
        Assert.Equal(GameModel.GameStates.GameWin, model.GameState);
        Level level = model.LevelModel;
        Assert.Equal(3, level.Stars);
        Assert.Equal(model.Score, level.BestScore);
        Assert.Equal(parts, level.BestHitPerfect);
        Assert.True(level.IsPerfect);
        string stored = KeyValueStore.GetString(GameManager.SAVE_KEY) ?? "";
        Assert.Contains("<BestScore>" + model.Score + "</BestScore>", stored);
    }

    [Fact]
    public void Missing_every_third_note_gives_the_hit_rate_and_stars_the_rules_predict()
    {
        List<Note> chart = model.Notes;
        // Drops the entries at index 2, 5, 8 and so on.
        var played = chart.Where((n, i) => i % 3 != 2).ToList();
        int hits = played.Sum(Parts);
        // A skipped chord counts as one miss, while a played chord counts all its parts as hits.
        // With ten single notes, three are skipped and the rate is 7 / 10 = 0.7, which gives one
        // star.
        int misses = chart.Count - played.Count;
        float expected = (float)hits / (hits + misses);

        Replay(GameAutoPlayer.PerfectInputs(played), chart[^1].EndTime + chart[^1].NoteLength + 1);
        controller.GameWin();

        Assert.Equal(misses, model.MissHitCount);
        Assert.Equal(hits, model.HitGoodCount);
        Assert.Equal(expected, model.HitRate, 1e-6f);
        int stars = expected >= 0.9f ? 3 : expected >= 0.75f ? 2 : expected >= 0.5f ? 1 : 0;
        Assert.Equal(stars, model.GetCurrentStarsNo());
        Assert.Equal(stars, model.LevelModel.Stars);
        Assert.False(model.LevelModel.IsPerfect);
    }
}
