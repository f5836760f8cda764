/*
 * Drives the song screen by keys and taps to give the bass of an imported song another part, then
 * checks the label, the new render and the stored choice. The files are laid down before the
 * program starts; after that the test alternates between waiting for background work and stepping
 * frames, so that the screen can show what the work produced.
 */
using Velmora.GuitarGame.Import;
using Velmora.GuitarGame.Library;
using Velmora.Platform;
using Velmora.Tests.RhythmGame.Core;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Import;

/// <summary>The song screen, started as <c>velmora --scene SongListScene</c> starts it, with a MIDI file in the songs folder.</summary>
[Collection("Engine")]
public sealed class MySongListTests : IDisposable
{
    /// <summary>
    /// Null until the test starts the program itself, because its files must be in place first;
    /// Dispose therefore allows for a start that failed.
    /// </summary>
    TestHost? host;
    TestHost Host => host!;

    public void Dispose()
    {
        host?.Dispose();
        RhythmGameHost.ResetStatics();
    }

    [Fact]
    public void The_player_gives_the_bass_another_part_on_the_song_screen_and_it_is_kept()
    {
        host = TestHost.StartProgram(SongListScene.NAME, beforeStart: folder =>
        {
            string music = Path.Combine(folder, "overrides", "Audio", "Music");
            Directory.CreateDirectory(music);
            File.WriteAllBytes(Path.Combine(music, "Groove_Backing.wav"), DemoGuitarSceneTests.Wav(6.0, clickAtStart: false));
            File.WriteAllBytes(Path.Combine(music, "Groove_Guitar.wav"), DemoGuitarSceneTests.Wav(6.0, clickAtStart: false));
            string songs = Path.Combine(folder, MySongsFolder.FOLDER);
            Directory.CreateDirectory(songs);
            File.WriteAllBytes(Path.Combine(songs, "little.mid"), MySongsFolderTests.SmallSong());
        });
        // The first frames bring up the screen, the wait lets the folder finish reading the file,
        // and the later frames let the rows take over the result.
        Host.Step(2);
        MySongsFolder.Instance.WaitForWork();
        Host.Step(20);
        var screen = Object.FindObjectOfType<SongListScreen>()!;

        Host.TapKey(KeyCode.End);
        Assert.Equal("Little Song", screen.List!.Chosen!.Title);
        // Listed before it was read, the row now bears the title its file gives.
        SongRowButton row = Object.FindObjectsOfType<SongRowButton>().Single(b => b.rowIndex == screen.List!.Rows.Count - 1);
        Assert.Equal("Little Song", row.transform.Find("Title")!.GetComponent<TextRenderer>()!.text);
        Assert.Equal("Bass: Bass (channel 2)", Text("SongBass"));
        GameObject button = GameObject.Find("PartButton")!;
        Assert.True(button.activeInHierarchy);

        // The song has two parts to choose from, so one tap moves the bass from Bass to Keys.
        Host.Tap(button.GetComponent<BoxCollider2D>()!.bounds.center);
        Host.Step(2);

        var song = (MySong)screen.List!.Chosen!.Song;
        Assert.Equal("Keys (channel 1)", song.BassPart);
        Assert.Equal("Bass: Keys (channel 1)", Text("SongBass"));
        // Another part means another render, and the entry has to be ready again once that is
        // done.
        song.WaitForRender();
        Host.Step(20);
        Assert.True(screen.List!.Chosen!.IsReady);
        KeyValueStore.Save();
        // The choice is stored under the hash of the file, as track and channel counted from one:
        // Keys is the third track SmallSong makes, on channel 1.
        Assert.Equal("3:1", MySongChoices.Load().PartFor(song.Import!.Hash));
    }

    static string Text(string name) => GameObject.Find(name)!.GetComponent<TextRenderer>()!.text;
}
