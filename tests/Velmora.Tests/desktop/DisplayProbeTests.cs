/*
 * Tests how a run without a usable X display is recognised and reported before a window is opened.
 * The decision is checked on its own with a made-up environment, then the question whether a
 * command line may open a window, then the real X11 probe, and last the whole program as a child
 * process. Tests that need real sockets or a real display return early on systems other than Linux
 * and so pass there without checking anything.
 */
using System.Diagnostics;
using Velmora.Desktop;

namespace Velmora.Tests.Desktop;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// The probe has three answers: true for a display that was reached, false for one that was
    /// not, and null when libX11 cannot be loaded. Only true gives no message.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "No display: DISPLAY is not set, so the window cannot open. Run with --headless to play without a window.")]
    [InlineData(null, "wayland-0", null, "No display: only the Wayland display \"wayland-0\" is set and the window needs X11 (DISPLAY, as XWayland gives it), so the window cannot open. Run with --headless to play without a window.")]
    [InlineData(":77", null, false, "No display: the X display \":77\" cannot be reached, so the window cannot open. Run with --headless to play without a window.")]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData(":0", null, null, "No display: libX11 cannot be loaded, so the window cannot open on \":0\". Run with --headless to play without a window.")]
    public void The_display_is_judged_before_the_window_library_starts(string? display, string? wayland, bool? x11Answers, string? expected)
    {
        var asked = new List<string>();
        string? problem = DisplayProbe.Check(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            d => { asked.Add(d); return x11Answers; });

        Assert.Equal(expected, problem);
        // The probe must be asked exactly once, with the value of DISPLAY, and not at all when
        // that is null.
        Assert.Equal(display is null ? [] : [display], asked);
    }

    /// <summary>
    /// The place of --headless does not matter, and a leading command or an @ argument also rules a
    /// window out. The word "chart" does so only as a command, not as the value of --data-dir.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--scene", "SoloModeScene", "--mute" }, true)]
    [InlineData(new[] { "--size", "800x600", "--data-dir", "chart" }, true)]
    [InlineData(new[] { "--headless", "--frames", "1" }, false)]
    [InlineData(new[] { "--frames", "1", "--headless" }, false)]
    [InlineData(new[] { "--headless=true" }, false)]
    [InlineData(new[] { "export-assets", "out" }, false)]
    [InlineData(new[] { "chart", "song.mid" }, false)]
    [InlineData(new[] { "@options.rsp" }, false)]
    public void The_display_is_asked_ahead_of_the_command_line_only_for_a_run_that_may_open_a_window(string[] args, bool expected)
    {
        Assert.Equal(expected, DesktopRunner.MayOpenWindow(args));
    }

    [Fact]
    public void An_x_display_nobody_serves_does_not_answer()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both false and null are accepted, so a machine without libX11 passes too.
        Assert.NotEqual(true, DisplayProbe.CanOpenX11(":77"));
    }

    [Fact]
    public void An_x_server_that_never_answers_is_given_up_on()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix")) return;
        // A socket where an X server would listen, taking the connection but never replying.
        int number = 700 + Random.Shared.Next(200);
        // The number lies between 700 and 899, so test runs side by side seldom pick the same
        // socket.
        string path = "/tmp/.X11-unix/X" + number;
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            silent.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            // Listening is enough for a client to connect, even though nothing here accepts. The
            // client then waits for a reply that does not come, which is the case the one-second
            // limit has to end.
            silent.Listen(4);

            bool? answer = HangGuard.Run(() => DisplayProbe.CanOpenX11(":" + number, TimeSpan.FromSeconds(1)));

            // A null answer fails here as well, so giving up has to be reported as false.
            Assert.False(answer);
        }
        finally
        {
            // Closing a Unix socket leaves its file behind. Deleting a file that does not exist
            // does nothing, so this also works after a failed Bind.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(":77", null, "the X display \":77\" cannot be reached")]
    [InlineData("garbage", null, "the X display \"garbage\" cannot be reached")]
    [InlineData("", "wayland-0", "only the Wayland display \"wayland-0\" is set")]
    public async Task A_dead_display_ends_the_program_with_the_no_display_message_and_exit_1(string display, string? wayland, string part)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(Path.GetTempPath(), "velmora-display-" + Guid.NewGuid().ToString("N"));
        try
        {
            // DOTNET_HOST_PATH names the dotnet host in use when the SDK sets it; otherwise the
            // one on the PATH is started.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll"));
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
            start.ArgumentList.Add("--mute");
            start.Environment["DISPLAY"] = display;
            // The child inherits this process's environment, so a Wayland session on the machine
            // running the tests would otherwise change the message.
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (wayland is not null) start.Environment["WAYLAND_DISPLAY"] = wayland;

            using Process process = Process.Start(start)!;
            // Both outputs are read at the same time. If nobody read standard output, a full pipe
            // could block the child, and the read of standard error would wait until its timeout.
            Task<string> stdout = process.StandardOutput.ReadToEndAsync();
            string stderr = await process.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(1, process.ExitCode);
            Assert.Contains("No display: " + part, stderr);
            await stdout;
        }
        finally
        {
            // The program may end before it creates the folder.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
