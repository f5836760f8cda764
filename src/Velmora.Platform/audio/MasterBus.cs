using System.Runtime.CompilerServices;

namespace Velmora.Platform;

/// <summary>
/// The last stage of the mix: a fixed headroom trim, then a look-ahead peak limiter linked across both
/// channels. The limiter sees <see cref="LookAheadFrames"/> frames ahead (1.35 ms at 48 kHz, the latency it
/// adds), estimates the peaks between samples as well as on them, and lowers the gain smoothly over that
/// look-ahead so no estimated peak passes <see cref="Ceiling"/>; the gain recovers over
/// <see cref="ReleaseSeconds"/>. Under the ceiling it passes the mix untouched (a gain of exactly 1).
/// Everything is allocated once; the audio thread only reads and writes its rings.
/// </summary>
internal sealed class MasterBus
{
    /// <summary>The trim of the whole mix: room for several voices, the backing and the clicks to meet.</summary>
    public const float HeadroomDb = -2f;

    /// <summary>−1.4 dBFS on the estimated peaks: under −1 dBTP once what the estimate misses is counted.</summary>
    public const float Ceiling = 0.85f;

    public const double ReleaseSeconds = 0.08;

    public readonly int LookAheadFrames;

    readonly float trim = MathF.Pow(10f, HeadroomDb / 20f);
    readonly int window;          // gain frames averaged: the look-ahead and the frame being written
    readonly int delay;           // frames between a frame's arrival and its output
    readonly float[] left, right; // delay rings of the trimmed input
    readonly float[] need;        // per frame, the gain its peak asks for
    readonly float[] held;        // the released gain curve, averaged into the applied gain
    readonly float releaseStep;
    int at;                       // ring index of the newest frame
    int overs;                    // frames left while some frame in the windows asked for less than 1
    double heldSum;
    float lastHeld = 1f;
    float x1, x2, x3;             // the three frames before the newest, for the estimate between samples (louder channel)
    float y1, y2, y3;
    int ringSize;

    public MasterBus(int sampleRate)
    {
        LookAheadFrames = Math.Max(1, (int)Math.Round(sampleRate * 0.00135));
        window = LookAheadFrames + 1;
        delay = LookAheadFrames + 1;
        ringSize = 1;
        while (ringSize < delay + window + 4) ringSize <<= 1;
        left = new float[ringSize];
        right = new float[ringSize];
        need = new float[ringSize];
        held = new float[ringSize];
        held.AsSpan().Fill(1f);
        need.AsSpan().Fill(1f);
        heldSum = window;
        releaseStep = (float)(1.0 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate)));
    }

    /// <summary>Frames between a frame's arrival and its output.</summary>
    public int DelayFrames => delay;

    /// <summary>Seconds of latency the limiter's look-ahead adds.</summary>
    public double LatencySeconds(int sampleRate) => delay / (double)sampleRate;

    /// <summary>Frames the gain is below 1 in, since the start: a measure of how often the limiter acts.</summary>
    public long LimitedFrames { get; private set; }

    /// <summary>Takes the newest frame and gives back the one <see cref="LookAheadFrames"/> + 1 frames older, limited.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Process(ref float l, ref float r)
    {
        int mask = ringSize - 1;
        at = (at + 1) & mask;
        l *= trim;
        r *= trim;
        left[at] = l;
        right[at] = r;

        // The frame before the newest is judged now that the one after it is known: its own peak and the
        // peak half a frame before it, by cubic interpolation (the half frame after it is the next one's).
        float peak = MathF.Max(Between(x3, x2, x1, l, y3, y2, y1, r), MathF.Max(MathF.Abs(x1), MathF.Abs(y1)));
        x3 = x2; x2 = x1; x1 = l;
        y3 = y2; y2 = y1; y1 = r;
        int judged = (at - 1) & mask;
        float asked = peak > Ceiling ? Ceiling / peak : 1f;
        need[judged] = asked;
        if (asked < 1f) overs = Math.Max(overs, window + 1);

        float gain = 1f;
        if (overs > 0)
        {
            overs--;
            // The least gain asked for within the look-ahead, released slowly towards 1 once it has passed.
            float least = 1f;
            for (int k = 0; k < window; k++) least = MathF.Min(least, need[(judged - k) & mask]);
            float released = lastHeld + (1f - lastHeld) * releaseStep;
            if (released > 0.99999f) released = 1f;
            float h = MathF.Min(least, released);
            // Once the gain is back at 1, a window of 1s is written before the sum is taken as settled.
            if (h < 1f) overs = Math.Max(overs, window + 1);
            lastHeld = h;
            int oldest = (judged - window) & mask;
            heldSum += h - held[oldest];
            held[judged] = h;
            gain = (float)(heldSum / window);
            if (overs == 0)
            {
                lastHeld = 1f;
                heldSum = window;
                gain = 1f;
            }
        }
        else held[judged] = 1f;

        int outIndex = (at - delay) & mask;
        l = left[outIndex] * gain;
        r = right[outIndex] * gain;
        if (gain < 1f) LimitedFrames++;
    }

    /// <summary>The larger of the two channels' magnitudes half way between the middle two of four frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Between(float a0, float a1, float a2, float a3, float b0, float b1, float b2, float b3) =>
        MathF.Max(MathF.Abs((9f * (a1 + a2) - a0 - a3) * 0.0625f), MathF.Abs((9f * (b1 + b2) - b0 - b3) * 0.0625f));
}
