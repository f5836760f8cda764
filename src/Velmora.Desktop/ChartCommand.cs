/*
 * Declares the command's argument and options and binds them to an action, which runs only when
 * the command is invoked and passes the parsed values to ChartPrinter.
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
        // Without the option, GetValue yields this factory's constant rather than a float's 0.
        var threshold = new Option<float>("--long-threshold")
        {
            Description = "Seconds from which a note is a long note (the song's NoteLongThreshold)",
            DefaultValueFactory = _ => ChartPrinter.DEFAULT_NOTE_LONG_THRESHOLD,
        };
        var falling = new Option<float>("--falling-time")
        {
            Description = "Seconds a note travels before its hit time",
            DefaultValueFactory = _ => GameModel.DEFAULT_FALLING_TIME_DOTS,
        };
        var command = new Command("chart", "Print the chart the rhythm game builds from a MIDI file");
        command.Arguments.Add(file);
        command.Options.Add(threshold);
        command.Options.Add(falling);
        // A missing FILE is a parse error that keeps the action from running, hence the "!".
        // Threshold and falling time are both floats, so swapping them would still compile.
        command.SetAction(result => ChartPrinter.Print(result.GetValue(file)!, output,
            result.GetValue(threshold), result.GetValue(falling), error));
        return command;
    }
}
