/*
 * Turns the argument array into a process exit code, or into LaunchOptions for callers that only
 * want to read it. Both ways go through Execute, which builds a new command tree, parses, reports
 * the first error and otherwise invokes the chosen command's action. For the default command that
 * action calls TryBuild, which checks the rules that span several options, and hands the result to
 * the play delegate: the desktop runner for Run, a capturing lambda for TryParse. Single values
 * are checked earlier, during the parse, by the custom parsers.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmora.GuitarGame.Game;

namespace Velmora.Desktop;

/// <summary>
/// The command line: play (the default), export-assets DIR and chart FILE.mid. Mistakes in the
/// arguments print a clear message and exit with <see cref="ExitUsage"/>.
/// </summary>
public static class VelmoraCommand
{
    public const string Name = "velmora";
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    /// <summary>
    /// Each option object is both a declaration in the tree and the key its value is read back
    /// with, so TryBuild must get the same instance whose options Build added to the root. A new
    /// option has to be declared here, added to the root and copied in TryBuild; left out of the
    /// last step, it would parse and then have no effect.
    /// </summary>
    sealed class Options
    {
        public readonly Option<string?> Scene = new("--scene") { Description = "Start in the scene NAME", HelpName = "NAME" };
        /// <summary>
        /// Nullable, so that an absent option reads as null and TryBuild can tell it from a given
        /// size and put in the defaults.
        /// </summary>
        public readonly Option<(int width, int height)?> Size = new("--size")
        {
            Description = "Window size in pixels (default 1280x720; in --headless the screen size)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start full screen (F11 toggles)" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep settings, saves, logs and caches in DIR", HelpName = "DIR" };
        public readonly Option<bool> Mute = new("--mute") { Description = "No sound; the audio device is not opened" };
        public readonly Option<bool> Headless = new("--headless") { Description = "No window and no device: a fixed 1/60 s frame time, as fast as possible" };
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Exit after N frames",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        public readonly Option<string?> Script = new("--script") { Description = "Play a script of timed clicks and key presses (see README)", HelpName = "FILE" };
        public readonly Option<List<ScreenshotRequest>> Screenshot = new("--screenshot")
        {
            Description = "Save frame FRAME as a PNG picture; may repeat",
            HelpName = "FILE@FRAME",
            CustomParser = ParseScreenshots,
        };
        public readonly Option<List<DumpRequest>> Dump = new("--dump")
        {
            Description = "Write the objects of frame FRAME as JSON (paths, active flags, positions, sizes, components, texts); may repeat",
            HelpName = "FILE@FRAME",
            CustomParser = ParseDumps,
        };
        public readonly Option<string?> AudioOut = new("--audio-out")
        {
            Description = "Write the mix of the whole run to a 48 kHz stereo WAV file (recorded while playing in a window)",
            HelpName = "FILE.wav",
        };
        public readonly Option<bool> Fps = new("--fps") { Description = "Show the frame rate" };
        public readonly Option<bool> Unpaced = new("--unpaced") { Description = "No vsync and no pacing: frames as fast as they come" };
        public readonly Option<bool> Autoplay = new("--autoplay") { Description = "The rhythm game plays itself (never recorded as the player's game)" };
        public readonly Option<string?> Song = new("--song")
        {
            Description = "Start the rhythm game on a song: its title (see 'velmora songs') or a MIDI file",
            HelpName = "NAME_OR_FILE",
        };
        public readonly Option<GameModel.DifficultyLevels?> Difficulty = new("--difficulty")
        {
            Description = "The difficulty of --song: easy, normal or hard (default: the one last played)",
            HelpName = "easy|normal|hard",
            CustomParser = ParseDifficulty,
        };
        public readonly Option<int?> Speed = new("--speed")
        {
            Description = "Start the rhythm game at this practice speed: 50 to 100 percent in steps of 5, the pitch kept (never recorded as a best)",
            HelpName = "PERCENT",
            CustomParser = ParseSpeed,
        };
        public readonly Option<string?> SoundFont = new("--soundfont")
        {
            Description = "Play the band of your own songs (MIDI files in songs/) with this SoundFont",
            HelpName = "FILE.sf2",
        };
    }

    /// <summary>The command tree; <paramref name="play"/> gets the parsed options of the default command.</summary>
    static Command Build(Func<LaunchOptions, int> play, TextWriter output, TextWriter error)
    {
        var o = new Options();
        // A plain command named as the player types it; a root command would take the assembly's name.
        var root = new Command(Name, "Velmora Bass: a four-string bass to play in a window, with a rhythm game fed by MIDI charts.")
        {
            // The program's own version, not the entry assembly's (a test host's, when run from tests).
            new HelpOption(), new VersionOption { Action = new PrintVersion(output) },
            o.Scene, o.Size, o.Fullscreen, o.DataDir, o.Mute, o.Headless, o.Frames, o.Script, o.Screenshot, o.Dump, o.AudioOut, o.Fps,
            o.Autoplay, o.Unpaced, o.Song, o.Difficulty, o.Speed, o.SoundFont,
        };
        // Runs only when the default command is invoked. TryBuild sets the options whenever it
        // returns true, which is why play may take them as not null.
        root.SetAction(result =>
        {
            if (!TryBuild(result, o, out LaunchOptions? options, out string problem))
            {
                WriteUsageError(error, problem);
                return ExitUsage;
            }
            return play(options!);
        });

        var dir = new Argument<string>("DIR") { Description = "Folder to write the WAV and MID files into" };
        var export = new Command("export-assets", "Write every generated sound and chart as WAV and MID files into DIR") { dir };
        // Subcommands carry their own actions, so neither TryBuild nor the play delegate runs for
        // them.
        export.SetAction(result => AssetExport.Run(result.GetValue(dir)!, output, error));
        root.Subcommands.Add(export);

        root.Subcommands.Add(ChartCommand.Create(output, error));
        root.Subcommands.Add(SongsCommand.Create(output, error));
        root.Subcommands.Add(TabCommand.Create(output, error));
        return root;
    }

    /// <summary>
    /// Replaces the version option's built-in action and writes to the writer captured when the
    /// tree was built.
    /// </summary>
    sealed class PrintVersion(TextWriter output) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(Velmora.Platform.Application.version);
            return ExitOk;
        }
    }

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        TextWriter stdout = output ?? ConsoleWriter.Out;
        TextWriter stderr = error ?? ConsoleWriter.Error;
        // The runner gets the same two writers as the parser, so a caller that passes its own
        // captures the messages of both.
        return Execute(args, stdout, stderr, options => DesktopRunner.Run(options, stdout, stderr), playOnly: false);
    }

    /// <summary>Reads the play command's options without running anything (for tests and tools).</summary>
    public static bool TryParse(string[] args, out LaunchOptions? options, out string error)
    {
        // Stays null unless the play delegate is reached, which takes a clean parse and a
        // successful TryBuild.
        LaunchOptions? parsed = null;
        var sink = new StringWriter();
        // Output and errors share one sink, so a usage message such as the one for "--frames 0"
        // comes back through the error parameter. The delegate only stores the options, so no game
        // starts.
        int code = Execute(args, sink, sink, captured => { parsed = captured; return ExitOk; }, playOnly: true);
        options = parsed;
        error = sink.ToString().Trim();
        // The exit code alone is not enough: "--version" ends with ExitOk without calling play,
        // and the null test makes that false.
        return code == ExitOk && parsed is not null;
    }

    static int Execute(string[] args, TextWriter output, TextWriter error, Func<LaunchOptions, int> play, bool playOnly)
    {
        Command root = Build(play, output, error);
        ParseResult result = root.Parse(args);
        bool help = result.Action is HelpAction;
        // Help wins over mistakes elsewhere on the line, so a player who asks for it sees it
        // instead of an error. Without help only the first error is shown, even when the parser
        // found several.
        if (result.Errors.Count > 0 && !help)
        {
            WriteUsageError(error, result.Errors[0].Message);
            return ExitUsage;
        }
        // Must come before Invoke: reading options must not print help or run a subcommand, which
        // could write files. Nothing is written to the error writer here, so TryParse returns
        // false with an empty message.
        if (playOnly && (help || result.CommandResult.Command != root)) return ExitUsage;
        // With the library's handler off, an exception thrown by an action travels on to the
        // caller of Run instead of being turned into a message and exit code there.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// Checks run in order and the first problem ends them, with options still null. For example,
    /// "--headless --fullscreen" without frames or a script reports the missing "--frames", not the
    /// clash.
    /// </summary>
    static bool TryBuild(ParseResult r, Options o, out LaunchOptions? options, out string problem)
    {
        options = null;
        bool headless = r.GetValue(o.Headless);
        int? frames = r.GetValue(o.Frames);
        string? scriptPath = r.GetValue(o.Script);
        InputScript? script = null;
        // The script is loaded here, so an unreadable one is reported before anything starts. With
        // no path, TryLoad is skipped and script stays null.
        if (scriptPath is not null && !InputScript.TryLoad(scriptPath, out script, out problem)) return false;
        // A headless run has no window to close, so it needs an end of its own. A missing script
        // makes the last test true as well, so either a frame count or a script that quits is
        // enough.
        if (headless && frames is null && script?.Quits != true)
        {
            problem = "--headless needs --frames N (or a --script that ends with quit)";
            return false;
        }
        if (headless && r.GetValue(o.Fullscreen))
        {
            problem = "--fullscreen cannot be used with --headless";
            return false;
        }
        string? scene = r.GetValue(o.Scene);
        // Null means the option was not given, which is fine; a name that is given but blank is
        // refused. The song and audio file checks below follow the same rule.
        if (scene is not null && scene.Trim().Length == 0)
        {
            problem = "--scene needs a scene name";
            return false;
        }
        string? song = r.GetValue(o.Song);
        if (song is not null && song.Trim().Length == 0)
        {
            problem = "--song needs a song title or a MIDI file";
            return false;
        }
        GameModel.DifficultyLevels? difficulty = r.GetValue(o.Difficulty);
        // Only the difficulty is tied to a song: "--difficulty hard" alone is refused, while
        // "--speed 80" alone passes.
        if (difficulty is not null && song is null)
        {
            problem = "--difficulty goes with --song";
            return false;
        }
        string? audioOut = r.GetValue(o.AudioOut);
        if (audioOut is not null && (audioOut.Trim().Length == 0 || audioOut.Contains('\0')))
        {
            problem = "--audio-out needs a file name";
            return false;
        }
        string? dataDir = r.GetValue(o.DataDir);
        // This only tests the path. The options keep the text as given, so a relative folder stays
        // relative.
        if (dataDir is not null && !TryFullPath(dataDir, out problem)) return false;
        (int width, int height) size = r.GetValue(o.Size) ?? (LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight);
        // No check follows this point. Absent pictures and dumps become empty lists, so readers
        // can loop without a null test, while a null difficulty or speed still means that none was
        // asked for.
        options = new LaunchOptions
        {
            Scene = scene,
            Width = size.width,
            Height = size.height,
            Fullscreen = r.GetValue(o.Fullscreen),
            DataDir = dataDir,
            Mute = r.GetValue(o.Mute),
            Headless = headless,
            Frames = frames,
            ScriptPath = scriptPath,
            Script = script,
            Screenshots = r.GetValue(o.Screenshot) ?? new List<ScreenshotRequest>(),
            Dumps = r.GetValue(o.Dump) ?? new List<DumpRequest>(),
            AudioOut = audioOut,
            ShowFps = r.GetValue(o.Fps),
            Unpaced = r.GetValue(o.Unpaced),
            Autoplay = r.GetValue(o.Autoplay),
            Song = song,
            Difficulty = difficulty,
            Speed = r.GetValue(o.Speed),
            SoundFont = r.GetValue(o.SoundFont),
        };
        problem = "";
        return true;
    }

    /// <summary>
    /// The folder need not exist yet; a path is refused only when it is malformed or names an
    /// existing file.
    /// </summary>
    static bool TryFullPath(string path, out string problem)
    {
        try
        {
            // Thrown only to reach the catch below, so a blank path or one with a NUL gets the
            // same message as a path GetFullPath rejects.
            if (path.Trim().Length == 0 || path.Contains('\0')) throw new ArgumentException("empty or invalid");
            if (File.Exists(Path.GetFullPath(path)))
            {
                problem = "--data-dir \"" + path + "\" is a file, not a folder";
                return false;
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "--data-dir \"" + path + "\" is not a usable folder path";
            return false;
        }
    }

    /// <summary>"1280x720" (or 1280X720); each side 160…16384 pixels.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        // The results count only when the method returns true: "100x720" returns false yet leaves
        // 100 and 720 behind.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width, as in "x720" (0).
        if (x <= 0) return false;
        // Digits only, with no sign, space or separator. The split is at the first x, so
        // "1280x720x2" fails when "720x2" is read as the height, and "1280x" fails on the empty
        // rest.
        const NumberStyles digits = NumberStyles.None;
        if (!int.TryParse(text.AsSpan(0, x), digits, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), digits, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    static (int, int)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out int w, out int h)) return (w, h);
        // The added error is what stops the run, since Execute checks the error list before any
        // action. The null alone would look like an absent option and give the default size.
        result.AddError("--size expects WIDTHxHEIGHT in pixels, each 160 to 16384 (like 1280x720), got \"" + text + "\"");
        return null;
    }

    /// <summary>"easy", "normal" or "hard", in any case.</summary>
    public static bool TryParseDifficulty(string text, out GameModel.DifficultyLevels difficulty)
    {
        // Surrounding spaces and case are ignored, so " HARD " is accepted, but shortened words
        // are not.
        switch (text.Trim().ToLowerInvariant())
        {
            case "easy": difficulty = GameModel.DifficultyLevels.Easy; return true;
            case "normal": difficulty = GameModel.DifficultyLevels.Normal; return true;
            case "hard": difficulty = GameModel.DifficultyLevels.Hard; return true;
            default: difficulty = default; return false;
        }
    }

    static int? ParseSpeed(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The range and step rules live in PracticeSpeed, which also words the problem; only the
        // option's name is added here.
        if (PracticeSpeed.TryParse(text, out int value, out string? problem)) return value;
        result.AddError("--speed: " + problem);
        return null;
    }

    static GameModel.DifficultyLevels? ParseDifficulty(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseDifficulty(text, out GameModel.DifficultyLevels d)) return d;
        result.AddError("--difficulty expects easy, normal or hard, got \"" + text + "\"");
        return null;
    }

    static int? ParseFrames(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // "0" parses but fails the lower bound, and "2147483648" overflows an int and fails the
        // parse; both end in the same message.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
        result.AddError("--frames expects a whole number of frames, 1 or more, got \"" + text + "\"");
        return null;
    }

    static List<ScreenshotRequest> ParseScreenshots(ArgumentResult result)
    {
        // A repeated option gathers its values in one result, so this handles all the pictures
        // together and keeps their order.
        var list = new List<ScreenshotRequest>(result.Tokens.Count);
        for (int i = 0; i < result.Tokens.Count; i++)
        {
            // Stops at the first bad value. The partial list is still returned, but the recorded
            // error ends the run before anything reads it.
            if (ScreenshotRequest.TryParse(result.Tokens[i].Value, out ScreenshotRequest shot, out string problem)) list.Add(shot);
            else { result.AddError(problem); break; }
        }
        return list;
    }

    /// <summary>
    /// Works as ParseScreenshots does, with the FILE@FRAME rules of DumpRequest.
    /// </summary>
    static List<DumpRequest> ParseDumps(ArgumentResult result)
    {
        var list = new List<DumpRequest>(result.Tokens.Count);
        for (int i = 0; i < result.Tokens.Count; i++)
        {
            if (DumpRequest.TryParse(result.Tokens[i].Value, out DumpRequest dump, out string problem)) list.Add(dump);
            else { result.AddError(problem); break; }
        }
        return list;
    }

    /// <summary>
    /// Shared by parser errors and TryBuild's problems, so both look alike: the program's name and
    /// the problem, then a pointer to help.
    /// </summary>
    static void WriteUsageError(TextWriter error, string message)
    {
        error.WriteLine(Name + ": " + message);
        error.WriteLine("Run '" + Name + " --help' to see the options.");
    }
}
