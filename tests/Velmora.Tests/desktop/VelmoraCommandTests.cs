/*
 * Checks the velmora command line at two depths. TryParse tests look at the LaunchOptions made
 * from the arguments, while Run tests go through the whole command and judge it by exit code, the
 * text on the two writers and the files left in the data folder. In these tests 0 means a finished
 * run, 2 refused arguments and 1 a data folder already in use. Runs that reach the engine are
 * headless and end by --frames or by a script's quit, so they need no window. Log sinks and
 * Console.Error are process-wide, so a test that changes them puts them back in a finally block.
 */
using Velmora.Desktop;
using Velmora.Platform;

namespace Velmora.Tests.Desktop;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because Log, Time and
/// Console are static and shared with the other engine tests.
/// </summary>
[Collection("Engine")]
public class VelmoraCommandTests : IDisposable
{
    /// <summary>
    /// The path is unique per test case, since the runs write a log and take a lock in it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N"));

    public VelmoraCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one, so an
        // IOException while cleaning up is ignored.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void No_arguments_open_the_default_window()
    {
        // The error text is passed as the assertion message, so a failed parse shows its reason.
        Assert.True(VelmoraCommand.TryParse([], out LaunchOptions? o, out string error), error);
        Assert.Equal((1280, 720, false, false, false), (o!.Width, o.Height, o.Fullscreen, o.Headless, o.Mute));
        // Null means that the option was not given: no scene was named and no frame limit set.
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Empty(o.Screenshots);
    }

    /// <summary>
    /// Sets many options at once and follows them in two steps, first into LaunchOptions and then
    /// through ToRuntimeOptions into the runtime's own options.
    /// </summary>
    [Fact]
    public void Every_option_reaches_the_launch_options_and_the_runtime()
    {
        string script = Path.Combine(folder, "s.txt");
        File.WriteAllText(script, "at 1 click 10 10\n");
        string[] args =
        [
            "--scene", "SoloModeScene", "--size", "1920X1080", "--fullscreen", "--data-dir", folder, "--mute", "--frames", "300",
            "--script", script, "--screenshot", "a.png@10", "--screenshot", "b@home.png@200", "--fps",
            "--dump", "t.json@5", "--dump", "u.json@7", "--audio-out", "mix.wav", "--unpaced",
        ];
        Assert.True(VelmoraCommand.TryParse(args, out LaunchOptions? o, out string error), error);
        Assert.Equal(("SoloModeScene", 1920, 1080, true, true, 300), (o!.Scene, o.Width, o.Height, o.Fullscreen, o.Mute, o.Frames));
        Assert.Equal([new ScreenshotRequest("a.png", 10), new ScreenshotRequest("b@home.png", 200)], o.Screenshots);
        Assert.Single(o.Script!.Events);
        Assert.Equal([new DumpRequest("t.json", 5), new DumpRequest("u.json", 7)], o.Dumps);
        Assert.Equal(("mix.wav", true), (o.AudioOut, o.Unpaced));
        RuntimeOptions runtime = o.ToRuntimeOptions();
        // The folder is compared as a full path, the form in which the runtime options carry it.
        Assert.Equal((Path.GetFullPath(folder), "SoloModeScene", true, true), (runtime.DataFolder, runtime.StartScene, runtime.Mute, runtime.ShowFps));
    }

    /// <summary>
    /// Each row gives the arguments and the exact first line of the error. The rows cover malformed
    /// values, values just out of range such as frame 0, and options that are valid alone but not
    /// together, such as --difficulty without --song or --headless without an end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "1280" }, "velmora: --size expects WIDTHxHEIGHT in pixels, each 160 to 16384 (like 1280x720), got \"1280\"")]
    [InlineData(new[] { "--size", "100x100" }, "velmora: --size expects WIDTHxHEIGHT in pixels, each 160 to 16384 (like 1280x720), got \"100x100\"")]
    [InlineData(new[] { "--frames", "0" }, "velmora: --frames expects a whole number of frames, 1 or more, got \"0\"")]
    [InlineData(new[] { "--frames", "ten" }, "velmora: --frames expects a whole number of frames, 1 or more, got \"ten\"")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "velmora: --screenshot expects FILE@FRAME (like shot.png@120), got \"shot.png\"")]
    [InlineData(new[] { "--screenshot", "shot.png@0" }, "velmora: --screenshot frame \"0\" is not a frame number (1 or more)")]
    [InlineData(new[] { "--dump", "tree.json" }, "velmora: --dump expects FILE@FRAME (like tree.json@120), got \"tree.json\"")]
    [InlineData(new[] { "--dump", "tree.json@-1" }, "velmora: --dump frame \"-1\" is not a frame number (1 or more)")]
    [InlineData(new[] { "--audio-out", " " }, "velmora: --audio-out needs a file name")]
    [InlineData(new[] { "--headless" }, "velmora: --headless needs --frames N (or a --script that ends with quit)")]
    [InlineData(new[] { "--headless", "--frames", "5", "--fullscreen" }, "velmora: --fullscreen cannot be used with --headless")]
    [InlineData(new[] { "--scene" }, "velmora: Required argument missing for option: '--scene'.")]
    [InlineData(new[] { "--colour" }, "velmora: Unrecognized command or argument '--colour'.")]
    [InlineData(new[] { "--song", "Slow Tide", "--difficulty", "extreme" }, "velmora: --difficulty expects easy, normal or hard, got \"extreme\"")]
    [InlineData(new[] { "--difficulty", "hard" }, "velmora: --difficulty goes with --song")]
    [InlineData(new[] { "--song", " " }, "velmora: --song needs a song title or a MIDI file")]
    [InlineData(new[] { "export-assets" }, "velmora: Required argument missing for command: 'export-assets'.")]
    public void Bad_arguments_print_a_clear_message_and_exit_with_code_2(string[] args, string firstLine)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(2, VelmoraCommand.Run(args, output, error));
        string[] lines = error.ToString().Split(Environment.NewLine);
        Assert.Equal(firstLine, lines[0]);
        // The hint follows on the second line whatever the mistake was, including errors worded by
        // the command line parser itself.
        Assert.Equal("Run 'velmora --help' to see the options.", lines[1]);
    }

    /// <summary>
    /// The three spellings differ in case on purpose: the difficulty is read without regard to
    /// case.
    /// </summary>
    [Theory]
    [InlineData("easy", Velmora.GuitarGame.Game.GameModel.DifficultyLevels.Easy)]
    [InlineData("Normal", Velmora.GuitarGame.Game.GameModel.DifficultyLevels.Normal)]
    [InlineData("HARD", Velmora.GuitarGame.Game.GameModel.DifficultyLevels.Hard)]
    public void A_song_and_its_difficulty_reach_the_launch_options(string difficulty, Velmora.GuitarGame.Game.GameModel.DifficultyLevels expected)
    {
        Assert.True(VelmoraCommand.TryParse(["--song", "Slow Tide", "--difficulty", difficulty, "--autoplay"], out LaunchOptions? o, out string error), error);
        Assert.Equal(("Slow Tide", expected, true), (o!.Song, o.Difficulty, o.Autoplay));
    }

    /// <summary>
    /// The script is read while the arguments are checked, so a mistake in it gives code 2 like any
    /// bad option. The first line is valid and the second is not, hence the :2: after the path in
    /// the message.
    /// </summary>
    [Fact]
    public void A_bad_script_line_is_an_argument_error()
    {
        string script = Path.Combine(folder, "bad.txt");
        File.WriteAllText(script, "at 1 click 10 10\nat 2 tap 5 5\n");
        var error = new StringWriter();
        Assert.Equal(2, VelmoraCommand.Run(["--script", script], new StringWriter(), error));
        Assert.StartsWith("velmora: " + script + ":2: unknown action \"tap\"", error.ToString());
    }

    /// <summary>
    /// The path exists but as a file, so no data folder can be made there. The check yields the
    /// argument code 2 and names the path.
    /// </summary>
    [Fact]
    public void A_data_folder_that_is_a_file_is_refused()
    {
        string file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        var error = new StringWriter();
        Assert.Equal(2, VelmoraCommand.Run(["--headless", "--frames", "1", "--data-dir", file], new StringWriter(), error));
        Assert.StartsWith("velmora: --data-dir \"" + file + "\" is a file, not a folder", error.ToString());
    }

    /// <summary>
    /// Asking for help is a success: the text goes to the output writer and the code is 0. A new
    /// option should be added to the list below so that its help stays covered.
    /// </summary>
    [Fact]
    public void Help_names_the_command_and_its_options()
    {
        var output = new StringWriter();
        Assert.Equal(0, VelmoraCommand.Run(["--help"], output, new StringWriter()));
        string help = output.ToString();
        Assert.Contains("velmora [command] [options]", help);
        foreach (string option in new[] { "--scene", "--size", "--fullscreen", "--data-dir", "--mute", "--headless", "--frames", "--script", "--screenshot", "--dump", "--audio-out", "--fps", "--unpaced", "--version", "export-assets", "chart" })
            Assert.Contains(option, help);
    }

    [Fact]
    public void A_headless_run_plays_its_frames_and_script_and_exits_0()
    {
        // There is no --frames here. Headless mode accepts that because the script ends with quit,
        // which stops the run.
        string script = Path.Combine(folder, "s.txt");
        File.WriteAllText(script, "at 0.1 click 640 360\nat 0.2 key Escape\nat 0.5 quit\n");
        // The sink must be in place before Run to catch its messages, and it is removed in the
        // finally block because Log would otherwise keep it for later tests.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var error = new StringWriter();
            int code = VelmoraCommand.Run(["--headless", "--data-dir", folder, "--script", script, "--screenshot", "x.png@3"], new StringWriter(), error);
            Assert.True(code == 0, error.ToString());
            // The quit at 0.5 s falls on frame 30, as a frame lasts 1/60 s: 0.5 x 60 = 30.
            Assert.Equal(30, Time.frameCount);
            // A screenshot that cannot be taken is a warning only; the exit code stays 0.
            Assert.True(log.Contains(LogLevel.Warning, "No picture in headless mode: screenshot \"x.png\" skipped."));
            Assert.True(File.Exists(Path.Combine(folder, "velmora.log")));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_in_one_line_and_leaves_it_alone()
    {
        string[] args = ["--headless", "--data-dir", folder, "--frames", "2"];
        var error = new StringWriter();
        // Holding the lock in the test stands for a first running copy. It is released at the end
        // of the using block, before the second run below.
        using (DataFolderLock? first = DataFolderLock.TryTake(folder, out _))
        {
            Assert.NotNull(first);
            // A folder in use gives code 1, not 2, because the arguments themselves are fine.
            Assert.Equal(1, VelmoraCommand.Run(args, new StringWriter(), error));
            // Neither the store nor the log may appear: the lock has to be taken before anything
            // is written, or a second copy would disturb the first one's data.
            Assert.False(Directory.Exists(Path.Combine(folder, "store")));
            Assert.False(File.Exists(Path.Combine(folder, "velmora.log")));
        }
        Assert.Equal(["velmora: The data folder \"" + folder + "\" is in use by another running copy of the program; close that one first, or give this one its own folder with --data-dir."],
            error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // Once the first copy is gone the folder is free again, and the run gives it back when it ends.
        Assert.Equal(0, VelmoraCommand.Run(args, new StringWriter(), new StringWriter()));
        using DataFolderLock? after = DataFolderLock.TryTake(folder, out string? problem);
        // Taking the lock again succeeds only if the finished run has let go of it.
        Assert.NotNull(after);
        Assert.Null(problem);
    }

    /// <summary>
    /// Missing documents are normal on a first start, so they belong in the log at Info level and
    /// not on the console.
    /// </summary>
    [Fact]
    public void A_first_start_says_nothing_on_the_console_and_logs_the_documents_not_stored_yet_as_information()
    {
        // Console.Error is swapped as well as passing writers to Run, because text written
        // straight to the console would bypass those writers. The old writer is put back even if
        // the run throws.
        TextWriter console = Console.Error;
        var seen = new StringWriter();
        Console.SetError(seen);
        try
        {
            int code = VelmoraCommand.Run(["--headless", "--data-dir", folder, "--frames", "30"], new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
        }
        finally { Console.SetError(console); }

        Assert.Equal("", seen.ToString());
        string log = File.ReadAllText(Path.Combine(folder, "velmora.log"));
        foreach (string key in new[] { "Settings", "UserChordsData", "MetronomeSettings" })
            Assert.Contains(" Info " + key + " not loaded: there is no stored document", log);
    }

    [Fact]
    public void A_headless_run_writes_the_asked_dumps_and_the_whole_mix()
    {
        // One dump is due at frame 10, within the run of 90 frames, and the other at frame 91, one
        // past its end. The late one must leave no file, only a warning that names the last frame.
        string tree = Path.Combine(folder, "tree.json"), late = Path.Combine(folder, "late.json"), mix = Path.Combine(folder, "mix.wav");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var error = new StringWriter();
            int code = VelmoraCommand.Run(["--headless", "--frames", "90", "--data-dir", folder, "--scene", "SoloModeScene",
                "--dump", tree + "@10", "--dump", late + "@91", "--audio-out", mix], new StringWriter(), error);
            Assert.True(code == 0, error.ToString());

            using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(tree));
            Assert.Equal(10, dump.RootElement.GetProperty("frame").GetInt32());
            Assert.Equal("SoloModeScene", dump.RootElement.GetProperty("scene").GetString());
            Assert.Contains(dump.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "Main Camera");
            Assert.False(File.Exists(late));
            Assert.True(log.Contains(LogLevel.Warning, "Scene dump \"" + late + "\" not written: the program ended at frame 90."));
            // 90 frames of 1/60 s: 1.5 s of sound, every frame of it.
            float[] samples = Velmora.Tests.Platform.Audio.AudioOutTests.ReadFloatWav(mix, out int rate, out int channels);
            // The samples of the two channels are interleaved, so the length is halved to count
            // frames: 1.5 s x 48000 = 72000.
            Assert.Equal((48000, 2, 72000), (rate, channels, samples.Length / 2));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// The scene name passes parsing as plain text and is refused when Run looks it up, still with
    /// code 2.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_refused_with_code_2()
    {
        var error = new StringWriter();
        Assert.Equal(2, VelmoraCommand.Run(["--headless", "--frames", "1", "--data-dir", folder, "--scene", "NoSuchScene"], new StringWriter(), error));
        Assert.StartsWith("velmora: unknown scene \"NoSuchScene\" (", error.ToString());
    }

    /// <summary>
    /// A width and height of 0 mark a text that must be refused. 160 is the smallest side allowed
    /// and 16385 is one above the largest; a missing number, an inner space and a minus sign are
    /// refused too.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("160x160", 160, 160)]
    [InlineData("16385x720", 0, 0)]
    [InlineData("x720", 0, 0)]
    [InlineData("12 80x720", 0, 0)]
    [InlineData("-1280x720", 0, 0)]
    public void Sizes_are_width_by_height_in_pixels(string text, int width, int height)
    {
        bool ok = VelmoraCommand.TryParseSize(text, out int w, out int h);
        Assert.Equal(width > 0, ok);
        // The parsed numbers are compared only after a success, so the test does not fix what the
        // out values hold after a refusal.
        if (ok) Assert.Equal((width, height), (w, h));
    }
}
