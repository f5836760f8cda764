using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The shipped game as the program starts it (<c>--scene DemoGuitar</c>), played at the keyboard.</summary>
[Collection("Engine")]
public sealed class ShippedGameTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static GameModel Model => GamePlayer.Model;

    /// <summary>Chord parts counted one by one: the hits a game without a miss counts.</summary>
    static int Parts(GameModel model) => model.Notes.Sum(n => n is Chord c ? c.notesList.Count : 1);

    /// <summary>What an earlier run left in the data folder: a calibration of the player's lateness.</summary>
    static Action<string> Calibrated(double lateMs) => folder =>
    {
        KeyValueStore.UseFolder(folder);
        new Velmora.Guitar.InputCalibration().SetOffset(lateMs, 5, 16);
        KeyValueStore.WaitForWrites();
    };

    /// <summary>Plays a whole game at the keyboard, pressing each note <paramref name="lateness"/> seconds late.</summary>
    int PlayedScore(double lateness, double calibratedMs)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, beforeStart: Calibrated(calibratedMs));
        var player = new GamePlayer(host) { Lateness = lateness, PressBlind = true };
        player.PlayToTheEnd();
        int parts = Parts(Model);
        output.WriteLine("late " + lateness * 1000 + " ms, calibrated " + calibratedMs + " ms: score " + Model.Score + ", hits " + Model.HitGoodCount + " of " + parts
            + ", misses " + Model.MissHitCount + ", perfect " + Model.HitQualityPerfectCount);
        Assert.Equal(0, Model.MissHitCount);
        Assert.Equal(parts, Model.HitQualityPerfectCount);
        return Model.Score;
    }

    [Theory]
    [InlineData(80)]
    [InlineData(-40)]
    public void A_calibrated_player_who_presses_as_late_as_measured_plays_as_one_on_time(double calibratedMs)
    {
        int onTime = PlayedScore(0, 0);
        // Hits, misses and the ticks of held long notes are all judged on the calibrated clock.
        Assert.Equal(onTime, PlayedScore(calibratedMs / 1000, calibratedMs));
    }

    [Fact]
    public void A_long_note_let_go_during_the_pause_is_not_held_after_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(0.1);
        NoteLong note = Model.Notes.OfType<NoteLong>().MaxBy(n => n.NoteLength)!;
        output.WriteLine("held " + note.NoteLength + " s from " + note.EndTime);
        Assert.True(note.NoteLength > 0.8f);
        player.PlayUntil(note.EndTime + 0.2);
        GuitarJudge judge = GamePlayer.Guitar.Judge;
        Assert.True(judge.IsButtonDown(note.StringId));

        host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, Model.GameState);
        player.LetGo(note.StringId);
        host.StepSeconds(1f);
        host.TapKey(KeyCode.Escape);
        for (int i = 0; i < 600 && !GamePlayer.Controller.IsGameRun; i++) host.Step();
        int score = Model.Score;

        // Play goes on with nothing pressed: the let-go note scores no more ticks.
        host.StepSeconds(1f);
        Assert.False(judge.IsButtonDown(note.StringId));
        Assert.Equal(score, Model.Score);
    }

    [Fact]
    public void An_autoplayed_game_with_the_power_ups_used_never_presses_a_note_clear_way_took()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, autoplay: true);
        var player = new GamePlayer(host) { PlayNotes = false, UsePowerUps = true };
        player.PlayToTheEnd();
        var clears = player.Used.Where(u => u.Type == GameModel.PowerUpType.ClearWay).ToList();
        Assert.NotEmpty(clears);
        Assert.All(clears, c => Assert.True(c.HitsAfter > c.HitsBefore));
        Assert.Equal(0, Model.MissHitCount);
        Assert.Equal(Parts(Model), Model.HitGoodCount);
    }
}
