/*
 * Checks ScriptPlayer, which plays a parsed script into a target as time passes. Each frame calls
 * Advance with the current time and then steps the host, so that events due by then are part of
 * that frame's input. Play does this for a number of frames and records finger 0, and the tests
 * compare the record with the script's times.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

[Collection("Engine")]
public class ScriptPlayerTests
{
    static ScriptPlayer Player(string text)
    {
        Assert.True(InputScript.TryParse(text, "test", out InputScript? script, out string error), error);
        return new ScriptPlayer(script!);
    }

    /// <summary>Runs frames of 1/60 s, playing the script before each, and records finger 0 per frame.</summary>
    static List<(TouchPhase phase, Vector2 position)?> Play(TestHost host, ScriptPlayer player, int frames)
    {
        var target = new HeadlessScriptTarget(host.Platform);
        var seen = new List<(TouchPhase, Vector2)?>();
        // Frame f runs at f/60 s and is stored at index f - 1; a null entry means finger 0 was not
        // touching in that frame.
        for (int f = 1; f <= frames; f++)
        {
            player.Advance(f / 60.0, target);
            host.Step();
            seen.Add(Input.TryGetTouchById(0, out Touch t) ? (t.phase, t.position) : null);
        }
        return seen;
    }

    [Fact]
    public void A_click_goes_down_at_its_time_and_up_on_the_next_frame_in_screen_coordinates()
    {
        using var host = new TestHost(1280, 720);
        List<(TouchPhase phase, Vector2 position)?> seen = Play(host, Player("at 0.05 click 100 20"), 6);
        // 0.05 s falls on frame 3 of a 60 Hz clock; y is flipped: 720 − 20 from the bottom.
        Assert.Null(seen[1]);
        // A time equal to the frame's own counts as due, so the press is in the third entry.
        Assert.Equal((TouchPhase.Began, new Vector2(100, 700)), seen[2]);
        Assert.Equal(TouchPhase.Ended, seen[3]!.Value.phase);
        Assert.Null(seen[4]);
    }

    [Fact]
    public void A_drag_moves_finger_zero_and_a_held_finger_is_stationary()
    {
        using var host = new TestHost(800, 600);
        // At 60 frames a second, 0 is due on frame 1, 0.05 on frame 3 and 0.1 on frame 6. Height
        // 600 turns y 100 into 500.
        List<(TouchPhase phase, Vector2 position)?> seen = Play(host, Player("at 0 down 10 100\nat 0.05 move 60 100\nat 0.1 up 60 100"), 7);
        Assert.Equal((TouchPhase.Began, new Vector2(10, 500)), seen[0]);
        Assert.Equal(TouchPhase.Stationary, seen[1]!.Value.phase);
        Assert.Equal((TouchPhase.Moved, new Vector2(60, 500)), seen[2]);
        Assert.Equal((TouchPhase.Ended, new Vector2(60, 500)), seen[5]);
        // An ended touch lasts one frame and is then gone.
        Assert.Null(seen[6]);
    }

    [Fact]
    public void A_key_press_is_released_on_the_next_frame_and_quit_is_reported()
    {
        using var host = new TestHost();
        ScriptPlayer player = Player("at 0 key Escape\nat 0.02 quit");
        var target = new HeadlessScriptTarget(host.Platform);
        player.Advance(1 / 60.0, target);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        // The first Advance is at about 0.017 s, just short of the quit at 0.02; the second, at
        // 0.033, reaches it.
        Assert.False(player.QuitRequested);
        player.Advance(2 / 60.0, target);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.True(player.QuitRequested);
        // By now the key's release has gone out too and no event is left.
        Assert.True(player.Finished);
    }

    [Fact]
    public void A_screenshot_in_headless_mode_is_skipped_with_a_warning()
    {
        using var host = new TestHost();
        // An event at 0 is due at time 0, and the warning comes from Advance itself, so no frame
        // is stepped.
        Player("at 0 screenshot a.png").Advance(0, new HeadlessScriptTarget(host.Platform));
        Assert.True(host.Log.Contains(LogLevel.Warning, "No picture in headless mode: screenshot \"a.png\" skipped."));
    }
}
