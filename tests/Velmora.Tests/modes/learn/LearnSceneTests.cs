using Velmora.Guitar;
using Velmora.Guitar.Learn;
using Velmora.Platform;
using Velmora.Recording;
using Velmora.Tests.RhythmGame;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.Modes.Learn;

/// <summary>Learn mode started as <c>--scene LearnScene --song NAME</c> starts it, played by the mouse, the keys and by itself.</summary>
[Collection("Engine")]
public sealed class LearnSceneTests : IDisposable
{
    const string TAKE = "take-2026-01-01_10-00-00";
    const string TITLE = "2026-01-01 10:00:00";

    public void Dispose() => RhythmGameHost.ResetStatics();

    /// <summary>A short take: the open E at 1 s, A2 on the A string at 2 s, then E1 + B1 together at 3 s (held).</summary>
    static void WriteTake(string data)
    {
        string takes = Path.Combine(data, TakeFolder.FOLDER);
        Directory.CreateDirectory(takes);
        Assert.True(TakeRecorder.WriteMidi(Path.Combine(takes, TAKE + TakeFolder.MIDI),
        [
            new TakeNote { StringIndex = 3, Fret = 0, StartSeconds = 1.0, LengthSeconds = 0.3 },
            new TakeNote { StringIndex = 2, Fret = 2, StartSeconds = 2.0, LengthSeconds = 0.3 },
            new TakeNote { StringIndex = 3, Fret = 0, StartSeconds = 3.0, LengthSeconds = 1.0 },
            new TakeNote { StringIndex = 2, Fret = 2, StartSeconds = 3.0, LengthSeconds = 1.0 },
        ]));
    }

    static LearnController Controller() => Object.FindObjectOfType<LearnController>()!;

    static void StepUntil(TestHost host, LearnController c, double clock)
    {
        for (int i = 0; i < 2000 && c.Clock < clock; i++) host.Step();
    }

    [Fact]
    public void Each_note_rides_its_string_and_reaches_its_fret_at_its_time()
    {
        using TestHost host = TestHost.StartProgram(LearnScene.NAME, beforeStart: WriteTake, song: TITLE);
        host.Step();
        LearnController c = Controller();
        Assert.NotNull(c.Session);
        SoloModeStringsTouch strings = c.strings!;
        FingeredNote a2 = c.Session!.Part.Notes[1];

        StepUntil(host, c, a2.Time - 0.5);
        Vector3 coming = c.noteViews!.ViewOf(1)!.transform.position;
        Assert.True(coming.x > strings.FretCentreX(2) + 0.5f, "still up the string, towards the bridge");
        Assert.Equal(strings.PointOn(2, coming.x).y, coming.y, 3);
        Assert.Equal(strings.FretCentreX(2) + 0.5f * c.noteViews.Speed, coming.x, 0.1f);

        StepUntil(host, c, a2.Time);
        Vector3 arrived = c.noteViews.ViewOf(1)!.transform.position;
        Assert.Equal(strings.FretCentreX(2), arrived.x, 3);
        // The chord's two notes come together, on their two strings.
        Vector3 e = c.noteViews.ViewOf(2)!.transform.position, b = c.noteViews.ViewOf(3)!.transform.position;
        Assert.Equal(e.x - strings.FretCentreX(0), b.x - strings.FretCentreX(2), 3);
    }

    [Fact]
    public void Touches_on_the_strings_are_judged_right_or_wrong_and_the_result_names_the_bar()
    {
        using TestHost host = TestHost.StartProgram(LearnScene.NAME, beforeStart: WriteTake, song: TITLE);
        host.Step();
        LearnController c = Controller();
        SoloModeStringsTouch strings = c.strings!;

        StepUntil(host, c, 0.98);
        host.Tap(strings.KeyPoint(3, 0));
        // The A string a fret too high: played, but wrong.
        StepUntil(host, c, 1.99);
        host.Tap(strings.KeyPoint(2, 3));
        StepUntil(host, c, 5.5);

        LearnSession s = c.Session!;
        Assert.Equal((1, 2, 1), (s.Hits, s.Misses, s.WrongFrets));
        Assert.Contains("Hits 1 of 4   Misses 2   Wrong frets 1", c.resultText!.text);
        // At the take's 120 BPM a bar is 2 s: the wrong A is in bar 2, the missed chord in bar 2 as well.
        Assert.Contains("Most went wrong in bar 2 (3)", c.resultText.text);
        Assert.True(c.resultPanel!.activeSelf);
    }

    [Fact]
    public void In_wait_mode_the_song_stops_at_a_note_until_it_is_played_and_autoplay_plays_it_all()
    {
        using TestHost host = TestHost.StartProgram(LearnScene.NAME, beforeStart: WriteTake, song: TITLE);
        host.Step();
        LearnController c = Controller();
        host.Platform.QueueKey(KeyCode.LeftControl, true);
        host.TapKey(KeyCode.W);
        host.Platform.QueueKey(KeyCode.LeftControl, false);
        Assert.True(LearnScene.Wait);

        host.StepSeconds(6f);
        Assert.Equal(1.0, c.Clock, 6);
        Assert.Equal(LearnOutcome.Pending, c.Session!.Outcome(0));

        // Played long after its time, the note is a hit and the song goes on to the next.
        host.Tap(c.strings!.KeyPoint(3, 0));
        host.StepSeconds(2f);
        Assert.Equal(LearnOutcome.Hit, c.Session.Outcome(0));
        Assert.Equal(2.0, c.Clock, 6);

        c.Autoplay = true;
        host.StepSeconds(4f);
        Assert.True(c.Session.Finished);
        Assert.Equal((4, 0, 0), (c.Session.Hits, c.Session.Misses, c.Session.WrongFrets));
    }

    [Fact]
    public void A_shipped_song_plays_by_itself_over_its_backing_with_every_note_hit()
    {
        using TestHost host = TestHost.StartProgram(LearnScene.NAME, autoplay: true, song: "Slow Tide");
        host.Step();
        LearnController c = Controller();
        Assert.True(c.Autoplay);
        // A few bars of the song: the bass comes in at its third bar.
        host.StepSeconds(14f);
        LearnSession s = c.Session!;
        Assert.True(s.Hits >= 8, "hits: " + s.Hits);
        Assert.Equal(0, s.Misses + s.WrongFrets);
        // The clock is the backing's: it runs with the song, and the backing sounds in the mix.
        Assert.InRange(c.Clock, 11.5, 12.1);
        float[] mix = host.Audio.Captured.ToArray();
        Assert.Contains(mix, v => Math.Abs(v) > 0.01f);
    }

    [Fact]
    public void A_loop_set_with_the_brackets_judges_the_same_notes_again_each_pass()
    {
        using TestHost host = TestHost.StartProgram(LearnScene.NAME, autoplay: true, song: "Slow Tide");
        host.Step();
        LearnController c = Controller();
        var played = new List<(int String, int Fret, double Clock)>();
        c.strings!.Played += r => played.Add((r.StringIndex, r.FretIndex, c.Clock));

        StepUntil(host, c, 7.0);
        host.TapKey(KeyCode.LeftBracket);
        double start = c.Loop.Start;
        StepUntil(host, c, 9.0);
        host.TapKey(KeyCode.RightBracket);
        Assert.True(c.Loop.IsSet);
        (int first, int last) = c.Loop.Section(c.Session!);
        int notes = last - first + 1;
        Assert.True(notes >= 2, "notes in the section: " + notes);

        for (int i = 0; i < 3000 && c.Loop.Passes.Count < 2; i++) host.Step();
        Assert.Equal([new LearnLoop.Pass(1, notes, 0, 0), new LearnLoop.Pass(2, notes, 0, 0)], c.Loop.Passes);
        // Back a bar before the start: the clock and the backing with it.
        Assert.InRange(c.Clock, start - 3.3, start - 3.1);
        Assert.Contains("pass 3", c.statusText!.text);
        // Each of the section's notes was played again at its time, once per pass.
        foreach (FingeredNote n in c.Session!.Part.Notes.GetRange(first, notes))
            Assert.True(played.Count(p => p.String == n.String && p.Fret == n.Fret && Math.Abs(p.Clock - n.Time) < 0.05) >= 3, "note at " + n.Time);

        host.Platform.QueueKey(KeyCode.LeftControl, true);
        host.TapKey(KeyCode.Backspace);
        host.Platform.QueueKey(KeyCode.LeftControl, false);
        Assert.False(c.Loop.IsSet);
        Assert.Equal(LearnScene.NAME, host.Engine.ActiveScene.name);
    }

    [Fact]
    public void The_song_screen_learns_the_chosen_song_and_backspace_comes_back_to_it()
    {
        using TestHost host = TestHost.StartProgram(GuitarGame.Library.SongListScene.NAME);
        host.Step(2);
        host.Tap(GameObject.Find("LearnButton")!.transform.position);
        for (int i = 0; i < 600 && host.Engine.ActiveScene.name != LearnScene.NAME; i++) host.Step();
        Assert.Equal(LearnScene.NAME, host.Engine.ActiveScene.name);
        host.Step(2);
        Assert.Equal("Velmora Groove", Controller().Session!.Part.Title);

        host.TapKey(KeyCode.Backspace);
        for (int i = 0; i < 600 && host.Engine.ActiveScene.name != GuitarGame.Library.SongListScene.NAME; i++) host.Step();
        Assert.Equal(GuitarGame.Library.SongListScene.NAME, host.Engine.ActiveScene.name);
    }
}
