using System.Numerics;
using Velmora.Content;

namespace Velmora.Tests.Content;

[Collection("Content")]
public class FuzzAliasingTests
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    /// <summary>
    /// Energy of the spectrum away from the note's (stretched) partials, relative to the whole, in dB:
    /// aliases of the pedal's harmonics fold back between them.
    /// </summary>
    internal static double BetweenHarmonicsDb(float[] x, int midi, double b)
    {
        const int n = 1 << 16;
        // Blackman-Harris: its side lobes (−92 dB) stay below what is measured between the partials.
        var spectrum = new Complex[n];
        int start = (int)(0.2 * RATE);
        for (int i = 0; i < n; i++)
        {
            double p = 2 * Math.PI * i / n;
            double w = 0.35875 - 0.48829 * Math.Cos(p) + 0.14128 * Math.Cos(2 * p) - 0.01168 * Math.Cos(3 * p);
            spectrum[i] = start + i < x.Length ? x[start + i] * w : 0;
        }
        AudioAnalysis.Fft(spectrum);
        double binHz = RATE / (double)n;
        double f0 = NoteNames.Frequency(midi);
        double f1 = AudioAnalysis.PeakBetween(spectrum, RATE, f0 * 0.97, f0 * 1.03).Hz;
        var harmonic = new bool[n / 2];
        for (int k = 1; ; k++)
        {
            double expected = k * f1 * Math.Sqrt(1 + b * k * k) / Math.Sqrt(1 + b);
            if (expected + 0.3 * f1 >= RATE / 2.0) break;
            double peak = AudioAnalysis.PeakBetween(spectrum, RATE, expected - 0.3 * f1, expected + 0.3 * f1).Hz;
            int centre = (int)Math.Round(peak / binHz);
            // Wide enough for the two polarizations and the settling pitch of the partial.
            int half = Math.Max(4, (int)Math.Ceiling(Math.Max(0.04 * f1, 0.002 * peak) / binHz));
            for (int i = Math.Max(0, centre - half); i <= Math.Min(n / 2 - 1, centre + half); i++) harmonic[i] = true;
        }
        double total = 0, between = 0;
        int first = (int)(0.5 * f1 / binHz);
        for (int i = first; i < n / 2; i++)
        {
            double p = spectrum[i].Real * spectrum[i].Real + spectrum[i].Imaginary * spectrum[i].Imaginary;
            total += p;
            if (!harmonic[i]) between += p;
        }
        return 10 * Math.Log10(between / total);
    }

    /// <summary>
    /// A decaying note of exact harmonics with the spectrum of a plucked, picked-up string: through the
    /// pedal, whatever lands between its harmonics can only be aliases (a stiff string's partials are
    /// not harmonics, and the pedal's intermodulation of them lands everywhere).
    /// </summary>
    static double[] HarmonicNote(int midi)
    {
        double f0 = NoteNames.Frequency(midi);
        int frames = 2 * RATE;
        var x = new double[frames];
        for (int k = 1; k * f0 < 20000; k++)
        {
            double a = Math.Sin(k * Math.PI * 0.17) / k * Math.Exp(-k * f0 / 3000);
            double w = 2 * Math.PI * k * f0 / RATE;
            for (int i = 0; i < frames; i++) x[i] += a * Math.Sin(w * i);
        }
        for (int i = 0; i < frames; i++) x[i] *= Math.Exp(-i / (1.5 * RATE));
        return x;
    }

    static float[] Floats(double[] x) => Array.ConvertAll(x, v => (float)v);

    [Theory]
    [InlineData(55)]
    [InlineData(67)]
    public void The_fuzz_adds_nothing_between_the_harmonics(int midi)
    {
        double[] note = HarmonicNote(midi);
        double oversampled = BetweenHarmonicsDb(Floats(FuzzPedal.Process(note)), midi, 0);
        double plain = BetweenHarmonicsDb(Floats(FuzzPedal.Process(note, oversampling: 1)), midi, 0);
        double input = BetweenHarmonicsDb(Floats(note), midi, 0);
        Assert.True(oversampled <= -70, $"{NoteNames.Name(midi)}: {oversampled:F1} dB between the harmonics (at the plain rate {plain:F1} dB, the note itself {input:F1} dB)");
    }

    [Fact]
    public void Doubling_and_halving_the_rate_gives_the_signal_back()
    {
        var x = new double[48000];
        for (int i = 0; i < x.Length; i++) x[i] = Math.Sin(2 * Math.PI * 1000 * i / RATE) + 0.5 * Math.Sin(2 * Math.PI * 15000 * i / RATE);
        double[] y = HalfBand.First.Down(HalfBand.Second.Down(HalfBand.Second.Up(HalfBand.First.Up(x))));

        Assert.Equal(x.Length, y.Length);
        double error = 0, energy = 0;
        for (int i = 1000; i < x.Length - 1000; i++) { error += (y[i] - x[i]) * (y[i] - x[i]); energy += x[i] * x[i]; }
        Assert.True(10 * Math.Log10(error / energy) < -80, $"{10 * Math.Log10(error / energy):F1} dB");
    }
}
