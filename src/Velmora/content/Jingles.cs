namespace Velmora.Content;

/// <summary>Short bass licks played when the application starts and between scenes.</summary>
internal static class Jingles
{
    const int RATE = GeneratedContent.SAMPLE_RATE;

    public static float[] Render(int number)
    {
        List<BassNote> notes = number switch
        {
            1 => Lick(0.125, new (int, int, int, double)[]
            {
                // E minor pentatonic climb to the octave.
                (3, 0, 1, 0.9), (3, 3, 1, 0.8), (2, 0, 1, 0.85), (2, 2, 1, 0.8), (2, 5, 1, 0.85), (1, 2, 6, 1.0),
            }),
            2 => Lick(0.15, new (int, int, int, double)[]
            {
                // Octave pops on A with a slide-up feel.
                (2, 0, 1, 1.0), (1, 7, 1, 0.8), (2, 0, 1, 0.9), (1, 5, 1, 0.8), (1, 7, 2, 0.9), (2, 0, 6, 1.0),
            }),
            _ => Lick(0.14, new (int, int, int, double)[]
            {
                // A walk down from G to the open E.
                (0, 0, 1, 0.9), (1, 4, 1, 0.8), (1, 2, 1, 0.85), (1, 0, 1, 0.8), (2, 2, 1, 0.85), (3, 0, 8, 1.0),
            }),
        };
        BassNote last = notes[^1];
        int frames = (int)((last.Time + last.Duration + 0.1) * RATE);
        var bus = new MixBuffer(frames, 1, circular: false);
        BassLine.Render(bus, notes, 1.0);
        int fade = (int)(0.08 * RATE);
        for (int i = 0; i < fade; i++)
            bus.Data[frames - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fade);
        return bus.Normalised(-3);
    }

    /// <summary>Notes as (string, fret, length in steps, velocity), one after the other.</summary>
    static List<BassNote> Lick(double step, (int String, int Fret, int Steps, double Velocity)[] played)
    {
        var notes = new List<BassNote>();
        double t = 0;
        foreach (var p in played)
        {
            notes.Add(new BassNote(t, p.String, p.Fret, p.Steps * step - 0.01, p.Velocity, 0));
            t += p.Steps * step;
        }
        return notes;
    }
}
