/*
 * Boots the application for one benchmark and tears it down again. The constructor makes a temp
 * folder named after the benchmark and the process id, then installs and starts the app on it.
 * Dispose stops the engine first, then deletes the folder.
 */
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>The application booted headless in a throw-away data folder, as a benchmark's set-up needs it.</summary>
internal sealed class BenchApp : IDisposable
{
    public HeadlessPlatform Platform { get; }
    public Engine Engine { get; }
    public string DataFolder { get; }

    public BenchApp(string name, bool keepMix = false)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + name + "-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder);
        Log.ClearSinks();
        Platform = new HeadlessPlatform(1280, 720);
        VelmoraApp.Install();
        Engine = Runtime.Start(Platform, new RuntimeOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataFolder = DataFolder,
            Mute = true,
            KeepMix = keepMix,
        });
    }

    public void Dispose()
    {
        Engine.Stop();
        // An IOException, such as a file still held open, leaves the folder behind instead of
        // failing the run.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
