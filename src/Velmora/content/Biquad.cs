/*
 * Filters audio one sample at a time with recursive first- and second-order sections. A design
 * method turns frequency, Q and rate into coefficients, and Process combines them with the inputs
 * and outputs remembered from earlier calls. These are mutable structs, so the history lives in
 * the variable that holds the filter: a copy runs on separately, and each signal needs its own
 * instance, fed in time order.
 */
namespace Velmora.Content;

/// <summary>Second-order filter section (direct form I, double state) with the usual audio designs.</summary>
internal struct Biquad
{
    double b0, b1, b2, a1, a2;
    double x1, x2, y1, y2;

    public static Biquad LowPass(double freq, double q, int rate)
    {
        Design(freq, q, rate, out double w, out double alpha);
        double c = Math.Cos(w);
        return Normalised((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q, int rate)
    {
        Design(freq, q, rate, out double w, out double alpha);
        double c = Math.Cos(w);
        return Normalised((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad BandPass(double freq, double q, int rate)
    {
        Design(freq, q, rate, out double w, out double alpha);
        double c = Math.Cos(w);
        return Normalised(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    public static Biquad Peak(double freq, double q, double gainDb, int rate)
    {
        Design(freq, q, rate, out double w, out double alpha);
        // The factor multiplies alpha above and divides it below, so the gain at the centre is its
        // square: 2.5 dB gives a = 1.155 and a gain of 1.334.
        double a = Math.Pow(10, gainDb / 40);
        double c = Math.Cos(w);
        return Normalised(1 + alpha * a, -2 * c, 1 - alpha * a, 1 + alpha / a, -2 * c, 1 - alpha / a);
    }

    static void Design(double freq, double q, int rate, out double w, out double alpha)
    {
        // The cap keeps w below pi, where the sine, and so alpha, stays positive: at a rate of
        // 48000, a request for 30000 Hz becomes 23520 Hz.
        w = 2 * Math.PI * Math.Min(freq, rate * 0.49) / rate;
        alpha = Math.Sin(w) / (2 * q);
    }

    static Biquad Normalised(double b0, double b1, double b2, double a0, double a1, double a2) => new()
    {
        b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0,
    };

    /// <summary>This section's state with another design's coefficients (for sweeps).</summary>
    public Biquad WithCoefficientsOf(Biquad design)
    {
        // Copying the struct keeps the four history values, so a sweep goes on from the running
        // signal instead of restarting from silence.
        Biquad b = this;
        b.b0 = design.b0; b.b1 = design.b1; b.b2 = design.b2; b.a1 = design.a1; b.a2 = design.a2;
        return b;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    public void ProcessInPlace(float[] data, int offset, int count, int stride = 1)
    {
        // The count is of samples processed, not array elements: offset 1, count 3 and stride 2
        // filter indexes 1, 3 and 5.
        int end = offset + count * stride;
        for (int i = offset; i < end; i += stride)
            data[i] = (float)Process(data[i]);
    }
}

/// <summary>First-order high-pass (DC blocker and rumble filter).</summary>
internal struct OnePoleHighPass
{
    readonly double r;
    double x1, y1;

    public OnePoleHighPass(double freq, int rate)
    {
        r = Math.Exp(-2 * Math.PI * freq / rate);
        x1 = 0;
        y1 = 0;
    }

    public double Process(double x)
    {
        // A constant input has no difference, so the output decays by r per sample. The factor (1
        // + r) / 2 brings the gain at half the sample rate to exactly 1.
        double y = (1 + r) / 2 * (x - x1) + r * y1;
        x1 = x;
        y1 = y;
        return y;
    }
}

/// <summary>First-order low-pass.</summary>
internal struct OnePoleLowPass
{
    readonly double a;
    double y1;

    public OnePoleLowPass(double freq, int rate)
    {
        a = Math.Exp(-2 * Math.PI * freq / rate);
        y1 = 0;
    }

    public double Process(double x)
    {
        // The weights add up to 1, so a steady input settles at its own level.
        y1 = (1 - a) * x + a * y1;
        return y1;
    }
}
