/*
 * Turns the text of a timed input script into a checked list of events. TryLoad reads the file and
 * passes its text to TryParse, which strips comments, splits each line into words and lets
 * TryParseLine build one ScriptEvent from them. Parsing is all or nothing: the first bad line
 * leaves the script null and returns a message instead of throwing. An InputScript can only be
 * made by TryParse, so its events stand in file order with times that never decrease. Controller
 * actions become ordinary key events, so a reader of the events needs no separate case for them.
 */
using System.Globalization;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// A small text file of timed touches and key presses for demos and end-to-end runs. One command a line,
/// <c>#</c> starts a comment, times are seconds of the program's clock and never go backwards:
/// <code>
/// at 1.5 click 640 360
/// at 2.0 down 400 300
/// at 2.1 move 450 300
/// at 2.3 up 450 300
/// at 3.0 key Escape
/// at 4.0 screenshot out.png
/// at 5 quit
/// </code>
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Shown only in the unknown-action message; the switch in TryParseLine decides what is
    /// accepted, so a new action has to be added in both places.
    /// </summary>
    const string Actions = "click, down, move, up, key, keydown, keyup, pad, paddown, padup, screenshot, quit";

    public IReadOnlyList<ScriptEvent> Events { get; }

    InputScript(List<ScriptEvent> events) => Events = events;

    /// <summary>True when the script ends the run itself.</summary>
    public bool Quits
    {
        get
        {
            for (int i = 0; i < Events.Count; i++) if (Events[i].Action == ScriptAction.Quit) return true;
            return false;
        }
    }

    /// <summary>Reads a script file; a missing or unreadable file is an error like a bad line.</summary>
    public static bool TryLoad(string path, out InputScript? script, out string error)
    {
        string text;
        // A missing file or folder arrives here as an IOException. Exceptions outside this list
        // still reach the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            script = null;
            error = path + ": cannot read the script: " + e.Message;
            return false;
        }
        return TryParse(text, path, out script, out error);
    }

    /// <summary>Parses the whole text; the first bad line gives an error "SOURCE:LINE: what is wrong".</summary>
    public static bool TryParse(string text, string source, out InputScript? script, out string error)
    {
        var events = new List<ScriptEvent>();
        string[] lines = text.Split('\n');
        // Times parse without a sign, so none is below 0 and the first event always passes the
        // order check.
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines count too, so the number matches what a text editor shows.
            int lineNumber = i + 1;
            string line = lines[i];
            // The cut is made at the first # anywhere in the line, so no argument, not even a
            // screenshot's file name, can contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, which also drops the \r left by Windows
            // line endings.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!TryParseLine(words, lineNumber, out ScriptEvent e, out string problem))
            {
                script = null;
                error = source + ":" + lineNumber + ": " + problem;
                return false;
            }
            // Equal times pass, and such events keep their file order. A line at 2.5 after one at
            // 3 fails with "time 2.5 is earlier than the line before (3)".
            if (e.Time < last)
            {
                script = null;
                error = source + ":" + lineNumber + ": time " + Format(e.Time) + " is earlier than the line before (" + Format(last) + ")";
                return false;
            }
            last = e.Time;
            events.Add(e);
        }
        script = new InputScript(events);
        error = "";
        return true;
    }

    /// <summary>
    /// Expects at least one word. The word "at" and the action must be in lower case, while key and
    /// button names may be in any case. On success problem is the empty string that the last check
    /// left.
    /// </summary>
    static bool TryParseLine(string[] w, int line, out ScriptEvent e, out string problem)
    {
        e = default;
        if (w[0] != "at" || w.Length < 3)
        {
            problem = "expected \"at SECONDS ACTION ...\", got \"" + string.Join(' ', w) + "\"";
            return false;
        }
        // AllowDecimalPoint alone refuses signs, exponents and thousands separators, so "-1" and
        // "1e3" fail. "NaN" and "Infinity" parse under any style, which is why the finite check
        // follows.
        if (!double.TryParse(w[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time))
        {
            problem = "\"" + w[1] + "\" is not a time in seconds (like 1.5)";
            return false;
        }
        string action = w[2];
        switch (action)
        {
            case "click":
            case "down":
            case "move":
            case "up":
                if (!Expect(w, 2, action + " X Y", out problem)) return false;
                if (!TryCoordinate(w[3], "X", out float x, out problem) || !TryCoordinate(w[4], "Y", out float y, out problem)) return false;
                ScriptAction a = action switch { "click" => ScriptAction.Click, "down" => ScriptAction.Down, "move" => ScriptAction.Move, _ => ScriptAction.Up };
                e = new ScriptEvent(time, a, x, y, KeyCode.None, null, line);
                return true;
            case "pad":
            case "paddown":
            case "padup":
                // A controller's button by its name without "Pad": "pad South", "paddown Left", "pad Start".
                if (!Expect(w, 1, action + " BUTTON", out problem)) return false;
                // The prefix keeps a bare number from being read as an enum value, since "5"
                // becomes "Pad5". Case is ignored, so "left" gives PadLeft. The parsed key's own
                // name must begin with Pad as well.
                if (!TryKey("Pad" + w[3], out KeyCode button) || !button.ToString().StartsWith("Pad", StringComparison.Ordinal))
                {
                    problem = "unknown controller button \"" + w[3] + "\" (Left, Up, Right, Down, West, North, East, South, Start, Select, LeftShoulder, RightShoulder)";
                    return false;
                }
                ScriptAction pa = action switch { "pad" => ScriptAction.Key, "paddown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                e = new ScriptEvent(time, pa, 0, 0, button, null, line);
                return true;
            case "key":
            case "keydown":
            case "keyup":
                if (!Expect(w, 1, action + " KEY", out problem)) return false;
                if (!TryKey(w[3], out KeyCode key))
                {
                    problem = "unknown key \"" + w[3] + "\" (key names are like Escape, Space, Return, A, Alpha1, F11, LeftArrow)";
                    return false;
                }
                ScriptAction k = action switch { "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                e = new ScriptEvent(time, k, 0, 0, key, null, line);
                return true;
            case "screenshot":
                if (!Expect(w, 1, "screenshot FILE", out problem)) return false;
                // The file name is a single word; with a space in it the count is wrong and Expect
                // refuses the line.
                e = new ScriptEvent(time, ScriptAction.Screenshot, 0, 0, KeyCode.None, w[3], line);
                return true;
            case "quit":
                if (!Expect(w, 0, "quit", out problem)) return false;
                e = new ScriptEvent(time, ScriptAction.Quit, 0, 0, KeyCode.None, null, line);
                return true;
            default:
                problem = "unknown action \"" + action + "\" (expected one of " + Actions + ")";
                return false;
        }
    }

    /// <summary>
    /// The three words "at", the time and the action are not arguments: "at 1.5 click 640 360" has
    /// five words, so two arguments.
    /// </summary>
    static bool Expect(string[] w, int arguments, string usage, out string problem)
    {
        if (w.Length - 3 == arguments) { problem = ""; return true; }
        problem = "expected \"at SECONDS " + usage + "\"";
        return false;
    }

    /// <summary>
    /// Accepts finite values from 0 to below 100000 and keeps them measured from the top-left;
    /// nothing here flips y or compares them with the window's size.
    /// </summary>
    static bool TryCoordinate(string word, string axis, out float value, out string problem)
    {
        if (float.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value < 100000f)
        {
            problem = "";
            return true;
        }
        problem = axis + " \"" + word + "\" is not a pixel position (a number from 0, measured from the window's top-left)";
        return false;
    }

    /// <summary>Key names as the engine spells them, any case ("Escape", "space", "F11").</summary>
    public static bool TryKey(string name, out KeyCode key)
    {
        key = KeyCode.None;
        // Enum.TryParse also accepts numbers, so "27" would otherwise pass as whatever key has
        // that value.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+') return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator, as scripts write it; 2.0 prints
    /// as "2".
    /// </summary>
    static string Format(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}
