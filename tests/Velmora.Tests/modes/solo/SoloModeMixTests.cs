/*
 * Plays solo mode into an offline audio output and measures the captured samples: latency, pitch,
 * glide time and how cleanly one note gives way to the next. Each run turns the background music
 * down, steps a few frames and clears the capture before the first note, so the mix holds little
 * but the string under test. The first test clicks on the board itself, while the others go
 * through Keys, which builds a new scene per call and returns its mix from time zero. That common
 * start is what lets two runs be subtracted sample by sample.
 */
using Velmora.Audio;
using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.Tests.Modes.Solo;

[Collection("Engine")]
public sealed class SoloModeMixTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void A_click_on_the_open_E_string_sounds_41_2_Hz_at_once_and_the_next_click_fades_it_without_a_click()
    {
        using var scene = new SoloScene();
        scene.ShowFret(1);
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        scene.Host.Step(3);
        var capture = scene.Host.Audio;
        int rate = capture.SampleRate;
        Vector2 openE = scene.At(3, 0);
        // Makes sure the point lies in the open-string area; further right the same press would
        // count as a fretted note.
        Assert.True(openE.x < scene.Touch.EmptyStringTouchEndX);
        capture.ClearCapture();

        // The press is handled in the frame that starts at this instant.
        double pressAt = scene.Host.Platform.RealTime;
        scene.Host.Press(openE);
        Assert.Equal(0, scene.Touch.CurrentResult!.FretIndex);
        Assert.Equal(3, scene.Touch.CurrentResult!.StringIndex);
        scene.Host.Release();
        // Lets the first note ring past the 1.4 s analysed below, so the second click at 1.45 s
        // stays out of the pitch estimate.
        scene.Host.StepSeconds(1.45f);
        scene.Host.Press(openE);
        scene.Host.Release();
        scene.Host.StepSeconds(0.5f);

        float[] mix = capture.CapturedChannel(0);
        int onset = Array.FindIndex(mix, v => MathF.Abs(v) > 0.01f);
        Assert.True(onset >= 0, "silent mix");
        // Adding the capture's start frame turns the onset into a time on the same clock as
        // pressAt. The 20 ms limit is 960 frames at 48000 Hz.
        double latency = (capture.CaptureStartFrame + onset) / (double)rate - pressAt;
        Assert.InRange(latency, 0.0, 0.020);

        float[] firstNote = mix[onset..(onset + rate * 14 / 10)];
        double f0 = Velmora.Tests.Content.AudioAnalysis.EstimateFundamental(firstNote, rate, 0.2);
        // Two cents at 41.2 Hz are only about 0.05 Hz.
        Assert.InRange(Velmora.Tests.Content.AudioAnalysis.Cents(f0, 41.2034), -2, 2);

        // A click would be a step steeper than the new note's attack and the old one's ringing together.
        float[] clip = AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data;
        // The limit is the steepest step anywhere in the clip plus the steepest between 1.4 and
        // 1.65 s, where the old note stands at the second click. Both are added because the two
        // voices overlap in the mix and their steps can add up.
        double ownLargestStep = 0;
        for (int i = 1; i < clip.Length; i++) ownLargestStep = Math.Max(ownLargestStep, Math.Abs(clip[i] - clip[i - 1]));
        int ringing = (int)(1.4 * rate);
        double tailStep = 0;
        for (int i = ringing + 1; i < ringing + rate / 4; i++) tailStep = Math.Max(tailStep, Math.Abs(clip[i] - clip[i - 1]));
        ownLargestStep += tailStep;
        // Starts about 50 ms ahead of the second note, so the whole changeover falls inside the
        // quarter second searched.
        int changeAt = onset + (int)(1.4 * rate);
        double worst = 0;
        for (int i = changeAt; i < Math.Min(mix.Length, changeAt + rate / 4); i++) worst = Math.Max(worst, Math.Abs(mix[i] - mix[i - 1]));
        output.WriteLine("latency " + latency * 1000 + " ms, f0 " + f0 + " Hz, largest step " + worst + " / clip " + ownLargestStep);
        Assert.True(worst <= ownLargestStep, "largest step " + worst + " against the clip's own " + ownLargestStep);

        // The old voice is silent four frames after the new note.
        Assert.Equal(0f, scene.Voice(AudioSourceNames.String31).volume);
        Assert.Equal(1f, scene.Voice(AudioSourceNames.String32).volume);
    }

    /// <summary>Plays the A string from the keyboard: keys down and up at the given seconds from the start; the mix from then.</summary>
    static float[] Keys(params (double At, KeyCode Key, bool Down)[] events)
    {
        using var scene = new SoloScene();
        scene.ShowFret(1);
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        scene.Host.Step(3);
        OfflineAudioOutput capture = scene.Host.Audio;
        capture.ClearCapture();
        const float dt = 1f / 200f;
        // Runs 0.4 s past the last event so that its effect is in the capture.
        double end = events.Max(e => e.At) + 0.4;
        int next = 0;
        for (double t = 0; t < end; t += dt)
        {
            // Sends each event in the first 5 ms frame that starts at or after its time; the 1e-9
            // absorbs the error built up by adding dt. Events must be listed in time order, since
            // a later one placed first would hold back those behind it.
            while (next < events.Length && events[next].At <= t + 1e-9)
            {
                scene.Host.Platform.QueueKey(events[next].Key, events[next].Down);
                next++;
            }
            scene.Host.Step(1, dt);
        }
        return capture.CapturedChannel(0);
    }

    [Fact]
    public void A_shift_bend_glides_up_a_semitone_and_back_in_about_a_tenth_of_a_second()
    {
        float[] mix = Keys((0.0, KeyCode.D, true), (0.5, KeyCode.LeftShift, true), (1.0, KeyCode.LeftShift, false));
        const int rate = 48000;
        // A hop of 48 samples gives one reading per millisecond, each taken over a window of about
        // 21 ms.
        var track = Velmora.Tests.Content.AudioAnalysis.PitchTrack(mix, rate, 0.2, 1.4, 40, 120, window: 1024, hop: 48);
        // The median keeps a few stray pitch readings from moving the result.
        double Median(double from, double to)
        {
            var hz = track.Where(p => p.Seconds >= from && p.Seconds < to).Select(p => p.Hz).OrderBy(h => h).ToList();
            return hz[hz.Count / 2];
        }
        // Both spans end just before the next key event, at 0.5 and 1.0 s, when the pitch has
        // settled.
        double low = Median(0.3, 0.48), high = Median(0.8, 0.98);
        Assert.InRange(Velmora.Tests.Content.AudioAnalysis.Cents(high, low), 90, 110);
        foreach ((double from, bool up) in new[] { (0.45, true), (0.95, false) })
        {
            double Cents(double hz) => Velmora.Tests.Content.AudioAnalysis.Cents(hz, low);
            var part = track.Where(p => p.Seconds >= from && p.Seconds < from + 0.35).ToList();
            double leaves = part.First(p => up ? Cents(p.Hz) > 5 : Cents(p.Hz) < 95).Seconds;
            double arrives = part.First(p => up ? Cents(p.Hz) > 95 : Cents(p.Hz) < 5).Seconds;
            // The time is taken between 5 and 95 cents, where the ends are clear of jitter. That
            // is nine tenths of a semitone, so 90 ms measured counts as a 100 ms glide.
            double glide = (arrives - leaves) / 0.9;
            output.WriteLine($"{(up ? "up" : "back")}: {glide * 1000:F0} ms");
            Assert.InRange(glide, 0.060, 0.150);
        }
    }

    [Fact]
    public void A_new_note_on_the_string_ends_the_old_one_within_5_ms_without_a_click()
    {
        const int rate = 48000;
        float[] both = Keys((0.0, KeyCode.D, true), (0.05, KeyCode.D, false), (0.3, KeyCode.F, true));
        float[] second = Keys((0.3, KeyCode.F, true));
        float[] first = new float[Math.Min(both.Length, second.Length)];
        // Both runs press F at 0.3 s and differ only in the earlier D, so the difference leaves
        // the first note alone, even where the second covers it. This needs the two runs to render
        // F identically.
        for (int i = 0; i < first.Length; i++) first[i] = both[i] - second[i];
        int onset = Array.FindIndex(second, v => MathF.Abs(v) > 1e-4f);
        Assert.InRange(onset / (double)rate, 0.29, 0.33);

        double before = Velmora.Tests.Content.AudioAnalysis.Rms(first, onset - rate / 20, rate / 20);
        // Starts 5 ms after the onset, 240 samples, and covers 100 ms. The limit of 1e-4 below
        // means 80 dB down from the level just before.
        double after = Velmora.Tests.Content.AudioAnalysis.Rms(first, onset + rate / 200, rate / 10);
        Assert.True(before > 0.01, $"the first note is not there: {before}");
        Assert.True(after < 1e-4 * before, $"the first note goes on under the second: {Velmora.Tests.Content.AudioAnalysis.Db(after / before):F0} dB");

        // Its end is a fade: no step steeper than the note's own ringing.
        double Steepest(int from, int to)
        {
            double worst = 0;
            for (int i = from + 1; i < to; i++) worst = Math.Max(worst, Math.Abs(first[i] - first[i - 1]));
            return worst;
        }
        // Compares the steepest step in the 5 ms of the fade with that of the 50 ms before it; the
        // assertion allows a fifth more.
        double own = Steepest(onset - rate / 20, onset), end = Steepest(onset, onset + rate / 200);
        output.WriteLine($"old note {Velmora.Tests.Content.AudioAnalysis.Db(after / before):F0} dB after 5 ms, steepest step {end:F4} against {own:F4}");
        Assert.True(end <= 1.2 * own, $"the end steps by {end:F4}, the note itself by {own:F4}");
    }
}
