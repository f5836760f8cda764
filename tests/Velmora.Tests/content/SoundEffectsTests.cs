/*
 * Measures the generated slides, jingles, metronome clicks, drum hits and game sounds against
 * figures for how they should sound. Most tests fetch clips through Clip, which fails with the
 * path when one is missing, and the drum test calls Drums directly. RidgeRate finds how fast a
 * slide's zip repeats, ShareAbove how much of its energy lies high, and AssertClean holds the
 * level, offset and start rules that several groups share. The tests keep no state between them,
 * so they can run in any order.
 */
using System.Numerics;
using Velmora.Content;

namespace Velmora.Tests.Content;

/// <summary>Slides, jingles and metronome clicks.</summary>
[Collection("Content")]
public class SoundEffectsTests
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    static GeneratedClip Clip(string path)
    {
        Assert.True(GeneratedContent.TryGetClip(path, out GeneratedClip? clip), path);
        return clip!;
    }

    [Theory]
    [InlineData("Audio/Slide", "SlideFast1 SlideFast2 SlideFast3 SlideFast4 SlideFast5 SlideFast6 SlideFast7 SlideFast8 SlideFast9 SlideFast10 SlideFast11 SlideFast12 SlideSlow1 SlideSlow2 SlideSlow3 SlideSlow4 SlideSlow5 SlideSlow6 SlideSlow7 SlideSlow8 SlideSlow9 SlideSlow10 SlideSlow11 SlideSlow12 SlideScrape")]
    [InlineData("Audio/Jingle", "Jingle_1 Jingle_2 Jingle_3")]
    [InlineData("Audio/BackgroundMusic", "Background_1")]
    [InlineData("Audio/Metronome", "ClassMet CowBell Wood AkcentMClass AkcentSClass AkcentMBell AkcentSBell AkcentMWood AkcentSWood")]
    [InlineData("Audio/Music", "Groove_Backing Groove_Guitar")]
    [InlineData("Audio/GameFx", "Mistake_1 Mistake_2 Mistake_3 Crowd_1 Crowd_2 BtnClick BtnInactiveClick CountIn Lightning PowerUpClearWay PowerUpDoubleScore")]
    public void Folders_hold_the_named_clips(string folder, string names)
    {
        // The order of the names counts, because the lists are compared as sequences: SlideFast10
        // has to follow SlideFast9, not SlideFast1 as in an alphabetical sort.
        var expected = names.Split(' ').Select(n => folder + "/" + n).ToArray();
        // After the demo's, the music folder holds the shipped songs' band and bass (made and checked in their own tests).
        var songs = folder == "Audio/Music"
            ? Velmora.Content.Songs.ShippedSongs.All.SelectMany(s => new[] { folder + "/" + s.BackingClip, folder + "/" + s.GuitarClip })
            : [];

        Assert.Equal(expected.Concat(songs), GeneratedContent.ListClips(folder));
        // Fetches only the clips named in the test data; the shipped songs' clips are compared by
        // path and not loaded here.
        Assert.All(expected, p => Assert.Equal(p[(p.LastIndexOf('/') + 1)..], Clip(p).Name));
    }

    [Fact]
    public void Slides_zip_at_the_rate_of_the_windings_under_the_moving_hand()
    {
        double longestFast = 0, shortestSlow = double.MaxValue;
        var fastRates = new List<double>();
        var slowRates = new List<double>();
        foreach (string path in GeneratedContent.ListClips("Audio/Slide"))
        {
            // The scrape has no number at its end, so the parse below would throw on it; it has a
            // test of its own.
            if (path.EndsWith("Scrape")) continue;
            GeneratedClip clip = Clip(path);
            float[] x = clip.Samples;
            AssertClean(clip);
            bool fast = path.Contains("Fast");
            if (fast) longestFast = Math.Max(longestFast, clip.LengthSeconds);
            else shortestSlow = Math.Min(shortestSlow, clip.LengthSeconds);

            // Comparing the outer thirds shows the hand's change of speed. Odd-numbered slides
            // must end at least 20% faster than they begin, even-numbered ones the reverse.
            int third = x.Length / 3;
            double first = RidgeRate(x, 0, third), last = RidgeRate(x, 2 * third, third);
            int number = int.Parse(System.Text.RegularExpressions.Regex.Match(path, @"\d+$").Value);
            if (number % 2 == 1)
                Assert.True(last > first * 1.2, $"{path} should speed up: {first:F0} → {last:F0} ridges/s");
            else
                Assert.True(first > last * 1.2, $"{path} should slow down: {first:F0} → {last:F0} ridges/s");
            (fast ? fastRates : slowRates).Add(Math.Max(first, last));

            // A zip, not a whistle: the energy spreads far above the comb.
            Assert.True(ShareAbove(x, 2000) > 0.2, $"{path}: {ShareAbove(x, 2000):P0} of the energy above 2 kHz");
        }
        Assert.True(longestFast < 0.4 && longestFast < shortestSlow, $"fast up to {longestFast:F2} s, slow from {shortestSlow:F2} s");
        // Each slide is represented by its faster end, and the slowest of the fast slides must
        // still beat the fastest of the slow ones, so the two groups cannot overlap.
        Assert.True(fastRates.Min() > slowRates.Max(), $"fast hands from {fastRates.Min():F0} ridges/s, slow up to {slowRates.Max():F0}");
    }

    [Fact]
    public void Slides_stay_six_decibels_under_a_note_at_the_volume_they_are_played()
    {
        // A note sounds at full volume; the louder of the two slide volumes is also full volume.
        double note = AudioAnalysis.Rms(Clip("Audio/Light/A2").Samples, 0, RATE);
        foreach (string path in GeneratedContent.ListClips("Audio/Slide"))
        {
            float[] x = Clip(path).Samples;
            double loudest = 0;
            // Windows of 100 ms advance by 50 ms, so a short burst is not averaged away over the
            // whole slide. The last window is shortened to stay inside the clip.
            for (int start = 0; start < x.Length; start += RATE / 20)
                loudest = Math.Max(loudest, AudioAnalysis.Rms(x, start, Math.Min(RATE / 10, x.Length - start)));
            // The loudest window may reach about half the RMS level of the note's first second.
            Assert.True(AudioAnalysis.Db(loudest / note) <= -6, $"{path}: {AudioAnalysis.Db(loudest / note):F1} dB against a note");
        }
    }

    [Fact]
    public void The_scrape_loop_zips_at_its_hand_speed_and_loops_without_a_seam()
    {
        GeneratedClip clip = Clip("Audio/Slide/SlideScrape");
        AssertClean(clip);
        float[] x = clip.Samples;
        double ridges = RidgeRate(x, 0, x.Length / 4);
        // The limits are even as ratios, since 0.8 is 1 / 1.25: the measured rate may be off by
        // the same factor either way.
        Assert.InRange(ridges, 0.8 * SlideNoise.SCRAPE_SPEED * 1650, 1.25 * SlideNoise.SCRAPE_SPEED * 1650);
        Assert.True(ShareAbove(x, 2000) > 0.2, $"{ShareAbove(x, 2000):P0} of the energy above 2 kHz");
        // Round the loop, the step from the last sample to the first is no larger than the steps inside it.
        double inside = 0;
        for (int i = 1; i < x.Length; i++) inside = Math.Max(inside, Math.Abs(x[i] - x[i - 1]));
        Assert.True(Math.Abs(x[0] - x[^1]) <= inside, $"seam {Math.Abs(x[0] - x[^1]):F4}, largest step {inside:F4}");
        // A matching step is not enough for a loop: if the last 100 ms were much louder or softer
        // than the first, the level would jump on each pass.
        double first = AudioAnalysis.Rms(x, 0, RATE / 10), last = AudioAnalysis.Rms(x, x.Length - RATE / 10, RATE / 10);
        Assert.InRange(AudioAnalysis.Db(last / first), -3, 3);
    }

    [Fact]
    public void Drum_hits_die_away_and_metronome_clicks_start_from_silence()
    {
        foreach (double[] hit in new[] { Drums.Kick(1), Drums.Snare(2), Drums.HiHat(5, false), Drums.HiHat(8, true), Drums.Crash(9) })
        {
            double peak = hit.Max(Math.Abs);
            // At 48 kHz this is the last 48 samples. They must have sunk to 1% of the peak, and
            // the final sample must be exactly zero, so that the end of the hit makes no click.
            double tail = hit[^(RATE / 1000)..].Max(Math.Abs);
            Assert.True(tail <= 0.01 * peak, $"the last millisecond reaches {tail / peak:P1} of the peak");
            Assert.Equal(0, hit[^1]);
        }
        foreach (string path in GeneratedContent.ListClips("Audio/Metronome"))
            Assert.Equal(0f, Clip(path).Samples[0]);
    }

    /// <summary>Ridges per second: the first strong peak of the segment's autocorrelation.</summary>
    static double RidgeRate(float[] x, int start, int length)
    {
        // At 48 kHz the lags run from 8 to 320 samples, which covers 6000 down to 150 ridges per
        // second.
        int minLag = RATE / 6000, maxLag = RATE / 150;
        var r = new double[maxLag + 1];
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // The tiny starting energies keep the division below defined when the segment is
            // silent.
            double acc = 0, e0 = 1e-24, e1 = 1e-24;
            for (int i = start; i + lag < start + length; i++)
            {
                acc += x[i] * x[i + lag];
                e0 += x[i] * x[i];
                e1 += x[i + lag] * x[i + lag];
            }
            // Longer lags leave fewer products to add up, so the sum is divided by the energy of
            // the two overlapping parts to make lags comparable.
            r[lag] = acc / Math.Sqrt(e0 * e1);
            best = Math.Max(best, r[lag]);
        }
        // A rhythm also matches itself at multiples of its period. With ridges 24 samples apart,
        // lags 24, 48 and 72 all score high, so the first local peak within 80% of the best is
        // taken: 48000 / 24 = 2000 per second. Zero means no lag qualified.
        for (int lag = minLag + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.8 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
                return RATE / (double)lag;
        return 0;
    }

    /// <summary>
    /// Takes the first 16384 samples, about 0.34 s at 48 kHz, and leaves zeros after a shorter
    /// clip. Bins are some 2.93 Hz wide, so a limit of 2000 Hz counts from bin 683 up. Bin 0 is
    /// left out, which keeps a constant offset from weighing in the total.
    /// </summary>
    static double ShareAbove(float[] x, double hz)
    {
        const int n = 1 << 14;
        var data = new Complex[n];
        for (int i = 0; i < Math.Min(n, x.Length); i++) data[i] = x[i];
        AudioAnalysis.Fft(data);
        double above = 0, total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double p = data[k].Magnitude * data[k].Magnitude;
            total += p;
            if (k * (double)RATE / n > hz) above += p;
        }
        return above / total;
    }

    [Theory]
    [InlineData("Audio/Jingle/Jingle_1")]
    [InlineData("Audio/Jingle/Jingle_2")]
    [InlineData("Audio/Jingle/Jingle_3")]
    public void Jingles_are_short_bass_licks(string path)
    {
        GeneratedClip clip = Clip(path);

        AssertClean(clip);
        Assert.InRange(clip.LengthSeconds, 1.0, 3.0);
        // Length alone would let one long note pass; the onsets show that several are struck.
        Assert.True(AudioAnalysis.DetectOnsets(clip.Samples, RATE).Count >= 4, "a lick of several notes");
    }

    [Theory]
    [InlineData("ClassMet", "AkcentSClass", "AkcentMClass")]
    [InlineData("CowBell", "AkcentSBell", "AkcentMBell")]
    [InlineData("Wood", "AkcentSWood", "AkcentMWood")]
    public void Accents_are_louder_and_brighter_the_stronger_they_are(string normal, string weak, string strong)
    {
        // The order normal, weak, strong fixes the indexes 0, 1 and 2 used in the comparisons
        // below.
        var clips = new[] { normal, weak, strong }.Select(n => Clip("Audio/Metronome/" + n)).ToArray();
        var loudness = clips.Select(c => AudioAnalysis.Db(AudioAnalysis.Rms(c.Samples, 0, RATE / 20))).ToArray();
        var brightness = clips.Select(c => AudioAnalysis.SpectralCentroid(c.Samples, RATE, 0, 4096)).ToArray();

        foreach (GeneratedClip clip in clips)
        {
            AssertClean(clip);
            Assert.True(clip.LengthSeconds <= 0.5, $"{clip.Name} lasts {clip.LengthSeconds:F2} s");
        }
        // The strong accent must be over 3 dB above the weak one and the weak over 2 dB above the
        // normal click, so strong and normal lie more than 5 dB apart. Loudness covers the first
        // 50 ms, where the stroke is.
        Assert.True(loudness[2] > loudness[1] + 3 && loudness[1] > loudness[0] + 2, string.Join(" / ", loudness.Select(l => l.ToString("F1"))));
        Assert.True(brightness[2] > brightness[1] && brightness[1] > brightness[0], string.Join(" / ", brightness.Select(b => b.ToString("F0"))));
    }

    /// <summary>Starts at once, no DC, no clipping.</summary>
    [Fact]
    public void Game_sounds_are_clean_short_and_told_apart_by_their_length()
    {
        var lengths = new Dictionary<string, double>();
        foreach (string path in GeneratedContent.ListClips("Audio/GameFx"))
        {
            GeneratedClip clip = Clip(path);
            AssertClean(clip);
            Assert.Equal(1, clip.Channels);
            Assert.DoesNotContain(clip.Samples, v => float.IsNaN(v));
            // Dividing by the rate alone gives seconds only because the clip was just checked to
            // have one channel.
            lengths[clip.Name] = (double)clip.Samples.Length / RATE;
        }
        // Clicks are short, mistakes under half a second, cheers long enough to swell and ebb.
        Assert.InRange(lengths["BtnClick"], 0.02, 0.1);
        Assert.All(new[] { "Mistake_1", "Mistake_2", "Mistake_3" }, n => Assert.InRange(lengths[n], 0.2, 0.5));
        Assert.All(new[] { "Crowd_1", "Crowd_2" }, n => Assert.InRange(lengths[n], 1.5, 3.0));
        // Similar lengths are allowed for the mistakes, but the first two must not be the same
        // sound.
        Assert.NotEqual(Clip("Audio/GameFx/Mistake_1").Samples, Clip("Audio/GameFx/Mistake_2").Samples);
    }

    /// <summary>
    /// The peak must stay at or below -1 dBFS, about 0.89 of full scale, and the mean within 0.001
    /// of zero. The start rule looks at the first 5 ms, 240 samples per channel at 48 kHz, and
    /// wants 5% of the peak there. A metronome click therefore begins at exactly zero yet has to
    /// rise at once.
    /// </summary>
    internal static void AssertClean(GeneratedClip clip)
    {
        float[] x = clip.Samples;
        double peak = AudioAnalysis.Peak(x);
        Assert.Equal(RATE, clip.SampleRate);
        Assert.True(AudioAnalysis.Db(peak) <= -1.0, $"{clip.Name} peaks at {AudioAnalysis.Db(peak):F2} dBFS");
        Assert.True(Math.Abs(AudioAnalysis.Mean(x)) < 1e-3, $"{clip.Name} has DC {AudioAnalysis.Mean(x)}");
        // Samples are interleaved, so the window grows with the channel count; the minimum keeps
        // the slice inside a very short clip.
        Assert.True(AudioAnalysis.Peak(x[..Math.Min(x.Length, RATE * clip.Channels / 200)]) >= 0.05 * peak, $"{clip.Name} starts late");
    }

}
