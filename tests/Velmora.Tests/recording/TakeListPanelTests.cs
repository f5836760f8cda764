/*
 * Checks the path from the list of recorded takes into the rhythm game. The constructor writes
 * three takes to disk: a playable one, one without notes and one that is not MIDI. Two tests open
 * the splash scene and tap the panel's rows and buttons as a player would; the last builds charts
 * directly with TakeGame. The expected notes all follow from the phrase written in the
 * constructor.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.RhythmGame;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.Recording;

[Collection("Engine")]
public sealed class TakeListPanelTests : IDisposable
{
    /// <summary>
    /// The time in each name sets the expected order and the row's label.
    /// </summary>
    const string PHRASE = "take-2026-01-01_10-00-00", EMPTY = "take-2026-01-01_09-00-00", BROKEN = "take-2026-01-01_08-00-00";

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine is up before the take
    /// files are written.
    /// </summary>
    readonly RhythmGameHost game = new();
    TestHost Host => game.Host;

    public TakeListPanelTests()
    {
        // The menu's way into the game.
        Guitar.DemoSplashController.isBackToBaseScene = false;
        Directory.CreateDirectory(TakeFolder.Path);
        // Hits at 0.5 and 0.6 s, a chord at 1.0 s, a held note at 1.3 s and one more at 2.0 s.
        Assert.True(TakeRecorder.WriteMidi(TakeFolder.FileOf(PHRASE, TakeFolder.MIDI),
        [
            Note(3, 0, 0.5, 0.1), Note(2, 3, 0.6, 0.1), Note(1, 2, 1.0, 0.2), Note(0, 2, 1.0, 0.2), Note(3, 5, 1.3, 0.6), Note(2, 0, 2.0, 0.1),
        ]));
        // Three seconds of stereo silence at 48 kHz; the clip length checked later comes from
        // here.
        using (WavFileWriter wav = WavFileWriter.Create(TakeFolder.FileOf(PHRASE, TakeFolder.WAV))!) wav.Write(new float[48000 * 2 * 3]);
        // A valid file with no notes, which must give a different message from the unreadable one
        // below.
        Assert.True(TakeRecorder.WriteMidi(TakeFolder.FileOf(EMPTY, TakeFolder.MIDI), []));
        File.WriteAllBytes(TakeFolder.FileOf(BROKEN, TakeFolder.MIDI), "not a MIDI file"u8.ToArray());
    }

    public void Dispose()
    {
        // The flag is static and the back key sets it, so it would otherwise carry over into the
        // next test.
        Guitar.DemoSplashController.isBackToBaseScene = false;
        game.Dispose();
    }

    static TakeNote Note(int s, int fret, double start, double length) => new() { StringIndex = s, Fret = fret, StartSeconds = start, LengthSeconds = length };

    TakeListPanel OpenList()
    {
        Host.LoadScene(Guitar.DemoGuitarSplashScene.NAME);
        // The panel does not have to appear at once, so this waits up to 120 frames; the result is
        // null if it never does.
        for (int i = 0; i < 120 && Object.FindObjectOfType<TakeListPanel>() is null; i++) Host.Step();
        return Object.FindObjectOfType<TakeListPanel>()!;
    }

    [Fact]
    public void The_way_into_the_game_lists_the_takes_newest_first_and_says_why_one_cannot_be_played()
    {
        TakeListPanel panel = OpenList();
        Assert.NotNull(panel);
        // A second passes without input, to show that the list stays open and the splash does not
        // move on by itself.
        Host.Step(60);
        Assert.Equal("DemoGuitarSplash", Host.Engine.ActiveScene.name);
        Assert.Equal([PHRASE, EMPTY, BROKEN], panel.rows.Select(r => r.takeName).ToArray());
        Assert.Equal("2026-01-01 10:00:00", panel.rows[0].GetComponentInChildren<TextRenderer>()!.text);

        // Rows follow the order above: 1 is the empty take, 2 the broken one. Neither tap may
        // leave the scene.
        Host.Tap(panel.rows[1].transform.position);
        Assert.Equal(TakeGame.NO_NOTES, panel.message!.text);
        Host.Tap(panel.rows[2].transform.position);
        Assert.Equal(TakeGame.UNREADABLE, panel.message!.text);
        Assert.True(Host.Log.ContainsPart("Chart \"" + BROKEN + ".mid\" refused"));
        Host.Step(5);
        Assert.Equal("DemoGuitarSplash", Host.Engine.ActiveScene.name);

        // The back key leaves for the bass, through the splash's way back.
        Host.TapKey(KeyCode.Escape);
        Assert.True(Guitar.DemoSplashController.isBackToBaseScene);
        Assert.Null(Object.FindObjectOfType<TakeListPanel>());
    }

    [Fact]
    public void A_picked_take_is_played_on_its_chart_with_its_recording_as_the_guitar_track()
    {
        TakeListPanel panel = OpenList();
        // The level is picked first, because tapping a playable row starts the game.
        Host.Tap(panel.difficultyButtons[0].transform.position);
        Assert.Equal(GameModel.DifficultyLevels.Easy, panel.Difficulty);
        Host.Tap(panel.rows[0].transform.position);
        // Waits for the scene change, then gives the new scene three more frames before its
        // controller is read.
        for (int i = 0; i < 30 && Host.Engine.ActiveScene.name != "DemoGuitar"; i++) Host.Step();
        Host.Step(3);

        GameController controller = Object.FindObjectOfType<GameController>()!;
        List<Note> notes = controller.Model!.Notes;
        // Easy keeps a note half a second after the last one kept: 0.5, the chord at 1.0 and 2.0.
        Assert.Equal([0.5, 1.0, 2.0], notes.Select(n => Math.Round(n.hitSeconds, 3)).ToArray());
        Assert.Equal(3, notes[0].StringId);
        Assert.IsType<Velmora.GuitarGame.Game.Chord>(notes[1]);
        Assert.Equal(GameModel.DifficultyLevels.Easy, controller.Model.DifficultyLevel);
        Assert.Equal(PHRASE, controller.GuitarSource!.clip!.name);
        Assert.InRange(controller.GuitarSource.clip.length, 2.99f, 3.01f);
        Assert.Equal("SilentBacking", controller.Source!.clip!.name);
        // The silent backing must last at least as long as the three-second recording.
        Assert.True(controller.Source.clip.length >= 3f);
    }

    /// <summary>
    /// The gap is measured from the last note kept, not the last one played. Hard keeps all five.
    /// Normal drops 0.6, only 0.1 s after 0.5, but keeps 1.3, which is 0.3 s after 1.0. Easy drops
    /// 1.3 as well, and 2.0 stays because it is 1.0 s after 1.0.
    /// </summary>
    [Theory]
    [InlineData(GameModel.DifficultyLevels.Hard, new[] { 0.5, 0.6, 1.0, 1.3, 2.0 })]
    [InlineData(GameModel.DifficultyLevels.Normal, new[] { 0.5, 1.0, 1.3, 2.0 })]
    [InlineData(GameModel.DifficultyLevels.Easy, new[] { 0.5, 1.0, 2.0 })]
    public void Easier_levels_keep_the_notes_a_minimum_gap_apart(GameModel.DifficultyLevels difficulty, double[] hits)
    {
        List<Note> chart = new TakeGame(PHRASE, difficulty).BuildChart(1.3f, out string? problem);
        Assert.Null(problem);
        Assert.Equal(hits, chart.Select(n => Math.Round(n.hitSeconds, 3)).ToArray());
        // Indices run from 0 without holes, even where notes were dropped.
        Assert.Equal(Enumerable.Range(0, hits.Length).ToArray(), chart.Select(n => n.Index).ToArray());
    }
}
