/*
 * Checks practice speed from the typed percentage to the sound: parsing, whole songs played by a
 * simulated player, changes in the pause view and on the song screen, and the audio at the slower
 * tempo. Play runs a song to its end and returns the figures as a Run, so two speeds can be
 * compared side by side. The chosen speed is held in the static PracticeSpeed.Percent and takes
 * effect when the song scene starts. Recorded audio must keep its pitch when lengthened, while
 * generated songs are rendered again at the lower tempo.
 */
using Velmora.Content;

using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.Tests.Content;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>Practice at a slower speed as the program starts it (<c>--speed</c>), played at the keyboard.</summary>
[Collection("Engine")]
public sealed class PracticeSpeedTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// A null expectation means the text is refused: 45 is below the range, 77 is not a multiple of
    /// 5, and the last is no number. The problem text must then name the allowed range.
    /// </summary>
    [Theory]
    [InlineData("50", 50)]
    [InlineData("75%", 75)]
    [InlineData("100", 100)]
    [InlineData("45", null)]
    [InlineData("77", null)]
    [InlineData("fast", null)]
    public void A_speed_is_a_percentage_from_50_to_100_in_steps_of_5(string text, int? expected)
    {
        bool ok = PracticeSpeed.TryParse(text, out int value, out string? problem);
        Assert.Equal(expected is not null, ok);
        if (ok) Assert.Equal(expected, value);
        else Assert.Contains("50 to 100", problem);
    }

    sealed record Run(float TrackLength, float LastNote, int Hits, int Parts, int Misses, int Great, string Title, int BestScore);

    /// <summary>
    /// Plays the demo song to its end with every press late by the given seconds; a null speed
    /// starts the program without one. The values are copied into the record because the host is
    /// disposed on return.
    /// </summary>
    static Run Play(int? speed, double lateness)
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME, speed: speed);
        var player = new GamePlayer(host) { Lateness = lateness, PressBlind = true };
        player.PlayToTheEnd();
        GameModel m = GamePlayer.Model;
        // The perfect and new-record pop-ups come first, three seconds each.
        for (int i = 0; i < 480; i++) host.Step();
        string title = Object.FindObjectOfType<WinView>(true)!.titleLabel!.text;
        // A chord counts once per part, as each part is judged as a hit of its own. This makes
        // Parts comparable with the hit counters.
        return new Run(m.TrackLength, m.Notes[^1].EndTime, m.HitGoodCount, m.Notes.Sum(n => n is Chord c ? c.notesList.Count : 1), m.MissHitCount,
            m.HitQualityGreatCount, title, m.LevelModel.BestScore);
    }

    [Fact]
    public void At_half_speed_the_song_lasts_twice_as_long_is_judged_in_real_milliseconds_and_is_never_a_best()
    {
        Run full = Play(null, 0.08);
        Run half = Play(50, 0.08);
        output.WriteLine("100 %: " + full + "\n 50 %: " + half);

        Assert.Equal(2 * full.TrackLength, half.TrackLength, 0.01f);
        Assert.Equal(2 * full.LastNote, half.LastNote, 0.001f);
        // 80 ms late is a Great at any speed: the windows are real time.
        Assert.Equal(0, half.Misses);
        // Lateness must not be scaled with the song. Under the Precise limits 80 ms is a Great,
        // whereas halved to 40 ms it would be a Perfect and doubled to 160 ms an OK.
        Assert.Equal(half.Parts, half.Great);
        Assert.Equal("PRACTICE  ·  50 %", half.Title);
        Assert.Equal(WinView.COMPLETE, full.Title);
        Assert.True(full.BestScore > 0);
        Assert.Equal(0, half.BestScore);
    }

    [Fact]
    public void A_recorded_backing_played_at_half_speed_keeps_its_pitch()
    {
        using var game = new RhythmGameHost();
        float[] tone = TimeStretchTests.Tone(8.0);
        using (var stream = new MemoryStream())
        {
            WavWriter.Write(stream, new GeneratedClip("recorded", tone, 2, 48000));
            game.Override("Audio/Music/Groove_Backing.wav", stream.ToArray());
        }
        // Set before the scene is loaded, since the backing clip is already lengthened when the
        // controller is looked up.
        PracticeSpeed.Percent = 50;
        game.Host.LoadScene(DemoGuitarScene.NAME);
        AudioClip backing = Object.FindObjectOfType<GameController>()!.Source!.clip!;

        Assert.Equal(16.0, backing.length, 2);
        double at100 = PitchMeter.Measure(TimeStretchTests.Left(tone), 55, 48000, 3.0);
        // Second 6 of the lengthened clip is the same musical moment as second 3 of the source.
        double at50 = PitchMeter.Measure(TimeStretchTests.Left(backing.data), 55, 48000, 6.0);
        output.WriteLine("A1 of the recorded backing: " + at100.ToString("0.00") + " Hz at 100 %, " + at50.ToString("0.00") + " Hz at 50 %");
        // The difference in cents, 1200 to the octave. Merely playing the samples at half rate
        // would give about -1200.
        Assert.InRange(1200 * Math.Log2(at50 / at100), -5, 5);
    }

    [Fact]
    public void A_speed_chosen_in_the_pause_view_plays_the_song_from_its_start_at_that_speed()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(3.0);
        float full = GamePlayer.Model.TrackLength;
        host.TapKey(KeyCode.Escape);
        GameButton slower = Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "SlowerButton");
        // Calls the button's handlers directly; five steps of 5 lead from 100 to 75.
        for (int i = 0; i < 5; i++) foreach (Action click in slower.onClick) click();
        TextRenderer label = Object.FindObjectsOfType<TextRenderer>(true).Single(t => t.gameObject.name == "SpeedLabel");
        Assert.Equal("Speed 75 %", label.text);

        // Leaving the pause after a change of speed starts the song over, so the score is back at
        // 0 and the clock near zero once the game runs again.
        host.TapKey(KeyCode.Escape);
        Assert.Equal(0, GamePlayer.Model.Score);
        for (int i = 0; i < 300 && !GamePlayer.Controller.IsGameRun; i++) host.Step();
        Assert.True(GamePlayer.Controller.IsGameRun);
        Assert.Equal(75, GamePlayer.Controller.SpeedPercent);
        // The length grows by the inverse of the speed: 60 s would become 80 s at 75 %.
        Assert.Equal(full / 0.75f, GamePlayer.Model.TrackLength, 0.01f);
        Assert.True(GamePlayer.Controller.SongClock < 0.1);
    }
}

/// <summary>The song screen as a player with a game controller or the keyboard meets its practice speed.</summary>
[Collection("Engine")]
public sealed class SongScreenSpeedTests
{
    [Fact]
    public void The_song_screen_sets_the_speed_with_its_keys_and_button_and_the_d_pad_chooses_and_plays()
    {
        using TestHost host = TestHost.StartProgram(Velmora.GuitarGame.Library.SongListScene.NAME);
        host.Step(3);
        var screen = Object.FindObjectOfType<Velmora.GuitarGame.Library.SongListScreen>()!;
        var list = screen.List!;
        string first = list.Chosen!.Title;
        GameModel.DifficultyLevels difficulty = list.Difficulty;

        host.TapKey(KeyCode.PadDown);
        Assert.NotEqual(first, list.Chosen!.Title);
        host.TapKey(KeyCode.PadUp);
        Assert.Equal(first, list.Chosen!.Title);
        // From Hard the test goes left and from any other level right, so that the key has a level
        // to move to.
        host.TapKey(difficulty == GameModel.DifficultyLevels.Hard ? KeyCode.PadLeft : KeyCode.PadRight);
        Assert.NotEqual(difficulty, list.Difficulty);

        // Three steps down and one up: 100, 95, 90, 85, then 90. The button takes off another 5.
        for (int i = 0; i < 3; i++) host.TapKey(KeyCode.Minus);
        host.TapKey(KeyCode.Equals);
        Assert.Equal(90, PracticeSpeed.Percent);
        PracticeSpeedButton button = Object.FindObjectOfType<PracticeSpeedButton>()!;
        button.ButtonClick();
        Assert.Equal(85, PracticeSpeed.Percent);
        Assert.Equal("Speed 85 %", button.transform.Find("Label")!.GetComponent<TextRenderer>()!.text);

        host.TapKey(KeyCode.PadSouth);
        // Waits for the scene change for at most 120 steps, so a song that never starts fails at
        // the assertion below instead of looping forever.
        for (int i = 0; i < 120 && host.Engine.ActiveScene.name != DemoGuitarScene.NAME; i++) host.Step();
        host.Step(3);
        Assert.Equal(85, Object.FindObjectOfType<GameController>()!.SpeedPercent);
    }
}

/// <summary>A song the program makes, played slower: made again at the slower tempo, not stretched.</summary>
[Collection("Engine")]
public sealed class RenderedSpeedTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_shipped_song_at_half_speed_is_rendered_twice_as_long_with_its_bass_notes_at_their_pitch()
    {
        using var host = new TestHost();
        Velmora.Content.Songs.GeneratedSong made = Velmora.Content.Songs.ShippedSongs.All[0];
        var song = new Velmora.GuitarGame.Library.ShippedSong(Velmora.GuitarGame.GameManager.Instance.GameProgress.GetSong(made.Id)!);
        AudioClip full = song.LoadBass()!;

        AudioClip half = PracticeSpeed.AtSpeed(song, full, bass: true, 50)!;
        AudioClip band = PracticeSpeed.AtSpeed(song, song.LoadBacking(), bass: false, 50)!;

        Assert.EndsWith("@50", half.name);
        Assert.Equal(2 * (double)full.length, half.length, 2);
        Assert.Equal(2 * (double)full.length, band.length, 2);
        // The log entry tells a new rendering at the slower tempo apart from a stretched clip,
        // which could have the same length.
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("played at 50 % of its tempo"));
        // A note held long enough to measure at half speed: its pitch is the note's own.
        Velmora.Guitar.FingeredNote note = made.Fingering.Notes.First(n => n.Duration >= 0.75 && n.Time > 2);
        double[] x = Array.ConvertAll(half.data, v => (double)v);
        // The note starts at twice its written time in the slow clip, and the extra 0.1 s moves
        // the measurement past its onset: a note at 3 s is measured from 6.1 s.
        double hz = PitchMeter.Measure(x, NoteNames.Frequency(note.Midi), 48000, note.Time * 2 + 0.1);
        double cents = 1200 * Math.Log2(hz / NoteNames.Frequency(note.Midi));
        output.WriteLine("note " + note.Midi + " at " + note.Time + " s: " + hz.ToString("0.00") + " Hz at 50 %, " + cents.ToString("0.0") + " cents");
        Assert.InRange(cents, -15, 15);
    }
}
