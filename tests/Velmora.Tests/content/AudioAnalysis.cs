using System.Numerics;

namespace Velmora.Tests.Content;

/// <summary>Measurements on rendered samples: pitch, loudness, decay, onsets.</summary>
internal static class AudioAnalysis
{
    /// <summary>
    /// Positive when the measured pitch is sharp: 880 against 440 gives 1200, one octave.
    /// </summary>
    public static double Cents(double measured, double reference) => 1200 * Math.Log2(measured / reference);

    /// <summary>
    /// For amplitude ratios, not power: 0.5 gives about -6 dB, and 0 gives negative infinity.
    /// </summary>
    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>
    /// The channel index counts from 0; in stereo, channel 1 takes samples 1, 3, 5 and so on. An
    /// incomplete last frame is dropped.
    /// </summary>
    public static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
            mono[i] = interleaved[i * channels + channel];
        return mono;
    }

    public static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        // A range running past the end is shortened and averaged over the samples really read. One
        // that starts beyond the end gives 0, as the divisor is kept at 1 or more.
        int end = Math.Min(x.Length, start + count);
        for (int i = start; i < end; i++)
            sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / Math.Max(1, end - start));
    }

    public static double Peak(float[] x)
    {
        double p = 0;
        foreach (float v in x)
            p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Mean(float[] x)
    {
        double sum = 0;
        foreach (float v in x)
            sum += v;
        return sum / x.Length;
    }

    /// <summary>
    /// Fundamental frequency: a YIN period estimate picks the fundamental (not a stretched partial),
    /// then the phase advance of that spectral peak between two long Hann frames refines it.
    /// </summary>
    public static double EstimateFundamental(float[] x, int rate, double startSeconds = 0.2)
    {
        int start = (int)(startSeconds * rate);
        double coarse = YinFrequency(x, start, rate);

        const int n = 1 << 16;
        int hop = rate / 20;
        // Moves the start back so that both frames fit. A recording shorter than hop + n starts at
        // 0, and Spectrum fills the rest with zeros.
        if (start + hop + n > x.Length)
            start = Math.Max(0, x.Length - hop - n);
        Complex[] a = Spectrum(x, start, n);
        Complex[] b = Spectrum(x, start + hop, n);

        double binHz = rate / (double)n;
        int centre = (int)Math.Round(coarse / binHz);
        // Searches 3 % either side of the estimate, but at least 3 bins. At 48 kHz, 440 Hz lies at
        // bin 601, so the span is 18 bins, too narrow to reach the next harmonic.
        int span = Math.Max(3, (int)(centre * 0.03));
        int k = centre;
        for (int i = Math.Max(1, centre - span); i <= centre + span; i++)
            if (a[i].Magnitude > a[k].Magnitude)
                k = i;

        // A tone at bin k turns by this much in one hop; the wrapped difference corrects it. At 48
        // kHz, bin 601 expects 22.0093 cycles in 2400 samples, a 440 Hz tone makes 22, and 22 /
        // 2400 * 48000 = 440. With a 50 ms hop the correction is unambiguous within 10 Hz of the
        // bin.
        double expected = 2 * Math.PI * k * hop / n;
        double deviation = PrincipalArgument(b[k].Phase - a[k].Phase - expected);
        return (expected + deviation) / (2 * Math.PI * hop) * rate;
    }

    /// <summary>
    /// The frequency of the spectral peak nearest <paramref name="nominal"/> over one Hann frame of
    /// <paramref name="frame"/> samples from <paramref name="startSeconds"/>: the phase advance of that peak
    /// between the frame and one 10 ms later.
    /// </summary>
    public static double FrequencyNear(float[] x, int rate, double nominal, double startSeconds, int frame)
    {
        int start = (int)(startSeconds * rate);
        // The shorter hop widens the unambiguous range to 50 Hz around the bin, which suits the
        // coarser bins of short frames.
        int hop = rate / 100;
        Complex[] a = Spectrum(x, start, frame);
        Complex[] b = Spectrum(x, start + hop, frame);
        double binHz = rate / (double)frame;
        int centre = (int)Math.Round(nominal / binHz);
        int k = centre;
        // Looks just one bin to each side, so nominal must already be within about a bin of the
        // true peak.
        for (int i = Math.Max(1, centre - 1); i <= centre + 1; i++)
            if (a[i].Magnitude > a[k].Magnitude)
                k = i;
        double expected = 2 * Math.PI * k * hop / frame;
        double deviation = PrincipalArgument(b[k].Phase - a[k].Phase - expected);
        return (expected + deviation) / (2 * Math.PI * hop) * rate;
    }

    /// <summary>Frequency of the strongest peak within [<paramref name="low"/>, <paramref name="high"/>] Hz, by a parabola through the log magnitudes.</summary>
    public static (double Hz, double Magnitude) PeakBetween(Complex[] spectrum, int rate, double low, double high)
    {
        int n = spectrum.Length;
        double binHz = rate / (double)n;
        // The limits keep k - 1 and k + 1 inside the lower half of the spectrum. If no bin lies in
        // the band, the loop is skipped and bin from is reported.
        int from = Math.Max(1, (int)Math.Ceiling(low / binHz)), to = Math.Min(n / 2 - 2, (int)Math.Floor(high / binHz));
        int k = from;
        for (int i = from; i <= to; i++)
            if (spectrum[i].Magnitude > spectrum[k].Magnitude)
                k = i;
        // The tiny offset keeps the logarithm finite for an empty bin.
        double y0 = Math.Log(spectrum[k - 1].Magnitude + 1e-30), y1 = Math.Log(spectrum[k].Magnitude + 1e-30), y2 = Math.Log(spectrum[k + 1].Magnitude + 1e-30);
        double denom = y0 - 2 * y1 + y2;
        // Vertex of the parabola, in bins from k, leaning to the louder neighbour: logs -2, 0, -1
        // give 0.5 * -1 / -3 = 0.17. The magnitude returned is still that of bin k itself.
        double shift = denom != 0 ? 0.5 * (y0 - y2) / denom : 0;
        return ((k + shift) * binHz, spectrum[k].Magnitude);
    }

    /// <summary>
    /// Wraps a phase to between -pi and pi by removing whole turns: 7 becomes about 0.72.
    /// </summary>
    static double PrincipalArgument(double phase) => phase - 2 * Math.PI * Math.Round(phase / (2 * Math.PI));

    /// <summary>
    /// A pitch track: a YIN estimate between <paramref name="minHz"/> and <paramref name="maxHz"/> every
    /// <paramref name="hop"/> samples, each stamped with the middle of the samples it compared.
    /// </summary>
    public static List<(double Seconds, double Hz)> PitchTrack(float[] x, int rate, double from, double to, double minHz, double maxHz, int window = 1024, int hop = 48)
    {
        var track = new List<(double, double)>();
        int maxLag = (int)(rate / minHz) + 2;
        for (int start = (int)(from * rate); start + window + maxLag + 2 < Math.Min(x.Length, to * rate); start += hop)
        {
            double hz = YinFrequency(x, start, rate, window, (int)(rate / maxHz), maxLag);
            track.Add(((start + (window + rate / hz) / 2) / rate, hz));
        }
        return track;
    }

    static double YinFrequency(float[] x, int start, int rate) => YinFrequency(x, start, rate, 4096, rate / 1200, rate / 30);

    static double YinFrequency(float[] x, int start, int rate, int window, int minLag, int maxLag)
    {
        if (start + window + maxLag + 2 > x.Length)
            start = Math.Max(0, x.Length - window - maxLag - 2);
        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double diff = x[start + i] - x[start + i + lag];
                sum += diff * diff;
            }
            d[lag] = sum;
        }
        // Cumulative mean normalised difference.
        var cmnd = new double[maxLag + 2];
        cmnd[0] = 1;
        double running = 0;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            cmnd[lag] = running > 0 ? d[lag] * lag / running : 1;
        }
        int best = -1;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (cmnd[lag] < 0.2)
            {
                while (lag + 1 <= maxLag && cmnd[lag + 1] < cmnd[lag])
                    lag++;
                best = lag;
                break;
            }
        }
        if (best < 0)
        {
            best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
                if (cmnd[lag] < cmnd[best])
                    best = lag;
        }
        double y0 = cmnd[best - 1], y1 = cmnd[best], y2 = cmnd[best + 1];
        double denom = y0 - 2 * y1 + y2;
        double shift = denom != 0 ? 0.5 * (y0 - y2) / denom : 0;
        return rate / (best + shift);
    }

    /// <summary>
    /// n must be a power of two for the radix-2 transform. Magnitudes are not scaled by n or by the
    /// window, so compare them between spectra of equal length.
    /// </summary>
    public static Complex[] Spectrum(float[] x, int start, int n)
    {
        var data = new Complex[n];
        for (int i = 0; i < n; i++)
        {
            int j = start + i;
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
            // Positions outside the array count as zero, so callers may ask for frames that
            // overrun the recording.
            data[i] = j >= 0 && j < x.Length ? x[j] * w : 0;
        }
        Fft(data);
        return data;
    }

    /// <summary>In-place radix-2 FFT.</summary>
    public static void Fft(Complex[] data) => Velmora.Content.Fft.Transform(data);

    /// <summary>Seconds until the 50 ms RMS envelope first falls <paramref name="dropDb"/> below its maximum.</summary>
    public static double DecayTime(float[] x, int rate, double dropDb)
    {
        int frame = rate / 20;
        double max = 0;
        int frames = x.Length / frame;
        var env = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            env[f] = Rms(x, f * frame, frame);
            max = Math.Max(max, env[f]);
        }
        // Converts the drop to an amplitude factor: 20 dB puts the limit at a tenth of the
        // maximum.
        double limit = max * Math.Pow(10, -dropDb / 20);
        // Starting at the loudest frame keeps a quiet attack from counting as decay. The result is
        // still measured from the start of the array, in 50 ms steps.
        int peakFrame = Array.IndexOf(env, max);
        for (int f = peakFrame; f < frames; f++)
            if (env[f] < limit)
                return f * frame / (double)rate;
        // Reached when the sound never drops that far, and for silence, whose limit is 0.
        return double.PositiveInfinity;
    }

    /// <summary>Energy-weighted mean frequency of the spectrum of a segment.</summary>
    public static double SpectralCentroid(float[] x, int rate, int start, int n)
    {
        Complex[] s = Spectrum(x, start, n);
        double num = 0, den = 0;
        // Skips bin 0, so a constant offset has no weight, and the upper half, which mirrors the
        // lower for real input.
        for (int k = 1; k < n / 2; k++)
        {
            double p = s[k].Magnitude * s[k].Magnitude;
            num += p * k * rate / (double)n;
            den += p;
        }
        return den > 0 ? num / den : 0;
    }

    /// <summary>
    /// Onsets (seconds): the energy above 5 kHz, where only a fresh pluck is loud, in 128-sample
    /// frames (hop 16) must rise <paramref name="riseDb"/> above the loudest frame of the 5–26 ms
    /// before, which spans a whole period of the lowest note, so a ringing note never triggers itself.
    /// </summary>
    public static List<double> DetectOnsets(float[] x, int rate, double riseDb = 4, double refractorySeconds = 0.06)
    {
        const int frame = 128, hop = 16;
        var high = new float[x.Length];
        // Second-order high-pass at 5 kHz (bilinear Butterworth).
        double w = Math.Tan(Math.PI * 5000 / rate), q = Math.Sqrt(0.5);
        double norm = 1 / (1 + w / q + w * w);
        // The b terms sum to zero, so a constant offset is removed completely.
        double b0 = norm, b1 = -2 * norm, b2 = norm, a1 = 2 * (w * w - 1) * norm, a2 = (1 - w / q + w * w) * norm;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // Shift the older values first; otherwise x2 and y2 would take the new sample.
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            high[i] = (float)y;
        }
        int frames = (x.Length - frame) / hop;
        var level = new double[frames];
        for (int f = 0; f < frames; f++)
            level[f] = 20 * Math.Log10(Rms(high, f * hop, frame) + 1e-7);
        // In hops at 48 kHz these are 15 and 78. A frame spans 8 hops, so the frames compared with
        // never overlap the current one.
        int near = (int)(0.005 * rate / hop), far = (int)(0.026 * rate / hop);
        var onsets = new List<double>();
        double last = double.NegativeInfinity;
        // Needs a full look-back, so an onset in roughly the first 26 ms is not reported.
        for (int f = far; f < frames; f++)
        {
            double before = double.NegativeInfinity;
            for (int k = f - far; k <= f - near; k++)
                before = Math.Max(before, level[k]);
            double t = (f * hop + frame / 2) / (double)rate;
            // One pluck lifts several frames in a row; the refractory time keeps the first. The
            // -70 dB floor stops rises within near silence from counting.
            if (level[f] - before >= riseDb && level[f] > -70 && t - last >= refractorySeconds)
            {
                onsets.Add(t);
                last = t;
            }
        }
        return onsets;
    }

    /// <summary>
    /// Tempo of a 4/4 groove from the bar period: the autocorrelation of an onset-strength envelope
    /// (10 ms frames, 2.5 ms hop), peaked between bars of 80 and 130 BPM; circular for a loop.
    /// </summary>
    public static double EstimateTempo(float[] mono, int rate, bool loop)
    {
        int hop = rate / 400, frame = rate / 100;
        int frames = (mono.Length - frame) / hop;
        var energy = new double[frames];
        for (int f = 0; f < frames; f++)
            energy[f] = Math.Log10(1e-9 + Rms(mono, f * hop, frame));
        var flux = new double[frames];
        // Four hops equal one frame, so the two levels compared share no samples. Falls are
        // clipped to 0, leaving attacks alone.
        for (int f = 4; f < frames; f++)
            flux[f] = Math.Max(0, energy[f] - energy[f - 4]);
        // A bar of four beats lasts 240 / BPM seconds: 130 BPM is about 738 hops and 80 BPM is
        // 1200 at 48 kHz.
        int minLag = (int)(240.0 / 130 * rate / hop), maxLag = (int)(240.0 / 80 * rate / hop);
        var ac = new double[maxLag + 2];
        // One extra lag at each end gives the parabola its neighbours when the best lag is at a
        // limit.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int f = 0; f < frames; f++)
            {
                int g = f + lag;
                if (g >= frames)
                {
                    if (!loop)
                        break;
                    // One subtraction is enough only while lag is below frames, so the audio must
                    // be longer than the slowest bar, 3 seconds.
                    g -= frames;
                }
                sum += flux[f] * flux[g];
            }
            // Without wrapping, longer lags sum fewer products; dividing by the overlap keeps them
            // comparable.
            ac[lag] = loop ? sum : sum / (frames - lag);
        }
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++)
            if (ac[lag] > ac[best])
                best = lag;
        double y0 = ac[best - 1], y1 = ac[best], y2 = ac[best + 1];
        double denom = y0 - 2 * y1 + y2;
        double shift = denom != 0 ? 0.5 * (y0 - y2) / denom : 0;
        // Turns the refined lag back into beats: 800 hops of 2.5 ms make a 2 second bar, so 120
        // BPM.
        return 240.0 / ((best + shift) * hop / rate);
    }

    /// <summary>
    /// Integrated loudness in LUFS of a stereo mix: K-weighted, 400 ms blocks every 100 ms, gated at −70 LUFS
    /// and 10 LU under the mean of what passes that gate.
    /// </summary>
    public static double IntegratedLoudness(float[] left, float[] right, int rate)
    {
        double[] l = KWeighted(left), r = KWeighted(right);
        int block = (int)(0.4 * rate), hop = rate / 10;
        var powers = new List<double>();
        for (int start = 0; start + block <= l.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + block; i++) sum += l[i] * l[i] + r[i] * r[i];
            powers.Add(sum / block);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(power + 1e-30);
        List<double> loud = powers.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = Lufs(loud.Average()) - 10;
        List<double> gated = loud.Where(p => Lufs(p) > relative).ToList();
        return Lufs(gated.Average());
    }

    /// <summary>The K-weighting of loudness meters at 48 kHz: a high shelf for the head, a high-pass under the bass.</summary>
    static double[] KWeighted(float[] x)
    {
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i];
        Biquad(y, 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585);
        Biquad(y, 1.0, -2.0, 1.0, -1.99004745483398, 0.99007225036621);
        return y;
    }

    static void Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = y;
        }
    }

    /// <summary>True peak in dBTP: the largest magnitude of the signal upsampled four times (windowed sinc, 32 taps a phase).</summary>
    public static double TruePeakDb(float[] x)
    {
        const int half = 16;
        var kernels = new double[4][];
        for (int phase = 0; phase < 4; phase++)
        {
            kernels[phase] = new double[2 * half];
            double frac = phase / 4.0;
            for (int k = 0; k < 2 * half; k++)
            {
                double t = k - half + 1 - frac;
                double sinc = Math.Abs(t) < 1e-12 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * t / (half + 1));
                kernels[phase][k] = sinc * w;
            }
        }
        double peak = 0;
        for (int n = half; n < x.Length - half; n++)
        {
            peak = Math.Max(peak, Math.Abs(x[n]));
            // Between two quiet samples the signal cannot come near full scale.
            if (Math.Abs(x[n]) < 0.25 && Math.Abs(x[n + 1]) < 0.25) continue;
            for (int phase = 1; phase < 4; phase++)
            {
                double acc = 0;
                double[] kernel = kernels[phase];
                for (int k = 0; k < 2 * half; k++) acc += kernel[k] * x[n - half + 1 + k];
                peak = Math.Max(peak, Math.Abs(acc));
            }
        }
        return Db(peak);
    }
}
