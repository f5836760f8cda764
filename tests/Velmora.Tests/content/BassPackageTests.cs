/*
 * Checks the generated bass notes by measuring their samples rather than comparing them with
 * stored audio. Some theories run over both folders in Packages; the other tests set Light against
 * Fuzz or Pick, or look at Fuzz alone. Notes loads a folder and pairs each clip with the MIDI
 * number read from its name, AudioAnalysis supplies most measurements, and RATE converts between
 * seconds and samples throughout.
 */
using Velmora.Content;

namespace Velmora.Tests.Content;

[Collection("Content")]
public class BassPackageTests
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static TheoryData<string> Packages => new() { "Audio/Light", "Audio/Fuzz" };

    /// <summary>
    /// The assertions sit inside the helper, so a clip that fails to load or has an unreadable name
    /// fails the calling test. Notes keep the order of ListClips. An empty folder would give an
    /// empty list and leave a caller's loop with nothing to check; the count of 40 in the first
    /// theory rules that out for both packages.
    /// </summary>
    static List<(int Midi, GeneratedClip Clip)> Notes(string folder)
    {
        var notes = new List<(int, GeneratedClip)>();
        foreach (string path in GeneratedContent.ListClips(folder))
        {
            Assert.True(GeneratedContent.TryGetClip(path, out GeneratedClip? clip));
            Assert.True(NoteNames.TryParse(clip!.Name, out int midi), clip.Name);
            notes.Add((midi, clip));
        }
        return notes;
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_note_of_the_four_strings_is_there(string folder)
    {
        IReadOnlyList<string> paths = GeneratedContent.ListClips(folder);

        // E1 is MIDI note 28 and G4 is 67, which makes 67 - 28 + 1 = 40 semitones with both ends
        // included.
        Assert.Equal(40, paths.Count);
        foreach (string name in new[] { "E1", "F1", "Fh1", "G1", "Gh1", "A1", "Ah1", "B1", "C2", "Ch2", "D2", "Dh2", "G2", "A3", "E3", "D4", "G4" })
            Assert.Contains(folder + "/" + name, paths);
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_note_is_within_two_cents_of_equal_temperament(string folder)
    {
        foreach ((int midi, GeneratedClip clip) in Notes(folder))
        {
            // The estimate starts 0.2 s into the clip by default, past the attack. Two cents is a
            // ratio of about 1.0012, or some 0.05 Hz at E1.
            double cents = AudioAnalysis.Cents(AudioAnalysis.EstimateFundamental(clip.Samples, RATE), NoteNames.Frequency(midi));
            Assert.True(Math.Abs(cents) <= 2.0, $"{clip.Name}: {cents:F2} cents");
        }
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Notes_are_equally_loud_clean_and_long_enough_for_slides(string folder)
    {
        var levels = new List<double>();
        foreach ((int _, GeneratedClip clip) in Notes(folder))
        {
            float[] x = clip.Samples;
            Assert.Equal(1, clip.Channels);
            Assert.Equal(RATE, clip.SampleRate);
            Assert.True(clip.LengthSeconds >= 3.0, $"{clip.Name} lasts {clip.LengthSeconds:F2} s");
            double peak = AudioAnalysis.Peak(x);
            // A peak of -1 dBFS is a sample magnitude of about 0.89.
            Assert.True(AudioAnalysis.Db(peak) <= -1.0, $"{clip.Name} peaks at {AudioAnalysis.Db(peak):F2} dBFS");
            Assert.True(Math.Abs(AudioAnalysis.Mean(x)) < 1e-4, $"{clip.Name} has DC {AudioAnalysis.Mean(x)}");
            // The attack is under way within 5 ms.
            Assert.True(AudioAnalysis.Peak(x[..(RATE / 200)]) >= 0.1 * peak, $"{clip.Name} starts late");
            // And still sounds one second in, where a slid-to note starts.
            Assert.True(AudioAnalysis.Rms(x, RATE, RATE / 10) > 0.1 * AudioAnalysis.Rms(x, 0, RATE), $"{clip.Name} is gone after 1 s");
            levels.Add(AudioAnalysis.Db(AudioAnalysis.Rms(x, 0, RATE)));
        }
        // Centring the window on the extremes makes this a limit of 4 dB on the whole spread, with
        // no absolute level fixed. Extremes of -18 and -15 dB pass; -20 and -15 give a window of
        // -19.5 to -15.5, and both fail.
        double mid = (levels.Max() + levels.Min()) / 2;
        Assert.All(levels, db => Assert.InRange(db, mid - 2, mid + 2));
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Low_notes_ring_longer_than_high_ones(string folder)
    {
        GeneratedContent.TryGetClip(folder + "/E1", out GeneratedClip? e1);
        GeneratedContent.TryGetClip(folder + "/A2", out GeneratedClip? a2);
        GeneratedContent.TryGetClip(folder + "/G4", out GeneratedClip? g4);

        // DecayTime returns positive infinity when the note never falls that far. E1 may do so,
        // but the strict ordering below needs finite times for A2 and G4.
        double low = AudioAnalysis.DecayTime(e1!.Samples, RATE, 30);
        double mid = AudioAnalysis.DecayTime(a2!.Samples, RATE, 30);
        double high = AudioAnalysis.DecayTime(g4!.Samples, RATE, 30);

        Assert.True(low > 3.0, $"E1 falls 30 dB after {low:F2} s");
        Assert.True(low > mid && mid > high, $"E1 {low:F2} s, A2 {mid:F2} s, G4 {high:F2} s");
    }

    [Theory]
    [InlineData("E1")]
    [InlineData("A1")]
    [InlineData("A2")]
    [InlineData("D3")]
    [InlineData("G4")]
    public void Fuzz_is_denser_and_sustains_longer_than_the_clean_bass(string note)
    {
        GeneratedContent.TryGetClip("Audio/Light/" + note, out GeneratedClip? light);
        GeneratedContent.TryGetClip("Audio/Fuzz/" + note, out GeneratedClip? fuzz);
        NoteNames.TryParse(note, out int midi);

        double lightUpper = UpperPartialShare(light!.Samples, NoteNames.Frequency(midi));
        double fuzzUpper = UpperPartialShare(fuzz!.Samples, NoteNames.Frequency(midi));

        // The shares are energy ratios in dB, so a lead of 10 means ten times the share.
        Assert.True(fuzzUpper > lightUpper + 10, $"share above 1 kHz: fuzz {fuzzUpper:F1} dB, light {lightUpper:F1} dB");
        Assert.True(AudioAnalysis.DecayTime(fuzz.Samples, RATE, 20) > AudioAnalysis.DecayTime(light.Samples, RATE, 20));
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_note_has_died_away_before_its_clip_ends(string folder)
    {
        foreach (string path in GeneratedContent.ListClips(folder))
        {
            GeneratedContent.TryGetClip(path, out GeneratedClip? clip);
            float[] x = clip!.Samples;
            int window = RATE / 2;
            // Just before the closing fade: a held note must not be cut off while still loud.
            int tail = x.Length - RATE / 4 - window;
            // The measured half second ends a quarter second before the clip does: 2.25 to 2.75 s
            // in a clip of 3 s. A drop of 40 dB leaves one hundredth of the opening RMS.
            double drop = AudioAnalysis.Db(AudioAnalysis.Rms(x, tail, window) / AudioAnalysis.Rms(x, 0, window));
            Assert.True(drop < -40, path + " is only " + drop.ToString("F1") + " dB down at its end");
        }
    }

    /// <summary>Share of energy above 1 kHz (and above the second partial), one second in, in dB.</summary>
    static double UpperPartialShare(float[] x, double f0)
    {
        const int n = 1 << 16;
        var s = AudioAnalysis.Spectrum(x, RATE, n);
        double upper = 0, all = 0;
        // Bin 0 holds only DC, and the bins from n / 2 up mirror the lower ones for real samples,
        // so both are left out.
        for (int k = 1; k < n / 2; k++)
        {
            double p = s[k].Magnitude * s[k].Magnitude;
            all += p;
            // The second limit takes over only for fundamentals above 400 Hz. G4, at about 392 Hz,
            // gives 980, so 1000 still applies.
            if (k * (double)RATE / n > Math.Max(1000, 2.5 * f0))
                upper += p;
        }
        // These sums are already energies, hence the factor 10 and not the 20 that
        // AudioAnalysis.Db uses for amplitudes.
        return 10 * Math.Log10(upper / all);
    }

    /// <summary>
    /// Audio/Pick is not in Packages, so the theories over that list do not cover it.
    /// </summary>
    [Theory]
    [InlineData("E1")]
    [InlineData("A2")]
    [InlineData("G4")]
    public void A_picked_note_starts_brighter_than_a_fingered_one(string note)
    {
        Assert.True(NoteNames.TryParse(note, out int midi));
        Assert.True(GeneratedContent.TryGetClip("Audio/Light/" + note, out GeneratedClip? finger));
        Assert.True(GeneratedContent.TryGetClip("Audio/Pick/" + note, out GeneratedClip? pick));

        double fingerHigh = ToneFigures.HighShare(finger!.Samples), pickHigh = ToneFigures.HighShare(pick!.Samples);

        Assert.True(pickHigh >= fingerHigh + 10, $"{note}: above 1 kHz in the first 50 ms, pick {pickHigh:F1} dB, finger {fingerHigh:F1} dB");
    }

    /// <summary>
    /// The lowest likeness, from 0.15 s to 1.5 s every 10 ms, of two periods of the note to the two periods
    /// 50 ms later (at the best shift within a period): a waveform that flips to another shape drops it.
    /// </summary>
    static double LowestLikeness(float[] x, int midi)
    {
        int period = (int)Math.Round(RATE / NoteNames.Frequency(midi)), length = 2 * period, gap = RATE / 20;
        double lowest = 1;
        // The bound leaves room for the largest shift, so no read goes past 1.5 s; the clip must
        // last at least that long.
        for (int i = RATE * 15 / 100; i + gap + length + period < RATE * 3 / 2; i += RATE / 100)
        {
            double best = -1;
            // The gap is rarely a whole number of periods (about 19.6 for G4), so without this
            // search a steady note would look changed merely for being out of phase.
            for (int lag = -period; lag <= period; lag++)
            {
                double ab = 0, aa = 0, bb = 0;
                for (int k = 0; k < length; k++)
                {
                    double u = x[i + k], v = x[i + gap + lag + k];
                    ab += u * v;
                    aa += u * u;
                    bb += v * v;
                }
                // Dividing by both energies cancels level, so plain decay does not lower the
                // figure. Silence gives NaN, which Max and Min pass on, and the caller's
                // comparison then fails.
                best = Math.Max(best, ab / Math.Sqrt(aa * bb));
            }
            lowest = Math.Min(lowest, best);
        }
        return lowest;
    }

    [Fact]
    public void A_sustained_fuzz_note_keeps_its_waveform()
    {
        Assert.True(GeneratedContent.TryGetClip("Audio/Fuzz/G4", out GeneratedClip? clip));
        // 67 is the MIDI number of G4 and must follow the clip's name, since it sets the period
        // compared.
        double likeness = LowestLikeness(clip!.Samples, 67);
        Assert.True(likeness >= 0.85, $"G4: the waveform 50 ms on is only {likeness:F2} like itself");
    }

    [Fact]
    public void Fuzz_brightness_is_even_across_the_neck()
    {
        // Zero marks that no note has been measured yet, so the first one is only remembered.
        double previous = 0;
        foreach ((int midi, GeneratedClip clip) in Notes("Audio/Fuzz"))
        {
            double centroid = AudioAnalysis.SpectralCentroid(clip.Samples, RATE, RATE / 10, 16384);
            if (previous > 0)
            {
                // Two semitones is a ratio of about 1.12: a move from 1000 to 1100 Hz is 1.65 and
                // passes. Each note is compared only with the one listed before it, so a gradual
                // drift along the neck is allowed.
                double semitones = 12 * Math.Log2(centroid / previous);
                Assert.True(Math.Abs(semitones) <= 2, $"{NoteNames.Name(midi)}: the spectral centroid moves {semitones:F2} semitones from the note below ({previous:F0} to {centroid:F0} Hz)");
            }
            previous = centroid;
        }
    }
}
