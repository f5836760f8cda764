/*
 * Pins down the text format of input scripts: which lines become which events, and the exact
 * message for each kind of bad line. Parsing either yields a script with its events in file order
 * or yields null with an error that begins with the file name and line number. Most cases feed
 * text straight to TryParse; the last goes through TryLoad to cover a file that cannot be read.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

public class InputScriptTests
{
    [Fact]
    public void Reads_every_action_with_its_time_and_arguments()
    {
        const string text = """
            # a demo
            at 1.5 click 640 360

            at 2.0 down 400 300   # finger down
            at 2.1 move 450.5 300
            at 2.3 up 450 300
            at 3 key escape
            at 3 keydown Space
            at 3.2 keyup SPACE
            at 4.0 screenshot out/shot.png
            at 5 quit
            """;
        Assert.True(InputScript.TryParse(text, "demo.txt", out InputScript? script, out string error), error);
        IReadOnlyList<ScriptEvent> e = script!.Events;
        Assert.Equal(9, e.Count);
        Assert.Equal(new ScriptEvent(1.5, ScriptAction.Click, 640, 360, KeyCode.None, null, 2), e[0]);
        Assert.Equal((ScriptAction.Move, 450.5f, 300f, 5), (e[2].Action, e[2].X, e[2].Y, e[2].Line));
        // Key names match in any case: "escape" here and "SPACE" below both find their key.
        Assert.Equal((ScriptAction.Key, KeyCode.Escape), (e[4].Action, e[4].Key));
        Assert.Equal((ScriptAction.KeyUp, KeyCode.Space), (e[6].Action, e[6].Key));
        Assert.Equal("out/shot.png", e[7].File);
        Assert.True(script.Quits);
    }

    [Theory]
    [InlineData("click 1 2", "s.txt:1: expected \"at SECONDS ACTION ...\", got \"click 1 2\"")]
    [InlineData("at soon click 1 2", "s.txt:1: \"soon\" is not a time in seconds (like 1.5)")]
    [InlineData("at -1 click 1 2", "s.txt:1: \"-1\" is not a time in seconds (like 1.5)")]
    [InlineData("at 1 clik 1 2", "s.txt:1: unknown action \"clik\" (expected one of click, down, move, up, key, keydown, keyup, pad, paddown, padup, screenshot, quit)")]
    [InlineData("at 1 click 10", "s.txt:1: expected \"at SECONDS click X Y\"")]
    [InlineData("at 1 click 10 20 30", "s.txt:1: expected \"at SECONDS click X Y\"")]
    [InlineData("at 1 down -5 20", "s.txt:1: X \"-5\" is not a pixel position (a number from 0, measured from the window's top-left)")]
    [InlineData("at 1 key Esc", "s.txt:1: unknown key \"Esc\" (key names are like Escape, Space, Return, A, Alpha1, F11, LeftArrow)")]
    [InlineData("at 1 key 3", "s.txt:1: unknown key \"3\" (key names are like Escape, Space, Return, A, Alpha1, F11, LeftArrow)")]
    [InlineData("at 1 screenshot", "s.txt:1: expected \"at SECONDS screenshot FILE\"")]
    [InlineData("at 1 pad Triangle", "s.txt:1: unknown controller button \"Triangle\" (Left, Up, Right, Down, West, North, East, South, Start, Select, LeftShoulder, RightShoulder)")]
    [InlineData("at 1 quit now", "s.txt:1: expected \"at SECONDS quit\"")]
    [InlineData("# ok\nat 2 click 1 1\nat 1 click 1 1", "s.txt:3: time 1 is earlier than the line before (2)")]
    public void A_bad_line_is_refused_with_its_line_number(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, "s.txt", out InputScript? script, out string error));
        Assert.Null(script);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_controllers_buttons_are_pressed_by_name()
    {
        Assert.True(InputScript.TryParse("at 1 pad south\nat 2 paddown Left\nat 2.5 padup Left\nat 3 pad Start\n", "s", out InputScript? script, out string error), error);
        // Controller buttons arrive as ordinary key events with Pad key codes: "pad south" becomes
        // the action Key with PadSouth, so whatever handles keys needs no separate action for
        // them.
        Assert.Equal([(ScriptAction.Key, KeyCode.PadSouth), (ScriptAction.KeyDown, KeyCode.PadLeft), (ScriptAction.KeyUp, KeyCode.PadLeft), (ScriptAction.Key, KeyCode.PadStart)],
            script!.Events.Select(e => (e.Action, e.Key)).ToList());
    }

    [Fact]
    public void Windows_line_ends_and_an_empty_file_are_fine()
    {
        // The carriage return must not stick to the last argument, or "5\r" would be no number and
        // "quit\r" no action.
        Assert.True(InputScript.TryParse("at 1 click 5 5\r\nat 2 quit\r\n", "s", out InputScript? script, out _));
        Assert.Equal(2, script!.Events.Count);
        Assert.True(InputScript.TryParse("", "s", out InputScript? empty, out _));
        Assert.Empty(empty!.Events);
        Assert.False(empty.Quits);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        // The new GUID in the name ensures that no such file exists.
        string path = Path.Combine(Path.GetTempPath(), "velmora-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        Assert.False(InputScript.TryLoad(path, out _, out string error));
        // Only the beginning is compared; the rest of the message is left open.
        Assert.StartsWith(path + ": cannot read the script: ", error);
    }
}
