/*
 * Records the real mix while the open low string is clicked twice, then measures delay, pitch and
 * smoothness from the samples. The first click gives the onset and the tone; the second, about
 * 1.45 seconds later, makes the new note take over from the ringing one.
 */
using Velmora.Audio;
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
        // Turns the background music down to -80 dB, and the capture is cleared after that, so the
        // first sample above 0.01 belongs to the note.
        AudioManager.Instance.AudioMixerSetParameter(AudioManager.AudioMixerParameters.BackgroundMusicVolume, -80f);
        scene.Host.Step(3);
        var capture = scene.Host.Audio;
        int rate = capture.SampleRate;
        Vector2 openE = scene.At(3, 0);
        Assert.True(openE.x < scene.Touch.EmptyStringTouchEndX);
        capture.ClearCapture();

        // The press is handled in the frame that starts at this instant.
        double pressAt = scene.Host.Platform.RealTime;
        scene.Host.Press(openE);
        Assert.Equal(0, scene.Touch.CurrentResult!.FretIndex);
        Assert.Equal(3, scene.Touch.CurrentResult!.StringIndex);
        scene.Host.Release();
        scene.Host.StepSeconds(1.45f);
        scene.Host.Press(openE);
        scene.Host.Release();
        scene.Host.StepSeconds(0.5f);

        float[] mix = capture.CapturedChannel(0);
        int onset = Array.FindIndex(mix, v => MathF.Abs(v) > 0.01f);
        Assert.True(onset >= 0, "silent mix");
        // Turns the onset's place in the whole output into seconds and subtracts the press time;
        // up to 20 ms is accepted.
        double latency = (capture.CaptureStartFrame + onset) / (double)rate - pressAt;
        Assert.InRange(latency, 0.0, 0.020);

        // Keeps 1.4 seconds, which ends before the second click, so the pitch is measured on one
        // note alone.
        float[] firstNote = mix[onset..(onset + rate * 14 / 10)];
        double f0 = Velmora.Tests.Content.AudioAnalysis.EstimateFundamental(firstNote, rate, 0.2);
        Assert.InRange(Velmora.Tests.Content.AudioAnalysis.Cents(f0, 41.2034), -2, 2);

        // A click would be a step steeper than the new note's attack and the old one's ringing together.
        float[] clip = AudioManager.Instance.GetAudioClip(SoundNames.E1)!.data;
        // The limit is the clip's steepest sample step plus its steepest step between 1.4 and 1.65
        // seconds, since the attack and the older note's tail may add up in the mix.
        double ownLargestStep = 0;
        for (int i = 1; i < clip.Length; i++) ownLargestStep = Math.Max(ownLargestStep, Math.Abs(clip[i] - clip[i - 1]));
        int ringing = (int)(1.4 * rate);
        double tailStep = 0;
        for (int i = ringing + 1; i < ringing + rate / 4; i++) tailStep = Math.Max(tailStep, Math.Abs(clip[i] - clip[i - 1]));
        ownLargestStep += tailStep;
        int changeAt = onset + (int)(1.4 * rate);
        double worst = 0;
        for (int i = changeAt; i < Math.Min(mix.Length, changeAt + rate / 4); i++) worst = Math.Max(worst, Math.Abs(mix[i] - mix[i - 1]));
        output.WriteLine("latency " + latency * 1000 + " ms, f0 " + f0 + " Hz, largest step " + worst + " / clip " + ownLargestStep);
        Assert.True(worst <= ownLargestStep, "largest step " + worst + " against the clip's own " + ownLargestStep);

        // The old voice is silent four frames after the new note.
        Assert.Equal(0f, scene.Voice(AudioSourceNames.String31).volume);
        Assert.Equal(1f, scene.Voice(AudioSourceNames.String32).volume);
    }
}
