using BenchmarkDotNet.Attributes;
using Velmora.GuitarGame.Game;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// The rhythm game under load: 200 live note views on the four lanes, four of them long notes being held
/// (tails eaten at the hit line, glows and looping bolts running). <see cref="SteadyFrame"/> runs frames of
/// a hundred-thousandth of a second, so the song clock barely moves and the load stays as it is.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    const float FROZEN_DT = 1e-5f;
    const int SINGLES = 196;
    BenchApp app = null!;
    GuitarController guitar = null!;
    readonly CachedLayer keptLayer = new();

    [GlobalSetup]
    public void Setup()
    {
        app = new BenchApp("game");
        FxSettingsManager.fxLevel = FxSettingsManager.FxLevels.AllOn;
        app.Engine.LoadSceneNow(DemoGuitarScene.NAME);
        GameController controller = Velmora.Platform.Object.FindObjectOfType<GameController>()!;
        for (int i = 0; i < 600 && controller.SongClock < 0.5; i++) Step(1f / 60f);
        guitar = controller.Guitar!;
        // The chart's own notes stay out: only the load below is on the lanes.
        controller.NoteIndex = int.MaxValue;
        guitar.ClearGuitar();
        double clock = controller.SongClock;
        for (int lane = 0; lane < 4; lane++)
        {
            float end = (float)clock - 0.01f;
            guitar.AddNote(new NoteLong { StringId = lane, EndTime = end, StartTime = end - GameModel.FALLING_TIME_DOTS, NoteLength = 500f, Index = 0 }, (float)clock);
            guitar.QueueSongInput(new GameInput(clock, lane, true));
        }
        for (int i = 0; i < SINGLES; i++)
        {
            float end = (float)clock + 0.3f + 0.9f * i / SINGLES;
            guitar.AddNote(new NoteSingle { StringId = i % 4, EndTime = end, StartTime = end - GameModel.FALLING_TIME_DOTS, Index = 0 }, (float)clock);
        }
        for (int i = 0; i < 200; i++) SteadyFrame();
        if (guitar.noteControllerList.Count != SINGLES + 4) throw new InvalidOperationException("expected 200 live views, found " + guitar.noteControllerList.Count);
        int held = 0;
        foreach (JudgedNote n in guitar.Judge.Live) if (n.isLong && n.isNoteHit && !n.isNoteBroken) held++;
        if (held != 4) throw new InvalidOperationException("expected 4 long notes held, found " + held);
    }

    [GlobalCleanup]
    public void Cleanup() => app.Dispose();

    void Step(float dt)
    {
        app.Platform.AdvanceClock(dt);
        app.Engine.Frame(dt);
    }

    [Benchmark]
    public void SteadyFrame() => Step(FROZEN_DT);

    /// <summary>The frame and what a window's renderer adds to it: finding the bottom it keeps as a picture.</summary>
    [Benchmark]
    public int SteadyFrameWithKeptLayer()
    {
        Step(FROZEN_DT);
        keptLayer.Update(app.Engine.DrawList, 1280, 720);
        return keptLayer.Count;
    }
}
