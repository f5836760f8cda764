using Velmora.GuitarGame;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;

namespace Velmora.Tests.RhythmGame;

/// <summary>A test engine with the rhythm game's class-wide state reset, and helpers for override files.</summary>
public sealed class RhythmGameHost : IDisposable
{
    public TestHost Host { get; }

    public RhythmGameHost(int width = 1280, int height = 720)
    {
        ResetStatics();
        Host = new TestHost(width, height);
    }

    public MemoryLogSinkView Log => new(Host.Log);

    /// <summary>Puts a file into the user override folder, which the resources search first.</summary>
    public void Override(string relativePath, string text) => Override(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Override(string relativePath, byte[] bytes)
    {
        string file = Path.Combine(Host.Options.OverrideFolder!, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        Velmora.Platform.Resources.UnloadUnusedAssets();
    }

    /// <summary>Serves a fixture catalogue from this folder in place of the shipped one.</summary>
    public void OverrideFromFixture(string fixture, string resourceFile) =>
        Override(resourceFile, File.ReadAllText(Fixture(fixture)));

    /// <summary>Serves the fixture level and song catalogues ("" or "_v2") in place of the shipped ones.</summary>
    public void UseCatalogue(string version = "")
    {
        OverrideFromFixture("GameData" + version + ".xml", "XmlData/GameData.xml");
        OverrideFromFixture("SongsData" + version + ".xml", "XmlData/SongsData.xml");
    }

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "rhythm_game", "Fixtures", name);

    public static void ResetStatics()
    {
        GameModel.ResetStatics();
        Note.ResetStatics();
        SaveGame.ResetStatics();
        GameManager.ResetStatics();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }
}

/// <summary>Short accessors over the in-memory log.</summary>
public readonly struct MemoryLogSinkView(Velmora.Platform.MemoryLogSink sink)
{
    public bool Info(string text) => sink.Contains(Velmora.Platform.LogLevel.Info, text);
    public bool Warning(string text) => sink.Contains(Velmora.Platform.LogLevel.Warning, text);
    public bool Error(string text) => sink.Contains(Velmora.Platform.LogLevel.Error, text);
    public int Errors => sink.Count(Velmora.Platform.LogLevel.Error);
    public int Warnings => sink.Count(Velmora.Platform.LogLevel.Warning);
    public IReadOnlyList<Velmora.Platform.LogEntry> Entries => sink.Entries;
}
