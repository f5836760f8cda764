using BenchmarkDotNet.Attributes;
using Velmora.Content;
using Velmora.Content.Songs;
using Velmora.GuitarGame.Game;

namespace Velmora.Benchmarks;

/// <summary>
/// What making a shipped song costs when it is chosen: its band and bass rendered (the bass's note clips already
/// made, as after the start), beside the demo song's render; and its three charts from the score.
/// </summary>
[MemoryDiagnoser]
public class SongBenchmarks
{
    [GlobalSetup]
    public void Setup() => GeneratedContent.LoadNotePackage("Audio/Light", BassTone.Light);

    [Benchmark(Baseline = true)]
    public float[] DemoSongRender() => DemoSong.RenderAudio().Item1;

    /// <summary>The longest shipped song.</summary>
    [Benchmark]
    public float[] SlowTideRender() => new SlowTide().Backing;

    /// <summary>The busiest shipped song.</summary>
    [Benchmark]
    public float[] StaticSprintRender() => new StaticSprint().Backing;

    [Benchmark]
    public byte[] StaticSprintCharts()
    {
        var song = new StaticSprint();
        song.Chart(GameModel.DifficultyLevels.Easy);
        song.Chart(GameModel.DifficultyLevels.Normal);
        return song.Chart(GameModel.DifficultyLevels.Hard);
    }
}
