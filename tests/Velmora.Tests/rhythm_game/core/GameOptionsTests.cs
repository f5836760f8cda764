/*
 * Follows game options from the player's action to the stored text and on to their effect in play.
 * Three tests start the demo guitar scene and let GamePlayer advance the song, pausing with Escape
 * and running the click handlers of the buttons; the other two need just a bare host and call
 * GameOptions directly. GameOptions.Load reads the settings back from KeyValueStore, so a check on
 * it shows that a change was stored and not merely held in memory.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Velmora.Utils;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The rhythm game's options as a player meets them: chosen in the game, stored, and in force.</summary>
[Collection("Engine")]
public sealed class GameOptionsTests
{
    [Fact]
    public void The_timing_rule_is_precise_at_first_and_the_pause_views_switch_stores_classic_and_judges_by_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(0.5);
        Assert.Same(HitWindows.Precise, GamePlayer.Guitar.Judge.Windows);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, GamePlayer.Model.GameState);

        GameButton timing = Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "TimingButton");
        TextRenderer label = timing.transform.Find("Label")!.GetComponent<TextRenderer>()!;
        Assert.Equal("Timing: Precise", label.text);
        // Runs the button's handlers directly, so the test does not depend on where the button is
        // on the screen.
        foreach (Action click in timing.onClick) click();

        Assert.Equal("Timing: Classic", label.text);
        // The judge and the model must both hold the Classic windows while the game is still
        // paused: the change takes effect without a restart.
        Assert.Same(HitWindows.Classic, GamePlayer.Guitar.Judge.Windows);
        Assert.Same(HitWindows.Classic, GamePlayer.Model.Windows);
        Assert.Contains("<timing>Classic</timing>", KeyValueStore.GetString(GameOptions.STORE_KEY));
        Assert.Equal(TimingRule.Classic, GameOptions.Load().timing);
    }

    /// <summary>
    /// Lanes are counted from 0 in the argument and from 1 in the messages, and -1 stands for the
    /// power-up key. D is accepted for lane 0 because it is that lane's own key already.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCode.A, null)]
    [InlineData(0, KeyCode.D, null)]
    [InlineData(0, KeyCode.F, "F is already the key of lane 2")]
    [InlineData(3, KeyCode.Space, "Space is already the key of the power-up")]
    [InlineData(-1, KeyCode.J, "J is already the key of lane 3")]
    [InlineData(1, KeyCode.Escape, "Escape is kept by the game; choose another key for lane 2")]
    [InlineData(-1, KeyCode.R, "R is kept by the game; choose another key for the power-up")]
    public void A_key_in_use_is_refused_with_a_message_and_changes_nothing(int lane, KeyCode key, string? refused)
    {
        using var host = new TestHost();
        GameOptions options = GameOptions.Current;

        // Bind returns null when it accepts the key, otherwise the message for the player.
        Assert.Equal(refused, options.Bind(lane, key));

        KeyCode[] expected = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];
        // A refused row expects the default keys unchanged. An accepted one must appear in Load
        // with no separate save, so Bind itself stores it.
        if (refused is null && lane >= 0) expected[lane] = key;
        Assert.Equal(expected, GameOptions.Load().laneKeys);
    }

    [Fact]
    public void Stored_keys_that_clash_and_a_note_speed_out_of_range_are_repaired_with_a_warning()
    {
        using var host = new TestHost();
        // Two faults in one stored text: A is set for two lanes, and the falling time of 9 is
        // above the maximum.
        KeyValueStore.SetString(GameOptions.STORE_KEY, new GameOptions { fallingTime = 9f, laneKeys = [KeyCode.A, KeyCode.A, KeyCode.J, KeyCode.K] }.XmlSerializeToString());

        GameOptions loaded = GameOptions.Load();

        // The clash brings back the whole default set, D F J K, so neither lane keeps A. The
        // falling time is brought down to its maximum instead of to a default.
        Assert.Equal(GameOptions.DEFAULT_LANE_KEYS, loaded.laneKeys);
        Assert.Equal(GameOptions.MAX_FALLING_TIME, loaded.fallingTime);
        Assert.Contains(host.Log.Entries, e => e.Message == "GameOptions: values out of range were repaired");
    }

    [Fact]
    public void A_lane_rebound_on_the_options_screen_plays_with_its_new_key_and_the_lanes_and_the_help_follow()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        // The player leaves the notes alone, so the one good hit counted at the end comes from the
        // test's own tap.
        var player = new GamePlayer(host) { PlayNotes = false };
        // Takes a plain note on the first lane; a chord would need more keys and a long note a
        // held one.
        Note first = GamePlayer.Model.Notes.First(n => n is not Chord && n is not NoteLong && n.StringId == 0);
        player.PlayUntil(first.EndTime - 1.0);
        host.TapKey(KeyCode.Escape);
        // Notes that went by unplayed may already have counted as misses, so later checks compare
        // with this number and not with zero.
        int missed = GamePlayer.Model.MissHitCount;
        GameButton options = Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "OptionsButton");
        foreach (Action click in options.onClick) click();
        GameOptionsScreen screen = GameOptionsScreen.Current!;

        // Asks for the first lane's key. A refused key keeps the question open, with Asking still
        // 0; an accepted one ends it and sets Asking to -1.
        screen.Ask(0);
        host.TapKey(KeyCode.K);
        Assert.Equal("K is already the key of lane 4", screen.Message);
        Assert.Equal(0, screen.Asking);
        host.TapKey(KeyCode.A);
        Assert.Equal("Lane 1 is played with A.", screen.Message);
        Assert.Equal(-1, screen.Asking);
        // Neither key pressed on the screen reached the game.
        Assert.Equal(missed, GamePlayer.Model.MissHitCount);
        Assert.Contains("<KeyCode>A</KeyCode>", KeyValueStore.GetString(GameOptions.STORE_KEY));

        // Escape closes the screen only; the game stays paused.
        host.TapKey(KeyCode.Escape);
        Assert.False(GameOptionsScreen.IsOpen);
        Assert.Equal(GameModel.GameStates.Pause, GamePlayer.Model.GameState);
        TextRenderer hint = GamePlayer.Guitar.stringViewsArray[0].transform.Find("KeyHint")!.GetComponent<TextRenderer>()!;
        Assert.Equal("A", hint.text);
        // The help lists the lane keys in one row, where A now stands in place of D.
        Assert.Contains(Object.FindObjectsOfType<Velmora.VelmoraGUI.KeyHelpOverlay>(true).Single().rows, r => r.keys == "A F J K");

        // With the options screen closed, this second Escape resumes the game.
        host.TapKey(KeyCode.Escape);
        player.PlayUntil(first.EndTime - 0.01);
        // Taken again because more notes may have passed since the game resumed.
        missed = GamePlayer.Model.MissHitCount;
        host.TapKey(KeyCode.A);
        Assert.Equal(1, GamePlayer.Model.HitGoodCount);
        // D plays no lane now: no stray tap.
        host.TapKey(KeyCode.D);
        Assert.Equal(missed, GamePlayer.Model.MissHitCount);
    }

    [Fact]
    public void The_note_speed_is_stored_and_the_next_start_falls_at_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(0.5);
        // Read before any change, as the base for the expected values; the test needs no fixed
        // number for the song's speed.
        float own = GamePlayer.Controller.FallingTime;
        host.TapKey(KeyCode.Escape);
        foreach (Action click in Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "OptionsButton").onClick) click();
        GameOptionsScreen screen = GameOptionsScreen.Current!;
        // "-" is slower notes: a longer fall, a tenth of a second a step.
        for (int i = 0; i < 5; i++) screen.StepNoteSpeed(-1);
        screen.Close();
        host.Step();
        // Five steps of 0.1 s make 0.5 s. The tolerance allows for rounding in the repeated float
        // additions.
        Assert.Equal(own + 0.5f, GameOptions.Load().fallingTime, 0.001f);

        // Starts the game again, since the new speed is checked on the next start and not on the
        // paused game.
        host.TapKey(KeyCode.R);
        Assert.Equal(own + 0.5f, GamePlayer.Controller.FallingTime, 0.001f);
        Note n = GamePlayer.Model.Notes[0];
        // A note's fall runs from StartTime to EndTime, so the notes themselves must be laid out
        // with the new time, not just the controller's value.
        Assert.Equal(own + 0.5f, n.EndTime - n.StartTime, 0.001f);
    }
}
