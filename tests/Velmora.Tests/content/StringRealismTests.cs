/*
 * Measures whether the bass notes behave like real strings: a slightly sharp attack, partials
 * stretched by stiffness, and envelopes that beat. Light fetches a generated note and CentsAt
 * gives its distance from the nominal pitch at a chosen time. Stretch reads many partials out of
 * one long spectrum, while Ripple follows a single partial through short overlapping frames and
 * uses FitParabola to take the decay away. BassModel supplies the predictions, and in one test the
 * notes themselves.
 */
using System.Numerics;
using Velmora.Content;

namespace Velmora.Tests.Content;

[Collection("Content")]
public class StringRealismTests
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    static float[] Light(int midi)
    {
        Assert.True(GeneratedContent.TryGetClip("Audio/Light/" + NoteNames.Name(midi), out GeneratedClip? clip));
        return clip!.Samples;
    }

    /// <summary>
    /// Positive means sharp. A shorter frame follows quick changes better but resolves frequency
    /// less finely.
    /// </summary>
    static double CentsAt(float[] x, int midi, double start, int frame = 8192) =>
        AudioAnalysis.Cents(AudioAnalysis.FrequencyNear(x, RATE, NoteNames.Frequency(midi), start, frame), NoteNames.Frequency(midi));

    [Fact]
    public void Every_light_note_starts_a_few_cents_sharp_and_settles_within_two_cents()
    {
        for (int midi = NoteNames.LOWEST_NOTE; midi <= NoteNames.HIGHEST_NOTE; midi++)
        {
            float[] x = Light(midi);
            double attack = CentsAt(x, midi, 0.0);
            Assert.InRange(attack, 1.0, 15.0);
            foreach (double t in new[] { 0.3, 0.6, 1.2, 2.0 })
                Assert.True(Math.Abs(CentsAt(x, midi, t)) <= 2.0, $"{NoteNames.Name(midi)} at {t} s: {CentsAt(x, midi, t):F2} cents (attack {attack:F2})");
        }
    }

    [Theory]
    [InlineData(37)]
    [InlineData(38)]
    [InlineData(39)]
    [InlineData(40)]
    public void The_knock_of_the_finger_leaves_the_early_pitch_alone(int midi)
    {
        float[] knocked = BassModel.RenderNote(midi, BassTone.Light);
        float[] bare = BassModel.RenderNote(midi, BassTone.Light, fingerKnock: false);

        // The two renderings differ only in the knock, so subtracting their deviations leaves its
        // effect alone, without the normal sharpness of the attack. In the shorter frame the
        // opening weighs more.
        foreach (int frame in new[] { 4096, 8192 })
        {
            double shift = CentsAt(knocked, midi, 0.0, frame) - CentsAt(bare, midi, 0.0, frame);
            Assert.True(Math.Abs(shift) <= 0.5, $"{NoteNames.Name(midi)}: the knock moves the first {frame} samples by {shift:F2} cents");
        }
    }

    [Fact]
    public void The_partials_of_E1_are_stretched_as_its_stiffness_predicts()
    {
        // The tolerance is a share of the prediction, so it narrows for the lower partials, whose
        // stretch is small.
        foreach ((int n, double measured, double predicted) in Stretch(NoteNames.LOWEST_NOTE, 8, 32))
            Assert.True(Math.Abs(measured - predicted) <= 0.25 * predicted, $"partial {n}: {measured:F2} cents, predicted {predicted:F2}");
    }

    [Fact]
    public void Stiffness_follows_the_vibrating_length()
    {
        // Fret 12 halves the string: four times the open string's B.
        Assert.Equal(4 * BassModel.Inharmonicity(43), BassModel.Inharmonicity(55), 12);
        // The pairs are string and fret, with string 3 the lowest. Note 37 is fret 4 above the
        // open 33 on string 2, although fret 9 of string 3 would sound the same note.
        Assert.Equal((0, 24), BassModel.ModelledPosition(NoteNames.HIGHEST_NOTE));
        Assert.Equal((3, 0), BassModel.ModelledPosition(NoteNames.LOWEST_NOTE));
        Assert.Equal((2, 4), BassModel.ModelledPosition(37));
    }

    [Theory]
    [InlineData(28)]
    [InlineData(33)]
    [InlineData(40)]
    [InlineData(45)]
    [InlineData(50)]
    public void Partial_envelopes_beat(int midi)
    {
        float[] x = Light(midi);
        var ripples = new List<double>();
        // The square root moves each search to where stiffness puts the partial, because Ripple
        // looks only 1.5 % to either side. Six of these eleven partials must beat by at least 0.5
        // dB.
        for (int k = 2; k <= 12; k++)
            ripples.Add(Ripple(x, k * NoteNames.Frequency(midi) * Math.Sqrt(1 + BassModel.Inharmonicity(midi) * k * k), 0.1, 2.5));
        Assert.True(ripples.Count(r => r >= 0.5) >= 6, $"{NoteNames.Name(midi)}: ripples {string.Join(" ", ripples.Select(r => r.ToString("F2")))} dB");
    }

    /// <summary>Measured and predicted stretch in cents of partials of a Light note, from a long frame.</summary>
    internal static List<(int N, double Measured, double Predicted)> Stretch(int midi, int from, int to)
    {
        float[] x = Light(midi);
        double b = BassModel.Inharmonicity(midi);
        const int n = 1 << 17;
        // Starting 0.3 s in leaves the sharp attack out of the frame.
        Complex[] spectrum = AudioAnalysis.Spectrum(x, (int)(0.3 * RATE), n);
        double f0 = NoteNames.Frequency(midi);
        // The fundamental is measured, not assumed, so a note that is slightly out of tune as a
        // whole does not count as stretch.
        double f1 = AudioAnalysis.PeakBetween(spectrum, RATE, f0 * 0.98, f0 * 1.02).Hz;
        var result = new List<(int, double, double)>();
        for (int k = from; k <= to; k++)
        {
            // The measured fundamental is itself stretched, hence the division. With b = 0.0001,
            // partial 10 gives 1.00499 / 1.00005 = 1.00494, about 8.5 cents.
            double predicted = Math.Sqrt(1 + b * k * k) / Math.Sqrt(1 + b);
            double expectedHz = k * f1 * predicted;
            // Neighbouring partials lie about one f1 away, so 0.3 f1 to either side keeps them out
            // of the search.
            double hz = AudioAnalysis.PeakBetween(spectrum, RATE, expectedHz - 0.3 * f1, expectedHz + 0.3 * f1).Hz;
            result.Add((k, 1200 * Math.Log2(hz / (k * f1)), 1200 * Math.Log2(predicted)));
        }
        return result;
    }

    /// <summary>Peak-to-peak deviation in dB of a partial's envelope from its straight-line (exponential) fit.</summary>
    internal static double Ripple(float[] x, double hz, double from, double to)
    {
        const int frame = 8192;
        int hop = 1024;
        var times = new List<double>();
        var levels = new List<double>();
        // A frame is used only if it ends before both the clip and the requested range do. With a
        // hop of 1024, neighbouring frames share seven eighths of their samples.
        for (int start = (int)(from * RATE); start + frame < Math.Min(x.Length, to * RATE); start += hop)
        {
            Complex[] s = AudioAnalysis.Spectrum(x, start, frame);
            (_, double mag) = AudioAnalysis.PeakBetween(s, RATE, hz * 0.985, hz * 1.015);
            times.Add(start / (double)RATE);
            // The small addend turns a magnitude of zero into -600 dB instead of minus infinity,
            // which would spoil the fit.
            levels.Add(20 * Math.Log10(mag + 1e-30));
        }
        // A parabola in dB takes up the two-stage decay; what is left is the beating.
        double[] fit = FitParabola(times, levels);
        double lo = double.MaxValue, hi = double.MinValue;
        for (int i = 0; i < times.Count; i++)
        {
            double t = times[i];
            double r = levels[i] - (fit[0] + fit[1] * t + fit[2] * t * t);
            lo = Math.Min(lo, r);
            hi = Math.Max(hi, r);
        }
        return hi - lo;
    }

    /// <summary>
    /// Returns the constant, linear and quadratic coefficients, in that order. At least three
    /// different times are needed, or the equations have no single solution.
    /// </summary>
    static double[] FitParabola(List<double> t, List<double> y)
    {
        // Normal equations of a least-squares quadratic.
        var m = new double[3, 4];
        for (int i = 0; i < t.Count; i++)
        {
            double[] row = [1, t[i], t[i] * t[i]];
            for (int r = 0; r < 3; r++)
            {
                for (int c = 0; c < 3; c++) m[r, c] += row[r] * row[c];
                m[r, 3] += row[r] * y[i];
            }
        }
        // Forward elimination without swapping rows: with three different times the matrix is
        // positive definite, so no pivot is zero.
        for (int p = 0; p < 3; p++)
            for (int r = p + 1; r < 3; r++)
            {
                double f = m[r, p] / m[p, p];
                for (int c = p; c < 4; c++) m[r, c] -= f * m[p, c];
            }
        var x = new double[3];
        // Solved from the last unknown upwards, since each row depends only on the unknowns after
        // it.
        for (int r = 2; r >= 0; r--)
        {
            double acc = m[r, 3];
            for (int c = r + 1; c < 3; c++) acc -= m[r, c] * x[c];
            x[r] = acc / m[r, r];
        }
        return x;
    }
}
