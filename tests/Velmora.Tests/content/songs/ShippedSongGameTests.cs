/*
 * Plays the shortest shipped song through the real game scene with autoplay on, then compares the
 * finished model with the song it came from. The game model is set on the manager before the scene
 * loads, and the host is then stepped frame by frame until the model reports a win or a limit runs
 * out. Autoplay is a static switch, so Dispose turns it off again before the next test of the
 * process can meet it.
 */
using Velmora.Content.Songs;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;
using Velmora.Tests.RhythmGame;
using Chord = Velmora.GuitarGame.Game.Chord;
using GameManager = Velmora.GuitarGame.GameManager;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.Content.Songs;

/// <summary>A shipped song played in the game from its catalogue level, as the song list starts it.</summary>
[Collection("Engine")]
public sealed class ShippedSongGameTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    const float DT = 1f / 60f;
    readonly RhythmGameHost game = new();

    public void Dispose()
    {
        GameAutoPlayer.Enabled = false;
        game.Dispose();
    }

    [Fact]
    public void The_shortest_song_is_won_on_hard_by_autoplay_with_every_note_over_its_own_band_and_bass()
    {
        GeneratedSong song = ShippedSongs.All.MinBy(s => s.LengthSeconds)!;
        // A shipped song's level id is its song id plus 300, so song 2 is level 302; the assertion
        // on SongId catches a mapping that has drifted.
        Level level = GameManager.Instance.GameProgress.GetLevel(300 + song.Id)!;
        Assert.Equal(song.Id, level.SongId);
        GameManager.Instance.currentGameModel = GameManager.Instance.InitGameModel(level);

        GameAutoPlayer.Enabled = true;
        game.Host.LoadScene("DemoGuitar");
        var controller = Object.FindObjectOfType<GameController>()!;
        // Thirty seconds more than the song, counted in frames of 1/60 s: a 90 s song gives (90 +
        // 30) * 60 = 7200 steps. A game that is not won ends the loop here and fails on its state
        // instead of hanging.
        int limit = (int)((song.LengthSeconds + 30) * 60);
        for (int i = 0; i < limit && controller.Model?.GameState != GameModel.GameStates.GameWin; i++) game.Host.Step(1, DT);

        GameModel model = controller.Model!;
        output.WriteLine(song.Title + ": " + model.HitQualityPerfectCount + " perfect, " + model.MissHitCount + " missed, score " + model.Score);
        Assert.Equal(GameModel.GameStates.GameWin, model.GameState);
        Assert.Equal(song.Id, model.SongModel!.id);
        Assert.Equal(0, model.MissHitCount);
        // A Chord is one entry of Notes but holds several notes, so its parts are counted: two
        // single notes and a chord of three make 5.
        Assert.Equal(song.Charts.Notes(GameModel.DifficultyLevels.Hard).Count, model.Notes.Sum(n => n is Chord c ? c.notesList.Count : 1));
        Assert.Equal(model.Notes.Sum(n => n is Chord c ? c.notesList.Count : 1), model.HitQualityPerfectCount);
        // The song's own backing set the clock, not a silent one as long as the chart.
        Assert.Equal(song.LengthSeconds, model.TrackLength, 1);
        Assert.Equal(song.BackgroundAtlas, Object.FindObjectOfType<BackgroundController>()!.LoadedAtlas);
    }
}
