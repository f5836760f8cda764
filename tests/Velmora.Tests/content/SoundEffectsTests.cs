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
    [InlineData("Audio/Slide", "SlideFast1 SlideFast2 SlideFast3 SlideFast4 SlideFast5 SlideFast6 SlideFast7 SlideFast8 SlideFast9 SlideFast10 SlideFast11 SlideFast12 SlideSlow1 SlideSlow2 SlideSlow3 SlideSlow4 SlideSlow5 SlideSlow6 SlideSlow7 SlideSlow8 SlideSlow9 SlideSlow10 SlideSlow11 SlideSlow12")]
    [InlineData("Audio/Jingle", "Jingle_1 Jingle_2 Jingle_3")]
    [InlineData("Audio/BackgroundMusic", "Background_1")]
    [InlineData("Audio/Metronome", "ClassMet CowBell Wood AkcentMClass AkcentSClass AkcentMBell AkcentSBell AkcentMWood AkcentSWood")]
    [InlineData("Audio/Music", "Groove_Backing Groove_Guitar")]
    [InlineData("Audio/GameFx", "Mistake_1 Mistake_2 Mistake_3 Crowd_1 Crowd_2 BtnClick BtnInactiveClick CountIn Lightning PowerUpClearWay PowerUpDoubleScore")]
    public void Folders_hold_the_named_clips(string folder, string names)
    {
        var expected = names.Split(' ').Select(n => folder + "/" + n).ToArray();

        Assert.Equal(expected, GeneratedContent.ListClips(folder));
        Assert.All(expected, p => Assert.Equal(p[(p.LastIndexOf('/') + 1)..], Clip(p).Name));
    }

    [Fact]
    public void Slides_whistle_up_or_down_and_fast_ones_are_short()
    {
        double longestFast = 0, shortestSlow = double.MaxValue;
        foreach (string path in GeneratedContent.ListClips("Audio/Slide"))
        {
            GeneratedClip clip = Clip(path);
            float[] x = clip.Samples;
            AssertClean(clip);
            if (path.Contains("Fast"))
                longestFast = Math.Max(longestFast, clip.LengthSeconds);
            else
                shortestSlow = Math.Min(shortestSlow, clip.LengthSeconds);

            int third = x.Length / 3;
            double first = DominantFrequency(x, 0, third), last = DominantFrequency(x, 2 * third, third);
            int number = int.Parse(System.Text.RegularExpressions.Regex.Match(path, @"\d+$").Value);
            if (number % 2 == 1)
                Assert.True(last > first * 1.2, $"{path} should rise: {first:F0} → {last:F0} Hz");
            else
                Assert.True(first > last * 1.2, $"{path} should fall: {first:F0} → {last:F0} Hz");
        }
        Assert.True(longestFast < 0.4 && longestFast < shortestSlow, $"fast up to {longestFast:F2} s, slow from {shortestSlow:F2} s");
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
        Assert.True(AudioAnalysis.DetectOnsets(clip.Samples, RATE).Count >= 4, "a lick of several notes");
    }

    [Theory]
    [InlineData("ClassMet", "AkcentSClass", "AkcentMClass")]
    [InlineData("CowBell", "AkcentSBell", "AkcentMBell")]
    [InlineData("Wood", "AkcentSWood", "AkcentMWood")]
    public void Accents_are_louder_and_brighter_the_stronger_they_are(string normal, string weak, string strong)
    {
        var clips = new[] { normal, weak, strong }.Select(n => Clip("Audio/Metronome/" + n)).ToArray();
        var loudness = clips.Select(c => AudioAnalysis.Db(AudioAnalysis.Rms(c.Samples, 0, RATE / 20))).ToArray();
        var brightness = clips.Select(c => AudioAnalysis.SpectralCentroid(c.Samples, RATE, 0, 4096)).ToArray();

        foreach (GeneratedClip clip in clips)
        {
            AssertClean(clip);
            Assert.True(clip.LengthSeconds <= 0.5, $"{clip.Name} lasts {clip.LengthSeconds:F2} s");
        }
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
            lengths[clip.Name] = (double)clip.Samples.Length / RATE;
        }
        // Clicks are short, mistakes under half a second, cheers long enough to swell and ebb.
        Assert.InRange(lengths["BtnClick"], 0.02, 0.1);
        Assert.All(new[] { "Mistake_1", "Mistake_2", "Mistake_3" }, n => Assert.InRange(lengths[n], 0.2, 0.5));
        Assert.All(new[] { "Crowd_1", "Crowd_2" }, n => Assert.InRange(lengths[n], 1.5, 3.0));
        Assert.NotEqual(Clip("Audio/GameFx/Mistake_1").Samples, Clip("Audio/GameFx/Mistake_2").Samples);
    }

    internal static void AssertClean(GeneratedClip clip)
    {
        float[] x = clip.Samples;
        double peak = AudioAnalysis.Peak(x);
        Assert.Equal(RATE, clip.SampleRate);
        Assert.True(AudioAnalysis.Db(peak) <= -1.0, $"{clip.Name} peaks at {AudioAnalysis.Db(peak):F2} dBFS");
        Assert.True(Math.Abs(AudioAnalysis.Mean(x)) < 1e-3, $"{clip.Name} has DC {AudioAnalysis.Mean(x)}");
        Assert.True(AudioAnalysis.Peak(x[..Math.Min(x.Length, RATE * clip.Channels / 200)]) >= 0.05 * peak, $"{clip.Name} starts late");
    }

    static double DominantFrequency(float[] x, int start, int length)
    {
        const int n = 1 << 14;
        length = Math.Min(length, n);
        var data = new Complex[n];
        for (int i = 0; i < length; i++)
            data[i] = x[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / length));
        AudioAnalysis.Fft(data);
        int best = 0;
        for (int k = 250 * n / RATE; k < 4000 * n / RATE; k++)
            if (data[k].Magnitude > data[best].Magnitude)
                best = k;
        return best * (double)RATE / n;
    }
}
