/*
 * Starts the whole program in a test host, one scene per test, and drives it with keys and drags
 * while time is stepped by hand. Results are read from outside where possible: the captured audio
 * mix, the active scene's name, the text on screen and the saved file. A sound test lets the start
 * settle, clears the capture, acts, steps on and then measures, because Peak covers all that was
 * captured since the last clear. NotesPlayedBy listens to a static event to tell which notes were
 * asked for.
 */
using Velmora.Guitar;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

/// <summary>
/// Every scene started as <c>velmora --scene NAME</c> starts it, and its main action done as a player does it,
/// end to end: what these tests see is what the program shows.
/// </summary>
[Collection("Engine")]
public sealed class SceneStartTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The loudest sample of the mix heard since the capture was last cleared.</summary>
    static float Peak(TestHost host)
    {
        // Only the first channel is measured. An empty capture gives 0, which the sound tests
        // report as silence.
        float[] mix = host.Audio.CapturedChannel(0);
        float peak = 0f;
        for (int i = 0; i < mix.Length; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        return peak;
    }

    /// <summary>Lets the start settle: the first launch's tutorial and a rating question lie over a screen and are closed as a player would.</summary>
    static void Settle(TestHost host)
    {
        // The first second gives the overlays time to appear, since one that is not open yet
        // cannot be closed. The longer wait afterwards lets the closing and any start-up sound run
        // out before a test measures.
        host.StepSeconds(1f);
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        RateUsPopUp.Current?.Close();
        host.StepSeconds(2.5f);
    }

    [Fact]
    public void Solo_mode_a_key_sounds_its_string_in_the_mix()
    {
        using TestHost host = TestHost.StartProgram(SoloModeScene.NAME);
        Settle(host);
        Assert.Equal(SoloModeScene.NAME, SceneManager.GetActiveScene().name);
        host.Audio.ClearCapture();
        host.StepSeconds(0.5f);
        float quiet = Peak(host);

        host.Audio.ClearCapture();
        host.TapKey(KeyCode.Alpha1);
        host.StepSeconds(0.5f);
        float note = Peak(host);
        output.WriteLine("before " + quiet + ", with the note " + note);
        // Silence is checked first, so the note's peak cannot come from a sound already running.
        // The two limits lie a factor of 50 apart: under 0.001 before, over 0.05 after.
        Assert.True(quiet < 1e-3f, "the screen is not silent before the key: " + quiet);
        Assert.True(note > 0.05f, "no note in the mix: " + note);
    }

    /// <summary>Every note the chord player was asked for while <paramref name="act"/> ran, as (string, fret).</summary>
    static List<(int String, int Fret)> NotesPlayedBy(Action act)
    {
        var played = new List<(int, int)>();
        ChordsModeController.PlayStringAction record = (_, fret) => played.Add((fret.StringIndex, fret.FretIndex));
        ChordsModeController.OnPlayString += record;
        // The event is static and outlives the test, so the handler is removed even if the action
        // throws; otherwise later tests would go on filling this list.
        try { act(); }
        finally { ChordsModeController.OnPlayString -= record; }
        return played;
    }

    [Fact]
    public void Chord_mode_a_drag_across_the_strings_strums_the_chord_in_the_mix()
    {
        using TestHost host = TestHost.StartProgram(ChordModeScene.NAME);
        Settle(host);
        var controller = Velmora.Platform.Object.FindObjectOfType<ChordsModeController>()!;
        GuitarString[] strings = controller.Strings;
        host.Audio.ClearCapture();

        List<(int String, int Fret)> played = NotesPlayedBy(() =>
        {
            // The drag starts 0.3 beyond the first string and ends 0.3 beyond the last, each
            // measured from the string's rest height at that x, so the path crosses all the
            // strings.
            Vector2 top = new(-2f, strings[0].RestY(-2f) + 0.3f), bottom = new(-1f, strings[^1].RestY(-1f) - 0.3f);
            host.Drag(top, bottom, 8);
            host.StepSeconds(0.5f);
        });
        output.WriteLine(string.Join(" ", played));
        // Exactly one note per string, in the order crossed: a string that sounds twice or is
        // skipped fails as well as a wrong order.
        Assert.Equal([0, 1, 2, 3], played.Select(p => p.String));
        Assert.True(Peak(host) > 0.05f, "the strum is not in the mix");
    }

    [Fact]
    public void Riff_player_a_riff_toggle_plays_its_riff_on_in_the_mix()
    {
        using TestHost host = TestHost.StartProgram(RiffPlayerScene.NAME);
        Settle(host);
        host.Audio.ClearCapture();
        List<(int String, int Fret)> played = NotesPlayedBy(() =>
        {
            host.TapKey(KeyCode.Alpha1);
            host.StepSeconds(4f);
        });
        output.WriteLine(played.Count + " notes: " + string.Join(" ", played));
        // One key press must bring at least four notes, which tells a riff playing on from a
        // single note triggered by the key.
        Assert.True(played.Count >= 4, "the riff did not play on: " + played.Count + " notes");
        Assert.True(Peak(host) > 0.05f, "the riff is not in the mix");
    }

    [Fact]
    public void The_metronome_key_starts_clicks_at_the_tempo_in_the_mix()
    {
        using TestHost host = TestHost.StartProgram(ChordModeScene.NAME);
        Settle(host);
        int tempo = GameManager.Instance!.Settings.GetIntValue(Settings.SettingsValuesNames.Tempo);
        host.Audio.ClearCapture();
        host.TapKey(KeyCode.M);
        host.StepSeconds(4f);
        List<(long sample, float peak)> clicks = Velmora.Tests.Metronome.MetronomeRig.Onsets(host.Audio);
        output.WriteLine(tempo + " BPM: " + string.Join(" ", clicks.Select(c => c.sample)));
        Assert.True(clicks.Count >= 4, "too few clicks: " + clicks.Count);
        // One beat in samples: at 48000 Hz and 120 BPM it is 48000 * 60 / 120 = 24000. One sample
        // either way is allowed, as a beat need not be a whole number of samples. The loop starts
        // at the third click, so the interval between the first two is not compared.
        long gap = (long)Math.Round(host.Audio.SampleRate * 60.0 / tempo);
        for (int i = 2; i < clicks.Count; i++) Assert.InRange(clicks[i].sample - clicks[i - 1].sample, gap - 1, gap + 1);
    }

    [Fact]
    public void The_plain_start_shows_the_splash_with_its_jingle_and_goes_on_to_the_bass()
    {
        using TestHost host = TestHost.StartProgram(null);
        Assert.Equal(SplashScreenScene.NAME, SceneManager.GetActiveScene().name);
        host.StepSeconds(3f);
        Assert.True(Peak(host) > 0.05f, "no jingle");
        // Which mode follows the splash is left open; any of the three bass screens is accepted.
        Assert.Contains(SceneManager.GetActiveScene().name, new[] { SoloModeScene.NAME, ChordModeScene.NAME, RiffPlayerScene.NAME });
    }

    [Theory]
    [InlineData(CreditsScene.NAME, "Velmora Bass")]
    [InlineData(MoreAppsScene.NAME, "Other instruments from the makers of Velmora Bass")]
    public void A_side_screen_opens_with_its_text_and_the_back_key_leaves_it_for_the_bass(string scene, string text)
    {
        using TestHost host = TestHost.StartProgram(scene);
        host.StepSeconds(1f);
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        // The texts of all renderers are joined, so the expected words may stand in any one of
        // them.
        string all = string.Join("\n", Velmora.Platform.Object.FindObjectsOfType<TextRenderer>().Select(t => t.text));
        output.WriteLine(all);
        Assert.Contains(text, all);
        host.TapKey(KeyCode.Escape);
        host.StepSeconds(1f);
        Assert.Contains(SceneManager.GetActiveScene().name, new[] { SoloModeScene.NAME, ChordModeScene.NAME, RiffPlayerScene.NAME });
    }

    [Fact]
    public void The_game_splash_opens_the_song_list_and_Enter_there_the_rhythm_game()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarSplashScene.NAME);
        Assert.Equal(DemoGuitarSplashScene.NAME, SceneManager.GetActiveScene().name);
        host.StepSeconds(3f);
        Assert.Equal(Velmora.GuitarGame.Library.SongListScene.NAME, SceneManager.GetActiveScene().name);
        host.TapKey(KeyCode.Return);
        // Two frames are enough for the scene to change, so the check sees the game scene as it
        // opens.
        host.Step(2);
        Assert.Equal(Velmora.GuitarGame.Game.DemoGuitarScene.NAME, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_song_list_started_by_name_goes_back_to_the_last_mode_without_a_warning()
    {
        using TestHost host = TestHost.StartProgram(Velmora.GuitarGame.Library.SongListScene.NAME);
        host.StepSeconds(0.5f);
        host.TapKey(KeyCode.Escape);
        host.StepSeconds(3f);
        // With no earlier mode to return to, the list falls back to the riff player.
        Assert.Equal("RiffPlayerScene", SceneManager.GetActiveScene().name);
        // No mode was open before: that is no fault of a stored name.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info && e.Message.StartsWith("Scene to return to", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rhythm_game_played_through_with_every_power_up_used_is_won_and_saved()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new Velmora.Tests.RhythmGame.GamePlayer(host) { UsePowerUps = true };
        player.PlayToTheEnd();
        GameModel model = Velmora.Tests.RhythmGame.GamePlayer.Model;
        // Chords are counted by their notes, because the hit count and the presses below are
        // compared per note.
        int parts = model.Notes.Sum(n => n is Velmora.GuitarGame.Game.Chord c ? c.notesList.Count : 1);
        output.WriteLine("score " + model.Score + ", hits " + model.HitGoodCount + "/" + model.HitTotalCount + " of " + parts + ", pressed " + player.Presses);
        foreach (var use in player.Used) output.WriteLine(use.ToString() + " after " + use.HitsAfter + " sound " + use.Sound);

        // Slow time: after its second of change the song itself runs at six tenths, then at full speed again.
        var slow = player.Used.First(u => u.Type == GameModel.PowerUpType.SlowTime);
        // The power-up's use is recorded on the song's clock, but the windows below are in real
        // time, which runs apart from that clock while time is slowed.
        double slowAt = player.RealTimeAt(slow.Clock);
        Assert.InRange(player.ClockRate(slowAt - 1.5, slowAt - 0.1), 0.97, 1.03);
        // The window from 1.3 s to 4.5 s leaves out the change itself. Its 3.2 s of real time
        // should move the song on by about 1.92 s, a rate of 0.6; by 9.5 s the rate must be back
        // at 1.
        Assert.InRange(player.ClockRate(slowAt + 1.3, slowAt + 4.5), 0.57, 0.63);
        Assert.InRange(player.ClockRate(slowAt + 9.5, slowAt + 11.5), 0.97, 1.03);
        Assert.Contains(player.Trace, p => p.timeScale == GameModel.SLOWTIME_SPEED);

        // Clear way takes the waiting notes at once, with its sound; the player then has fewer to press.
        var clear = player.Used.First(u => u.Type == GameModel.PowerUpType.ClearWay);
        Assert.True(clear.HitsAfter > clear.HitsBefore, "clear way took no note");
        Assert.Equal("PowerUpClearWay", clear.Sound);
        // Notes taken by clear way need no key, so a full run must show fewer presses than notes.
        Assert.True(player.Presses < parts);

        // Double score counts hits twice while it runs, with its sound.
        var doubled = player.Used.First(u => u.Type == GameModel.PowerUpType.DoubleScore);
        Assert.Equal("PowerUpDoubleScore", doubled.Sound);
        Assert.Contains(player.Trace, p => p.scoreMultiplier == 2);
        // The last entry of the trace must be back at 1: the doubling has to end before the song
        // does.
        Assert.Equal(1, player.Trace[^1].scoreMultiplier);

        // Every note hit, by key or cleared; the result views lead to the win view, which stores the game.
        Assert.Equal(0, model.MissHitCount);
        Assert.Equal(parts, model.HitGoodCount);
        // The result views come first, so up to 1200 frames are stepped until the win view is
        // active. The null checks cover frames in which the view does not exist yet.
        for (int i = 0; i < 1200 && Velmora.Platform.Object.FindObjectOfType<GameView>()?.winView?.gameObject.activeSelf != true; i++) host.Step();
        Assert.True(Velmora.Platform.Object.FindObjectOfType<GameView>()!.winView!.gameObject.activeSelf, "no win view");
        // Writes may still be pending when the win view shows, so they are awaited before the file
        // is read.
        KeyValueStore.WaitForWrites();
        string saved = File.ReadAllText(KeyValueStore.FileFor(Velmora.GuitarGame.GameManager.SAVE_KEY));
        // The saved text is searched for this run's own score, so a save left at another score
        // fails.
        Assert.Contains("<BestScore>" + model.Score + "</BestScore>", saved);
    }
}
