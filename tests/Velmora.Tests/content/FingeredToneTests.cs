using Velmora.Content;

namespace Velmora.Tests.Content;

/// <summary>The Light package is a fingered bass: held to the figures of finger-played notes from E1 to C3.</summary>
[Collection("Content")]
public sealed class FingeredToneTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int HIGHEST_RECORDED = 48; // C3

    static float[] Light(int midi)
    {
        Assert.True(GeneratedContent.TryGetClip("Audio/Light/" + NoteNames.Name(midi), out GeneratedClip? clip));
        return clip!.Samples;
    }

    [Fact]
    public void Every_finger_note_has_a_soft_attack_a_round_wave_and_the_notches_of_a_pickup_a_fifth_from_the_bridge()
    {
        for (int midi = NoteNames.LOWEST_NOTE; midi <= HIGHEST_RECORDED; midi++)
        {
            float[] x = Light(midi);
            double high = ToneFigures.HighShare(x), crest = ToneFigures.Crest(x, 1.0);
            int notches = ToneFigures.Notches(x, midi);
            output.WriteLine($"{NoteNames.Name(midi)}: above 1 kHz {high:F1} dB, crest {crest:F2} dB, {notches} notches");
            Assert.InRange(high, -46, -28);
            Assert.True(crest < 8.5, $"{NoteNames.Name(midi)}: crest factor {crest:F2} dB");
            Assert.True(notches >= 3, $"{NoteNames.Name(midi)}: {notches} notches of 9 dB among partials 1-40");
        }
    }

    [Fact]
    public void The_notches_fall_where_a_pickup_a_fifth_of_the_string_from_the_bridge_puts_them()
    {
        // E1: every fifth partial has a node where the pickup sits (higher up the stiff string's stretch moves them off it).
        double[] l = ToneFigures.Partials(Light(NoteNames.LOWEST_NOTE), NoteNames.LOWEST_NOTE);
        foreach (int k in new[] { 5, 10 })
            Assert.True(l[k] <= 0.5 * (l[k - 1] + l[k + 1]) - 9, $"partial {k}: {l[k]:F1} dB between {l[k - 1]:F1} and {l[k + 1]:F1}");
    }
}
