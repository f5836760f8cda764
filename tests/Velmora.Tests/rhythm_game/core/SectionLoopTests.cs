/*
 * Plays the demo song in a TestHost and loops a section of it by the bracket keys, by a direct
 * SetLoop call and by a touch drag along the LoopBar. A GamePlayer presses the notes and moves the
 * frames on; the tests then read the loop's bounds, clock and finished passes from the controller,
 * and the hits from the model. Both are reached through static members, so the tests sit in one
 * xUnit collection, whose tests run one after another.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>A section loop set at the keyboard while the shipped song plays, as the program starts it.</summary>
[Collection("Engine")]
public sealed class SectionLoopTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static GameController Controller => GamePlayer.Controller;

    [Fact]
    public void A_loop_set_with_the_brackets_repeats_its_notes_after_a_bar_and_scores_each_pass_apart_until_cleared()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        List<Note> chart = GamePlayer.Model.Notes;
        // Both edges stand 0.3 s outside entries 10 and 20, so a key handled a frame late still
        // leaves those entries inside the loop.
        double from = chart[10].EndTime - 0.3, to = chart[20].EndTime + 0.3;
        player.PlayUntil(from);
        host.TapKey(KeyCode.LeftBracket);
        player.PlayUntil(to);
        host.TapKey(KeyCode.RightBracket);

        Assert.True(Controller.IsLooping);
        double start = Controller.LoopStart, end = Controller.LoopEnd;
        // Back a bar before the section's start, which the count-in counts down.
        Assert.InRange(Controller.SongClock, start - Controller.BarSeconds - 0.05, start - Controller.BarSeconds + 0.05);
        // Counted from the bounds the controller settled on, not from the times asked for. A chord
        // adds each of its notes, as hits are counted by part: a chord of three adds 3.
        int inSection = chart.Where(n => n.EndTime >= start && n.EndTime <= end).Sum(n => n is Chord c ? c.notesList.Count : 1);
        Assert.True(inSection >= 10);

        double latest = 0;
        // Passes are awaited one at a time so that PlayNotes can change between them. The cap of
        // 3600 frames keeps a pass that never finishes from hanging the test.
        for (int i = 0; i < 60 * 60 && Controller.LoopPasses.Count < 1; i++) { player.Frame(); latest = Math.Max(latest, Controller.SongClock); }
        // The player lets the second pass go by.
        player.PlayNotes = false;
        for (int i = 0; i < 60 * 60 && Controller.LoopPasses.Count < 2; i++) { player.Frame(); latest = Math.Max(latest, Controller.SongClock); }
        player.PlayNotes = true;
        for (int i = 0; i < 60 * 60 && Controller.LoopPasses.Count < 3; i++) { player.Frame(); latest = Math.Max(latest, Controller.SongClock); }

        foreach (GameController.LoopPass p in Controller.LoopPasses) output.WriteLine(p.ToString());
        Assert.True(latest < end + 0.3, "the song never went on past the loop's end");
        GameController.LoopPass first = Controller.LoopPasses[0], second = Controller.LoopPasses[1], third = Controller.LoopPasses[2];
        Assert.Equal((inSection, 0), (first.Hits, first.Misses));
        Assert.Equal(0, second.Hits);
        Assert.True(second.Misses > 0);
        // Compared by value with only the number replaced, so anything carried over from the
        // missed second pass would show here.
        Assert.Equal(first with { Number = 3 }, third);

        host.TapKey(KeyCode.Backspace);
        Assert.False(Controller.IsLooping);
        player.PlayToTheEnd();
        // Clearing the loop does not make the game count again: once looped, it stays practice to
        // its end and leaves the best score at 0.
        Assert.False(Controller.RecordsProgress);
        for (int i = 0; i < 480; i++) host.Step();
        Assert.Equal("PRACTICE  ·  LOOP", Object.FindObjectOfType<WinView>(true)!.titleLabel!.text);
        Assert.Equal(0, GamePlayer.Model.LevelModel.BestScore);
    }

    [Fact]
    public void R_while_looping_starts_the_pass_again()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        List<Note> chart = GamePlayer.Model.Notes;
        player.PlayUntil(chart[20].EndTime + 0.3);
        Controller.SetLoop(chart[10].EndTime - 0.3, chart[20].EndTime + 0.3);
        player.PlayUntil(chart[14].EndTime + 0.1);
        // Without a hit before R, the zero checked after it would prove nothing.
        Assert.True(GamePlayer.Model.HitGoodCount > 0);

        host.TapKey(KeyCode.R);

        Assert.True(Controller.IsLooping);
        Assert.Equal(0, GamePlayer.Model.HitGoodCount);
        Assert.True(Controller.SongClock < Controller.LoopStart);
        // The pass cut short by R is dropped, not recorded as a finished one.
        Assert.Empty(Controller.LoopPasses);
    }

    [Fact]
    public void A_drag_along_the_progress_bar_sets_the_loop_over_the_section_dragged()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(2.0);
        var bar = Object.FindObjectOfType<Velmora.GuitarGame.UI.LoopBar>()!;
        Assert.True(Physics2D.TryGetScreenRect(bar.GetComponent<BoxCollider2D>()!, out Rect r));
        float length = GamePlayer.Model.TrackLength;

        host.TouchScreen(0, new Vector2(r.x + 0.2f * r.width, r.y + r.height * 0.5f), TouchPhase.Began);
        host.TouchScreen(0, new Vector2(r.x + 0.25f * r.width, r.y + r.height * 0.5f), TouchPhase.Moved);
        host.TouchScreen(0, new Vector2(r.x + 0.3f * r.width, r.y + r.height * 0.5f), TouchPhase.Ended);

        Assert.True(Controller.IsLooping);
        // Fractions of the bar's width become the same fractions of the track: on a song of 100 s
        // this drag gives a loop from 20 s to 30 s.
        Assert.Equal(0.2 * length, Controller.LoopStart, 0.05);
        Assert.Equal(0.3 * length, Controller.LoopEnd, 0.05);
        Assert.InRange(Controller.SongClock, Controller.LoopStart - Controller.BarSeconds - 0.05, Controller.LoopStart);
        Assert.StartsWith("LOOP ", bar.label!.text);
    }
}
