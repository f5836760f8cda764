/*
 * Turns a seed into a repeatable number stream: NextULong advances the one state word and the
 * floating-point methods scale its result, so call order decides each value and a copied struct
 * replays the same stream.
 */
namespace Velmora.Content;

/// <summary>Small seeded generator (xorshift64*), so every render is bit-for-bit repeatable.</summary>
internal struct Rng
{
    ulong state;

    public Rng(ulong seed)
    {
        state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        // Shifts and xors keep zero at zero, so NextULong would return 0 forever.
        if (state == 0)
            state = 1;
    }

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextBipolar() => (float)(NextDouble() * 2.0 - 1.0);

    public static ulong Hash(string text)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }
}
