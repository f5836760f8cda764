using Velmora.Platform;

namespace Velmora.Tests;

/// <summary>
/// Boots a fresh engine on the headless platform with a temporary data folder and an in-memory log.
/// Dispose tears it down and deletes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    public HeadlessPlatform Platform { get; }
    public Engine Engine { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataFolder { get; }
    public RuntimeOptions Options { get; }

    /// <summary>The headless audio output: pull frames with Render(n), read the mix from Captured.</summary>
    public OfflineAudioOutput Audio => (OfflineAudioOutput)AudioEngine.Current.Output!;

    public TestHost(int width = 1280, int height = 720, string? dataFolder = null, bool rethrow = true, Action<RuntimeOptions>? configure = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Velmora.Platform.Log.ClearSinks();
        Velmora.Platform.Log.AddSink(Log);
        GameRandom.Seed(12345);
        Platform = new HeadlessPlatform(width, height);
        Options = new RuntimeOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataFolder = DataFolder,
            OverrideFolder = Path.Combine(DataFolder, "overrides"),
        };
        configure?.Invoke(Options);
        VelmoraApp.Install();
        Engine = Runtime.Start(Platform, Options);
        Engine.RethrowExceptions = rethrow;
    }

    /// <summary>Runs frames of <paramref name="dt"/> seconds (1/60 by default).</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Platform.AdvanceClock(dt);
            Engine.Frame(dt);
        }
    }

    /// <summary>Runs frames until the given game-independent seconds have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / dt - 1e-4f)), dt);

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step();
    }

    public void Dispose()
    {
        Engine.Stop();
        Velmora.Platform.Log.RemoveSink(Log);
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
