/*
 * Plays one session by simulated key presses and measures the captured stereo output. Settle
 * clears the pop-ups, the test starts the backing and metronome and then plays, and Measure turns
 * the capture into loudness, true peak and clipped frames. The engine is reached through
 * AudioEngine.Current, so the class joins the Engine collection, whose tests do not run in
 * parallel with each other.
 */
using Velmora.Guitar;
using Velmora.Platform;
using Velmora.Tests.Content;

namespace Velmora.Tests.Audio;

/// <summary>The whole mix of sessions played as a player plays them, through the master bus.</summary>
[Collection("Engine")]
public sealed class MasterBusTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static void Settle(TestHost host)
    {
        host.StepSeconds(1f);
        if (TutorialManager.IsActive()) TutorialManager.Instance?.Skip();
        RateUsPopUp.Current?.Close();
        host.StepSeconds(1.5f);
    }

    (double Lufs, double TruePeak, long Clipped) Measure(TestHost host, string what)
    {
        float[] l = host.Audio.CapturedChannel(0), r = host.Audio.CapturedChannel(1);
        double lufs = AudioAnalysis.IntegratedLoudness(l, r, host.Audio.SampleRate);
        double tp = Math.Max(AudioAnalysis.TruePeakDb(l), AudioAnalysis.TruePeakDb(r));
        // This count comes from the engine, not from the captured samples as the other two figures
        // do.
        long clipped = AudioEngine.Current.ClippedFrames;
        output.WriteLine($"{what}: {lufs:F1} LUFS, true peak {tp:F2} dBTP, limited {AudioEngine.Current.LimitedFrames} frames, clipped {clipped}");
        return (lufs, tp, clipped);
    }

    [Fact]
    public void A_strum_with_the_backing_and_the_metronome_stays_under_the_ceiling_at_a_player_loudness()
    {
        using TestHost host = TestHost.StartProgram(RiffPlayerScene.NAME);
        Settle(host);
        host.TapKey(KeyCode.B);
        host.TapKey(KeyCode.M);
        host.StepSeconds(0.5f);
        // Dropping the sound made so far keeps the start-up and the key taps out of the loudness
        // average.
        host.Audio.ClearCapture();
        host.Platform.QueueKey(KeyCode.Space, true);
        host.StepSeconds(6f);
        host.Platform.QueueKey(KeyCode.Space, false);
        host.StepSeconds(0.2f);
        host.TapKey(KeyCode.Alpha2);
        host.StepSeconds(5f);
        (double lufs, double tp, long clipped) = Measure(host, "strum, riff, backing and metronome");
        // The range has a floor too: a silent capture measures negative infinity and fails here.
        Assert.InRange(lufs, -16.0, -14.0);
        Assert.True(tp <= -1.0, $"true peak {tp:F2} dBTP");
        Assert.Equal(0, clipped);
    }
}
