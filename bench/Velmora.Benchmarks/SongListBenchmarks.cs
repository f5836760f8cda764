using BenchmarkDotNet.Attributes;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// The song screen's frames with the shipped songs alone and with 500 more of the player's: a frame at rest and a
/// frame in which the cursor moves a song down (the list scrolling to follow it). The shell's idle frame
/// (<see cref="ShellBenchmarks"/>) is the reference; a frame must stay well inside 16.7 ms for a steady 60.
/// </summary>
[MemoryDiagnoser]
public class SongListBenchmarks
{
    [Params(0, 500)]
    public int ExtraSongs;

    HeadlessPlatform platform = null!;
    Engine engine = null!;
    BenchApp app = null!;
    int step = 1;
    SongList list = null!;

    sealed class Many(int count) : ISongSource
    {
        readonly List<ILibrarySong> songs = Enumerable.Range(1, count).Select(i => (ILibrarySong)new Song("song" + i.ToString("000") + ".mid")).ToList();
        public SongOrigin Origin => SongOrigin.MySong;
        public IReadOnlyList<ILibrarySong> Songs() => songs;
    }

    sealed class Song(string key) : ILibrarySong
    {
        public string Key => key;
        public string Title => key;
        public SongOrigin Origin => SongOrigin.MySong;
        public double Tempo => 120;
        public float Length => 150;
        public string BassPart => "Bass (channel 2)";
        public string? Problem => null;
        public float Progress => 1f;
        public float NoteLongThreshold => 0.8f;
        public byte[]? ChartBytes(GameModel.DifficultyLevels difficulty) => null;
        public AudioClip? LoadBacking() => null;
        public AudioClip? LoadBass() => null;
    }

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("songlist");
        platform = app.Platform;
        engine = app.Engine;
        if (ExtraSongs > 0) SongLibrary.RegisterSource(new Many(ExtraSongs));
        engine.LoadSceneNow(SongListScene.NAME);
        for (int i = 0; i < 30; i++) Step();
        list = Velmora.Platform.Object.FindObjectOfType<SongListScreen>()!.List!;
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    void Step()
    {
        platform.AdvanceClock(1 / 60.0);
        engine.Frame(1f / 60f);
    }

    [Benchmark]
    public void RestFrame() => Step();

    /// <summary>Down (Up once the end is reached) pressed and released: two frames, the cursor one song on.</summary>
    [Benchmark]
    public void CursorFrames()
    {
        if (list.Selected >= list.Rows.Count - 1) step = -1;
        else if (list.Selected <= 1) step = 1;
        KeyCode key = step > 0 ? KeyCode.DownArrow : KeyCode.UpArrow;
        platform.QueueKey(key, true);
        Step();
        platform.QueueKey(key, false);
        Step();
    }
}
