/*
 * Checks the pitch estimator against tones synthesised at a known frequency, so its error can be
 * read directly in cents. Each test fills three seconds of samples at 48000 Hz and compares the
 * estimate with the frequency that went in.
 */
namespace Velmora.Tests.Content;

public class AudioAnalysisTests
{
    [Theory]
    [InlineData(41.2034, 0.0)]
    [InlineData(110.0, 0.0)]
    [InlineData(110.0, 1.0)]
    [InlineData(392.0, -1.5)]
    [InlineData(97.9989, 0.3)]
    public void Fundamental_estimate_is_far_better_than_a_cent(double nominal, double detuneCents)
    {
        // 1200 cents make an octave, a factor of two: -1.5 cents on 392 Hz gives about 391.66 Hz.
        double f = nominal * Math.Pow(2, detuneCents / 1200);
        var x = new float[48000 * 3];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / 48000.0;
            // A decaying tone with slightly stretched partials, like a string.
            x[i] = (float)(0.5 * Math.Exp(-t / 1.5) * (Math.Sin(2 * Math.PI * f * t)
                + 0.8 * Math.Sin(2 * Math.PI * 2.002 * f * t + 1) + 0.4 * Math.Sin(2 * Math.PI * 3.006 * f * t + 2)));
        }

        double measured = AudioAnalysis.EstimateFundamental(x, 48000);

        // Measuring against the nominal pitch returns the detuning itself, so subtracting it
        // leaves only the estimator's error.
        Assert.InRange(AudioAnalysis.Cents(measured, nominal) - detuneCents, -0.05, 0.05);
    }

    [Fact]
    public void Fundamental_estimate_is_not_fooled_by_a_strong_second_partial()
    {
        const double f = 55.0;
        var x = new float[48000 * 3];
        for (int i = 0; i < x.Length; i++)
        {
            double t = i / 48000.0;
            x[i] = (float)(0.2 * Math.Sin(2 * Math.PI * f * t) + 0.6 * Math.Sin(2 * Math.PI * 2 * f * t + 0.5));
        }

        Assert.InRange(AudioAnalysis.Cents(AudioAnalysis.EstimateFundamental(x, 48000), f), -0.05, 0.05);
    }
}
