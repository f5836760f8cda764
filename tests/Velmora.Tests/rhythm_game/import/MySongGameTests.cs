using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;
using Velmora.GuitarGame.Library;
using Velmora.Platform;
using GameManager = Velmora.GuitarGame.GameManager;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Import;

/// <summary>A MIDI file of the player's played through the library's one road into the game.</summary>
[Collection("Engine")]
public sealed class MySongGameTests : IDisposable
{
    const float DT = 1f / 60f;
    readonly RhythmGameHost game = new();
    TestHost Host => game.Host;

    public void Dispose()
    {
        GameAutoPlayer.Enabled = false;
        game.Dispose();
    }

    /// <summary>A song may start on its first beat: it is then played after a bar of silence, so that note is seen coming too.</summary>
    [Theory]
    [InlineData(GameModel.DifficultyLevels.Easy, 0.5)]
    [InlineData(GameModel.DifficultyLevels.Hard, 0.5)]
    [InlineData(GameModel.DifficultyLevels.Hard, 0.0)]
    public void A_song_from_the_songs_folder_is_listed_and_won_with_every_note_by_autoplay(GameModel.DifficultyLevels difficulty, double start)
    {
        string dir = Path.Combine(Host.DataFolder, MySongsFolder.FOLDER);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "little.mid"), MySongsFolderTests.SmallSong(start: start));
        MySongsFolder.Instance.Songs();
        MySongsFolder.Instance.WaitForWork();

        var library = new SongLibrary(GameManager.Instance.GameProgress);
        SongEntry entry = Assert.Single(library.Section(SongOrigin.MySong));
        Assert.Equal("Little Song", entry.Title);
        Assert.True(entry.IsReady);
        Assert.NotNull(GameManager.Instance.PlaySong(entry, difficulty));

        GameAutoPlayer.Enabled = true;
        Host.LoadScene("DemoGuitar");
        var controller = Object.FindObjectOfType<GameController>()!;
        for (int i = 0; i < 60 * 40 && controller.Model?.GameState != GameModel.GameStates.GameWin; i++) Host.Step(1, DT);

        GameModel model = controller.Model!;
        Assert.Equal(GameModel.GameStates.GameWin, model.GameState);
        Assert.Equal(0, model.MissHitCount);
        Assert.Equal(1f, model.HitRate);
        Assert.Equal(((MySong)entry.Song).ChartNotes(difficulty), model.HitQualityPerfectCount);
        Assert.Contains(Host.Log.Entries, e => e.Message == "Playing \"Little Song\": " + model.Notes.Count + " notes at " + difficulty + ".");
        // The song's own two tracks played, not a silent clock.
        Assert.Equal(model.TrackLength, ((MySong)entry.Song).Length, 1);
    }
}
