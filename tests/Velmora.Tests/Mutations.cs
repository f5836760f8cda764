using System.Diagnostics;

namespace Velmora.Tests;

/// <summary>
/// Seeded damage to a valid file (flipped, stuck, inserted, repeated and cut bytes, lengths made huge) and
/// the fuzz loop that feeds the damaged copies to a reader: nothing thrown, no input taking long, and no
/// input allocating more than the reader's budget on the thread that read it.
/// </summary>
internal static class Mutations
{
    static readonly byte[] Extremes = [0x00, 0xFF, 0x7F, 0x80, 0x01, 0xFE];

    public static byte[] Mutate(byte[] original, int seed)
    {
        var rng = new Random(seed);
        var d = new List<byte>(original);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && d.Count > 0; e++)
        {
            int at = rng.Next(d.Count);
            switch (rng.Next(7))
            {
                case 0: d[at] = (byte)rng.Next(256); break;
                case 1: d[at] = Extremes[rng.Next(Extremes.Length)]; break;
                case 2: d[at] ^= (byte)(1 << rng.Next(8)); break;
                case 3: d.RemoveRange(at, rng.Next(4) == 0 ? d.Count - at : Math.Min(d.Count - at, 1 + rng.Next(16))); break;
                case 4:
                {
                    var junk = new byte[1 + rng.Next(64)];
                    rng.NextBytes(junk);
                    d.InsertRange(at, junk);
                    break;
                }
                case 5:
                {
                    int len = Math.Min(d.Count - at, 1 + rng.Next(256));
                    d.InsertRange(at, d.GetRange(at, len));
                    break;
                }
                default:
                    // A length or count field made huge.
                    for (int i = 0; i < 4 && at + i < d.Count; i++) d[at + i] = rng.Next(2) == 0 ? (byte)0xFF : (byte)0x7F;
                    break;
            }
        }
        return d.ToArray();
    }

    /// <summary>
    /// Reads <paramref name="count"/> damaged copies. <paramref name="read"/> returns the bytes it allocated
    /// on other threads (a worker), added to what this thread allocated.
    /// </summary>
    public static void Fuzz(byte[] original, int count, Func<byte[], long> read, Func<int, long> budget, double secondsPerInput = 5)
    {
        read(original); // warm up: first-use costs (serializers, tables) are no input's fault
        HangGuard.Run(() =>
        {
            for (int seed = 0; seed < count; seed++)
            {
                byte[] input = Mutate(original, seed);
                var watch = Stopwatch.StartNew();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long elsewhere;
                try { elsewhere = read(input); }
                catch (Exception e) { throw new Xunit.Sdk.XunitException("seed " + seed + ": the reader threw " + e); }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before + elsewhere;
                Assert.True(allocated <= budget(input.Length), "seed " + seed + ": " + allocated + " bytes allocated for " + input.Length + " bytes of input");
                Assert.True(watch.Elapsed.TotalSeconds < secondsPerInput, "seed " + seed + ": " + watch.Elapsed.TotalSeconds + " s");
            }
            return 0;
        }, 120);
    }
}
