namespace Velmora.Content;

/// <summary>
/// The looping backing track of the riff player: four bars of drums and keys at 102 BPM, exactly as
/// long as four bars, so a sixteenth of the clip is one beat and the loop has no seam.
/// </summary>
internal static class BackingTrack
{
    public const double TEMPO = 102;
    public const int BARS = 4;
    const int RATE = GeneratedContent.SAMPLE_RATE;

    /// <summary>Frames of the loop: the nearest whole frame to four bars at the tempo.</summary>
    public static int Frames => (int)Math.Round(BARS * 4 * 60.0 / TEMPO * RATE);

    public static float[] Render()
    {
        int frames = Frames;
        // Everything that rings past the end wraps round into the start, as it would when looping.
        var bus = new MixBuffer(frames, 2, circular: true);
        var groove = new Groove(bus, frames / (BARS * 16.0));
        GrooveChord[] chords = { GrooveChord.Em7, GrooveChord.Cmaj7, GrooveChord.Am7, GrooveChord.B7 };
        for (int bar = 0; bar < BARS; bar++)
        {
            groove.DrumBar(bar, drive: bar % 2 == 1, fill: bar == BARS - 1, crashOnOne: false);
            groove.KeysBar(bar, chords[bar], held: false);
        }
        return bus.Normalised(-3);
    }
}
