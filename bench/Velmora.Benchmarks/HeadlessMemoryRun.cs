using System.Diagnostics;
using Velmora.Platform;

namespace Velmora.Benchmarks;

/// <summary>
/// A measured run rather than a benchmark: Solo mode headless for many frames, with the mix kept in memory
/// (as a test asks for it) and without, printing what the managed heap did and the slowest frames.
///   dotnet run -c Release --project bench/Velmora.Benchmarks -- headless-memory [FRAMES]
/// </summary>
internal static class HeadlessMemoryRun
{
    public static int Run(int frames)
    {
        Console.WriteLine("Solo mode headless, " + frames + " frames of 1/60 s");
        Console.WriteLine("mix kept | allocated MB | gen0 gen1 gen2 | heap at end MB | frame median µs | p99.9 µs | slowest ms");
        for (int round = 0; round < 2; round++)
        {
            foreach (bool keep in new[] { true, false })
            {
                using var app = new BenchApp("memory", keepMix: keep);
                SceneManager.LoadScene("SoloModeScene");
                Step(app, 120);
                GC.Collect();
                long allocated = GC.GetTotalAllocatedBytes(precise: true);
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                var times = new double[frames];
                var watch = new Stopwatch();
                for (int i = 0; i < frames; i++)
                {
                    watch.Restart();
                    Step(app, 1);
                    times[i] = watch.Elapsed.TotalMicroseconds;
                }
                double mb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1048576.0;
                long heap = GC.GetGCMemoryInfo().HeapSizeBytes;
                Array.Sort(times);
                Console.WriteLine((keep ? "yes" : "no ").PadRight(8) + " | " + mb.ToString("0.0").PadLeft(12) + " | "
                    + (GC.CollectionCount(0) - g0).ToString().PadLeft(4) + " " + (GC.CollectionCount(1) - g1).ToString().PadLeft(4) + " "
                    + (GC.CollectionCount(2) - g2).ToString().PadLeft(4) + " | " + (heap / 1048576.0).ToString("0.0").PadLeft(14) + " | "
                    + times[frames / 2].ToString("0").PadLeft(15) + " | " + times[(int)(frames * 0.999)].ToString("0").PadLeft(8) + " | "
                    + (times[^1] / 1000).ToString("0.00").PadLeft(10));
            }
        }
        return 0;
    }

    static void Step(BenchApp app, int n)
    {
        for (int i = 0; i < n; i++)
        {
            app.Platform.AdvanceClock(1.0 / 60);
            app.Engine.Frame(1f / 60);
        }
    }
}
