/*
 * Defines the chart subcommand, whose options both go through one strict seconds parser before the
 * action hands the parsed values and the two writers to ChartPrinter.
 */
using System.CommandLine;
using Velmora.GuitarGame.Game;

namespace Velmora.Desktop;

/// <summary>"velmora chart FILE.mid": prints the chart the game builds from a MIDI file.</summary>
internal static class ChartCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var file = new Argument<string>("FILE") { Description = "The MIDI chart file (.mid) to read" };
        // The name is repeated in the parser call only for the error text, so rename both
        // together.
        var threshold = new Option<float>("--long-threshold")
        {
            Description = "Seconds from which a note is a long note (the song's NoteLongThreshold)",
            DefaultValueFactory = _ => ChartPrinter.DEFAULT_NOTE_LONG_THRESHOLD,
            CustomParser = r => Seconds(r, "--long-threshold"),
        };
        var falling = new Option<float>("--falling-time")
        {
            Description = "Seconds a note travels before its hit time",
            DefaultValueFactory = _ => GameModel.DEFAULT_FALLING_TIME_DOTS,
            CustomParser = r => Seconds(r, "--falling-time"),
        };
        var command = new Command("chart", "Print the chart the rhythm game builds from a MIDI file");
        command.Arguments.Add(file);
        command.Options.Add(threshold);
        command.Options.Add(falling);
        // The null-forgiving mark holds because FILE is required: without it parsing fails and
        // this action does not run.
        command.SetAction(result => ChartPrinter.Print(result.GetValue(file)!, output,
            result.GetValue(threshold), result.GetValue(falling), error));
        return command;
    }

    /// <summary>
    /// Seconds written with a point: "0,5" is refused rather than read as 5 (a comma would otherwise pass as a
    /// thousands separator).
    /// </summary>
    static float Seconds(System.CommandLine.Parsing.ArgumentResult result, string option)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The Float style admits exponents, so "1e-1" gives 0.1, but no thousands separators.
        // "NaN" and "Infinity" also parse, hence the finite check; 0 passes and -1 is refused.
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v)
            && float.IsFinite(v) && v >= 0) return v;
        result.AddError(option + " expects seconds written with a point, such as 0.5" + (text.Contains(',') ? " (not a comma)" : "") + ", got \"" + text + "\"");
        // Only satisfies the return type: the error added above fails the parse, so this 0 never
        // reaches the printer.
        return 0f;
    }
}
