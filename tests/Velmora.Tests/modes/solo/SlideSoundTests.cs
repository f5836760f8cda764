using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Content;

namespace Velmora.Tests.Modes.Solo;

/// <summary>A finger sliding along the E string, heard in the headless mix.</summary>
[Collection("Engine")]
public sealed class SlideSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const float DT = 1f / 200f;
    const int E_STRING = 3;
    const double HOLD = 0.3, SLIDE = 0.3, AFTER = 0.5;

    sealed record Session(float[] Mix, int Rate, List<(int Fret, double Seconds)> Crossings, double LastMove);

    /// <summary>
    /// Plucks the E string at fret 1, slides to <paramref name="toFret"/> (none when 1) at an even speed and holds
    /// there; frames of 5 ms, the finger reported every frame. The scrape is heard only when asked for.
    /// </summary>
    static Session Play(int toFret, bool scrape)
    {
        using var scene = new SoloScene();
        scene.ShowFret(1);
        scene.Voice(AudioSourceNames.Slide).mute = !scrape;
        TestHost host = scene.Host;
        float[] wires = scene.Model.FretsScreenPositionsX;
        float from = scene.FretX(1), to = scene.FretX(toFret);
        Vector2 At(float x) => new(x, scene.Touch.strings[E_STRING].RestY(x));
        // The view shows a few frets: on a long slide it goes along with the finger, which stays where it is on the screen.
        Transform view = Velmora.Platform.Camera.main!.transform;
        Vector3 viewAt = view.position;

        host.Audio.ClearCapture();
        host.TouchScreen(0, host.WorldToScreen(At(from)), TouchPhase.Began, DT);
        int rate = host.Audio.SampleRate;
        double Now() => host.Audio.CapturedFrames / (double)rate;
        double pressed = Now();
        host.StepSeconds((float)HOLD, DT);
        var crossings = new List<(int, double)>();
        double lastMove = Now();
        int steps = (int)(SLIDE / DT);
        float previous = from;
        for (int i = 1; i <= steps && toFret != 1; i++)
        {
            float x = from + (to - from) * i / steps;
            view.position = new Vector3(viewAt.x + (toFret > 3 ? x - from : 0f), viewAt.y, viewAt.z);
            host.TouchScreen(0, host.WorldToScreen(At(x)), TouchPhase.Moved, DT);
            // A wire is crossed in the frame whose report of the finger is past it: from then on the program knows.
            for (int w = 0; w < toFret - 1; w++)
            {
                float wire = wires[w] * scene.Scale;
                if (previous < wire && wire <= x)
                    crossings.Add((w + 2, Now()));
            }
            previous = x;
            lastMove = Now();
        }
        if (toFret == 1) host.StepSeconds((float)SLIDE, DT);
        host.StepSeconds((float)AFTER, DT);
        host.TouchScreen(0, host.WorldToScreen(At(to)), TouchPhase.Ended, DT);
        host.StepSeconds(0.1f, DT);
        float[] mix = host.Audio.CapturedChannel(0);
        // Times from the pluck.
        for (int i = 0; i < crossings.Count; i++) crossings[i] = (crossings[i].Item1, crossings[i].Item2 - pressed);
        return new Session(mix[(int)(pressed * rate)..], rate, crossings, lastMove - pressed);
    }

    static double Hz(int fret) => 41.2034 * Math.Pow(2, fret / 12.0);

    [Theory]
    [InlineData(3)]
    [InlineData(13)]
    public void The_pitch_steps_to_each_fret_as_the_finger_crosses_its_wire(int toFret)
    {
        Session s = Play(toFret, scrape: false);
        List<(double Seconds, double Hz)> track = AudioAnalysis.PitchTrack(s.Mix, s.Rate, HOLD - 0.1, HOLD + SLIDE + AFTER, 35, 110, window: 1024, hop: 24);
        Assert.Equal(toFret - 1, s.Crossings.Count);
        foreach ((int fret, double crossed) in s.Crossings)
        {
            // The moment the track passes half way from the fret before to this one.
            double mid = Math.Sqrt(Hz(fret - 1) * Hz(fret));
            int k = track.FindIndex(p => p.Seconds > crossed - 0.03 && p.Hz >= mid);
            Assert.True(k >= 0, $"fret {fret}: never reached");
            output.WriteLine($"fret {fret} heard {(track[k].Seconds - crossed) * 1000:F1} ms after its wire was crossed");
            Assert.True(Math.Abs(track[k].Seconds - crossed) <= 0.010, $"fret {fret}: heard at {track[k].Seconds:F4} s, the wire crossed at {crossed:F4} s");
        }
        double end = AudioAnalysis.Cents(AudioAnalysis.FrequencyNear(s.Mix, s.Rate, Hz(toFret), HOLD + SLIDE + 0.1, 16384), Hz(toFret));
        output.WriteLine($"held at fret {toFret}: {end:F1} cents");
        Assert.True(Math.Abs(end) < 15, $"held at fret {toFret}: {end:F1} cents off");
    }

    [Fact]
    public void A_slide_keeps_the_strings_own_decay_and_its_scrape_stays_under_it_and_stops_with_the_finger()
    {
        Session plucked = Play(1, scrape: false);
        Session slid = Play(13, scrape: false);
        Session scraped = Play(13, scrape: true);

        // No new pluck: over the slide and after it the level follows the note left alone, an octave up.
        int rate = slid.Rate;
        for (double t = HOLD; t < HOLD + SLIDE + AFTER - 0.1; t += 0.05)
        {
            double alone = AudioAnalysis.Rms(plucked.Mix, (int)(t * rate), rate / 20);
            double level = AudioAnalysis.Db(AudioAnalysis.Rms(slid.Mix, (int)(t * rate), rate / 20) / alone);
            output.WriteLine($"at {t:F2} s the slid note is {level:F1} dB from the plucked one");
            Assert.True(level >= -3 && level <= 3, $"at {t:F2} s the slid note is {level:F1} dB from the plucked one");
        }

        float[] scrape = new float[scraped.Mix.Length];
        for (int i = 0; i < scrape.Length; i++) scrape[i] = scraped.Mix[i] - slid.Mix[i];
        int from = (int)(HOLD * rate), count = (int)(SLIDE * rate);
        double under = AudioAnalysis.Db(AudioAnalysis.Rms(scrape, from, count) / AudioAnalysis.Rms(slid.Mix, from, count));
        output.WriteLine($"the scrape is {under:F1} dB under the note");
        Assert.True(under <= -10, $"the scrape is {under:F1} dB under the note");
        Assert.True(under >= -40, $"the scrape is hardly there: {under:F1} dB under the note");

        double floor = 0.01 * AudioAnalysis.Rms(scrape, from, count);
        int last = 0;
        for (int i = from; i + rate / 200 < scrape.Length; i += rate / 1000)
            if (AudioAnalysis.Rms(scrape, i, rate / 200) > floor) last = i + rate / 200;
        double stopsAfter = last / (double)rate - scraped.LastMove;
        output.WriteLine($"the scrape stops {stopsAfter * 1000:F0} ms after the finger");
        Assert.True(stopsAfter <= 0.05, $"the scrape goes on {stopsAfter * 1000:F0} ms after the finger stops");
    }
}
