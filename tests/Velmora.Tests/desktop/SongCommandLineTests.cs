/*
 * Runs the songs listing and the game start from --song against a temporary data folder, and
 * checks that the two agree. The listing test fills the folder with a take and two MIDI files and
 * reads the printed table row by row. The start tests bring up a TestHost on the folder first,
 * then call GameStart.OpenFirstScene and step a few frames before they look up the GameController
 * and its model. SongsCommand.Notes links the two sides: its count is compared with the printed
 * table and with the notes of the running game.
 */
using Velmora.Desktop;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.RhythmGame;
using GameManager = Velmora.GuitarGame.GameManager;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.Desktop;

/// <summary><c>--song</c> and <c>--difficulty</c> starting the game, and <c>velmora songs</c> printing the library.</summary>
[Collection("Engine")]
public sealed class SongCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives every case a
    /// folder of its own and no take or song leaks from one into the next.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-songs-" + Guid.NewGuid().ToString("N"));

    public SongCommandLineTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// TakeGame.Pending and the game's statics outlive a test instance, so they are cleared here
    /// before the next test in the collection starts.
    /// </summary>
    public void Dispose()
    {
        TakeGame.Pending = null;
        RhythmGameHost.ResetStatics();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes two notes, the last from 1.0 s to 1.1 s, which is why the listing shows the length
    /// 0:01 and 2 notes in each difficulty column.
    /// </summary>
    void WriteTake(string name)
    {
        string takes = Path.Combine(folder, TakeFolder.FOLDER);
        Directory.CreateDirectory(takes);
        Assert.True(TakeRecorder.WriteMidi(Path.Combine(takes, name + TakeFolder.MIDI),
            [new TakeNote { StringIndex = 3, Fret = 0, StartSeconds = 0.5, LengthSeconds = 0.1 }, new TakeNote { StringIndex = 2, Fret = 2, StartSeconds = 1.0, LengthSeconds = 0.1 }]));
    }

    /// <summary>
    /// Pairs a playable chart with a file that has a MIDI name but plain text inside, so one
    /// listing shows both outcomes.
    /// </summary>
    void WriteMySongs()
    {
        string songs = Path.Combine(folder, "songs");
        Directory.CreateDirectory(songs);
        File.Copy(RhythmGameHost.Fixture("Chart_small.mid"), Path.Combine(songs, "small.mid"));
        File.WriteAllText(Path.Combine(songs, "junk.mid"), "not a MIDI file");
    }

    [Fact]
    public void Songs_prints_every_song_with_its_source_length_tempo_bass_and_chart_notes()
    {
        WriteTake("take-2026-01-01_10-00-00");
        WriteMySongs();
        var output = new StringWriter();

        Assert.Equal(0, SongsCommand.Run(folder, output, new StringWriter()));

        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^Title +Source +Length +Tempo +Bass +Easy +Normal +Hard$", lines[0]);
        Assert.Matches(@"^Velmora Groove +shipped +1:40 +100 +the song's bass line +\d+ +\d+ +\d+$", lines[1]);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^2026-01-01 10:00:00 +take +0:01 +- +the take +2 +2 +2$"));
        // The small chart starts within its first 2 s, so a bar of silence is put before it.
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Chart +my song +0:08 +120 +\S.* +\d+ +\d+ +6$"));
        // An unreadable file still gets a row with the reason, and the command as a whole still
        // returns 0.
        Assert.Contains(lines, l => l.StartsWith("junk ") && l.Contains("cannot be played: "));
        // The hard chart of the shipped song is the one the game plays.
        int hard = int.Parse(lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[^1]);
        var groove = new ShippedSong(new Velmora.GuitarGame.SaveData.Song { MidiFileName = Velmora.Content.DemoSong.MIDI_FILE_NAME, NoteLongThreshold = 0.75f });
        using var host = new TestHost();
        Assert.Equal(hard.ToString(), SongsCommand.Notes(groove, GameModel.DifficultyLevels.Hard));
    }

    /// <summary>
    /// The lower-case title shows that songs are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("slow tide", GameModel.DifficultyLevels.Easy)]
    [InlineData("Velmora Groove", GameModel.DifficultyLevels.Hard)]
    public void A_song_named_on_the_command_line_starts_the_game_on_it_at_that_difficulty(string name, GameModel.DifficultyLevels difficulty)
    {
        using var host = new TestHost(dataFolder: folder);
        var error = new StringWriter();

        Assert.True(GameStart.OpenFirstScene(new LaunchOptions { Song = name, Difficulty = difficulty, Headless = true }, error), error.ToString());
        host.Step(3);

        Assert.Equal(DemoGuitarScene.NAME, host.Engine.ActiveScene.name);
        GameModel model = Object.FindObjectOfType<GameController>()!.Model!;
        Assert.Equal(difficulty, model.DifficultyLevel);
        Assert.Equal(name, model.LibrarySong!.Title, ignoreCase: true);
        // A chord counts as the number of notes it holds: a chord of three and a single note make
        // 4, the way the listing counts them.
        Assert.Equal(SongsCommand.Notes(model.LibrarySong, difficulty), model.Notes.Sum(n => n is Velmora.GuitarGame.Game.Chord c ? c.notesList.Count : 1).ToString());
    }

    /// <summary>
    /// Here --song holds a path instead of a title. The file lies outside the data folder, yet it
    /// gets the origin MySong, and no level follows it.
    /// </summary>
    [Fact]
    public void A_midi_file_named_on_the_command_line_is_played_as_a_song_of_the_players()
    {
        using var host = new TestHost(dataFolder: folder);
        var error = new StringWriter();

        Assert.True(GameStart.OpenFirstScene(new LaunchOptions { Song = RhythmGameHost.Fixture("Chart_small.mid"), Difficulty = GameModel.DifficultyLevels.Hard, Headless = true }, error), error.ToString());
        host.Step(3);

        GameModel model = Object.FindObjectOfType<GameController>()!.Model!;
        Assert.Equal(SongOrigin.MySong, model.LibrarySong!.Origin);
        Assert.NotEmpty(model.Notes);
        Assert.Null(GameManager.Instance.GameProgress.GetNextLevel(model.LevelModel));
    }

    [Fact]
    public void An_unknown_song_is_refused_with_the_songs_there_are()
    {
        using var host = new TestHost(dataFolder: folder);
        var error = new StringWriter();

        // The refusal is a false return with the message on the writer, not an exception, and it
        // lists the titles that can be asked for.
        Assert.False(GameStart.OpenFirstScene(new LaunchOptions { Song = "No Such Song", Headless = true }, error));

        Assert.StartsWith("velmora: no song \"No Such Song\" in the library (songs: Velmora Groove, ", error.ToString());
    }
}
