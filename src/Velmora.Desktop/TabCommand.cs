/*
 * Turns a song title or MIDI file into bass tablature on the output writer and an exit code.
 * Create declares the argument and options and passes their parsed values to Run. Run works inside
 * the callback it gives SongsCommand.WithLibrary: it resolves the name to an entry, takes that
 * entry's part, then prints it, and a null from either lookup ends the run with one message.
 */
using System.CommandLine;
using Velmora.Guitar.Learn;
using Velmora.GuitarGame;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>"velmora tab SONG": the song's bass part, fingered as Learn mode plays it, printed as four-line tablature.</summary>
public static class TabCommand
{
    internal static Command Create(TextWriter output, TextWriter error)
    {
        var song = new Argument<string>("SONG") { Description = "A title as 'velmora songs' lists it (the start will do), or a MIDI file" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose takes and songs to look in", HelpName = "DIR" };
        var width = new Option<int>("--width") { Description = "Characters a line (default " + TabPrinter.DEFAULT_WIDTH + ")", HelpName = "N", DefaultValueFactory = _ => TabPrinter.DEFAULT_WIDTH };
        var command = new Command("tab", "Print a song's bass part as tablature (G D A E lines, bars and beats)") { song };
        command.Options.Add(dataDir);
        command.Options.Add(width);
        command.SetAction(result => Run(result.GetValue(song)!, result.GetValue(dataDir), result.GetValue(width), output, error));
        return command;
    }

    public static int Run(string name, string? dataDir, int width, TextWriter output, TextWriter error)
    {
        // A blank name is refused here, before WithLibrary is called at all.
        if (name.Trim().Length == 0)
        {
            error.WriteLine(VelmoraCommand.Name + ": tab needs a song title or a MIDI file");
            return VelmoraCommand.ExitUsage;
        }
        return SongsCommand.WithLibrary(dataDir, error, () =>
        {
            SongEntry? entry = SongStart.Resolve(name, GameManager.Instance, out string? problem);
            if (entry is null)
            {
                error.WriteLine(VelmoraCommand.Name + ": " + problem);
                return VelmoraCommand.ExitUsage;
            }
            LearnPart? part = LearnPart.Of(entry.Song, out problem);
            // A song that was found but yields no part exits with 1, whereas a name that resolves
            // to nothing exits with 2.
            if (part is null)
            {
                error.WriteLine(VelmoraCommand.Name + ": \"" + entry.Title + "\" has no tab: " + problem);
                return VelmoraCommand.ExitFailure;
            }
            // An extreme width is clamped, not refused: 5 prints at 20 and 5000 at 1000.
            output.Write(TabPrinter.Print(part, Math.Clamp(width, 20, 1000)));
            return VelmoraCommand.ExitOk;
        });
    }
}
