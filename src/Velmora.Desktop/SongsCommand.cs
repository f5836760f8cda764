using System.CommandLine;
using System.Globalization;
using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// "velmora songs": the library as the song screen lists it, one song a line: title, source, length, tempo, the part
/// chosen as the bass, and the notes of each chart (a chord counts its notes). The player's own songs are read first.
/// </summary>
public static class SongsCommand
{
    internal static Command Create(TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder whose takes, songs and progress to list", HelpName = "DIR" };
        var command = new Command("songs", "Print the song library: title, source, length, tempo, bass part and the note count of each chart");
        command.Options.Add(dataDir);
        command.SetAction(result => Run(result.GetValue(dataDir), output, error));
        return command;
    }

    public static int Run(string? dataDir, TextWriter output, TextWriter error) => WithLibrary(dataDir, error, () =>
    {
        MySongsFolder.Instance.Songs();
        MySongsFolder.Instance.WaitForWork();
        Print(new SongLibrary(GameManager.Instance.GameProgress), output);
        return VelmoraCommand.ExitOk;
    });

    /// <summary>
    /// Boots the game headless and quiet on the data folder (or the default one), runs <paramref name="body"/>
    /// against its library and stops it again; a folder path that cannot be used is refused first.
    /// </summary>
    internal static int WithLibrary(string? dataDir, TextWriter error, Func<int> body)
    {
        string? folder = null;
        try
        {
            if (dataDir is not null) folder = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error.WriteLine(VelmoraCommand.Name + ": --data-dir \"" + dataDir + "\" is not a usable folder path");
            return VelmoraCommand.ExitUsage;
        }
        var quiet = new MemoryLogSink();
        Log.AddSink(quiet);
        Engine engine = GameStart.Boot(new HeadlessPlatform(LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight),
            new LaunchOptions { Headless = true, Mute = true, DataDir = folder });
        try
        {
            return body();
        }
        finally
        {
            engine.Stop();
            Log.RemoveSink(quiet);
        }
    }

    /// <summary>The table, with a line of headings; unknown facts are "-".</summary>
    public static void Print(SongLibrary library, TextWriter output)
    {
        var lines = new List<string[]> { new[] { "Title", "Source", "Length", "Tempo", "Bass", "Easy", "Normal", "Hard", "" } };
        foreach (SongEntry entry in library.Entries)
        {
            ILibrarySong song = entry.Song;
            var line = new string[9];
            line[0] = entry.Title;
            line[1] = Source(song.Origin);
            line[2] = song.Length > 0 ? SongListScreen.Clock(song.Length) : "-";
            line[3] = song.Tempo > 0 ? Math.Round(song.Tempo).ToString(CultureInfo.InvariantCulture) : "-";
            line[4] = song.BassPart.Length > 0 ? song.BassPart : song.Origin switch { SongOrigin.Take => "the take", SongOrigin.Shipped => "the song's bass line", _ => "-" };
            for (int d = 0; d < 3; d++) line[5 + d] = song.Problem is null ? Notes(song, (GameModel.DifficultyLevels)d) : "-";
            line[8] = song.Problem is string problem ? "cannot be played: " + problem : "";
            lines.Add(line);
        }
        var widths = new int[9];
        foreach (string[] l in lines)
            for (int i = 0; i < l.Length; i++) widths[i] = Math.Max(widths[i], l[i].Length);
        foreach (string[] l in lines)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < l.Length; i++)
            {
                bool number = i >= 5 && i <= 7 || i == 3;
                sb.Append(number ? l[i].PadLeft(widths[i]) : l[i].PadRight(widths[i]));
                if (i < l.Length - 1) sb.Append("  ");
            }
            output.WriteLine(sb.ToString().TrimEnd());
        }
    }

    public static string Source(SongOrigin origin) => origin switch
    {
        SongOrigin.Take => "take",
        SongOrigin.MySong => "my song",
        _ => "shipped",
    };

    /// <summary>The notes of the chart the game plays at the difficulty, a chord's notes each counted.</summary>
    public static string Notes(ILibrarySong song, GameModel.DifficultyLevels difficulty)
    {
        List<Note> chart = song.Chart(difficulty, GameModel.DEFAULT_FALLING_TIME_DOTS, out string? problem);
        if (problem is not null && chart.Count == 0) return "-";
        int count = 0;
        foreach (Note n in chart) count += n is Velmora.GuitarGame.Game.Chord c ? c.notesList.Count : 1;
        return count.ToString(CultureInfo.InvariantCulture);
    }
}
