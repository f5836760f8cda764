namespace Velmora.Content;

/// <summary>One played bass note: when, where on the neck, how long, how hard, and from which difficulty on it is charted.</summary>
internal readonly record struct BassNote(double Time, int String, int Fret, double Duration, double Velocity, int Level)
{
    /// <summary>Open strings from the top: G2, D2, A1, E1.</summary>
    public static readonly int[] OpenStrings = { 43, 38, 33, 28 };

    public int Midi => OpenStrings[String] + Fret;
}

/// <summary>Plays a list of notes with the clips of the Light package, one voice per string, as a player would.</summary>
internal static class BassLine
{
    const int RATE = GeneratedContent.SAMPLE_RATE;
    const double MUTE_SECONDS = 0.04;
    const double CUT_SECONDS = 0.012;

    public static void Render(MixBuffer bus, IReadOnlyList<BassNote> notes, double gain)
    {
        // The line's notes are read or made on all cores first, each once.
        var paths = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < notes.Count; i++) paths.Add("Audio/Light/" + NoteNames.Name(notes[i].Midi));
        Parallel.ForEach(paths, path => GeneratedContent.TryGetClip(path, out _));
        for (int i = 0; i < notes.Count; i++)
        {
            BassNote note = notes[i];
            if (!GeneratedContent.TryGetClip("Audio/Light/" + NoteNames.Name(note.Midi), out GeneratedClip? clip))
                continue;
            int start = (int)Math.Round(note.Time * RATE);
            int end = (int)Math.Round((note.Time + note.Duration) * RATE);
            int fade = (int)(MUTE_SECONDS * RATE);
            // A new note on the same string stops this one just before it sounds.
            for (int j = i + 1; j < notes.Count; j++)
            {
                if (notes[j].String != note.String)
                    continue;
                int next = (int)Math.Round(notes[j].Time * RATE);
                if (next < end + fade)
                {
                    fade = (int)(CUT_SECONDS * RATE);
                    end = Math.Min(end, next - fade);
                }
                break;
            }
            int length = Math.Min(clip!.Samples.Length, end - start + fade);
            var voice = new double[Math.Max(0, length)];
            for (int k = 0; k < voice.Length; k++)
            {
                double env = k < end - start ? 1 : 0.5 + 0.5 * Math.Cos(Math.PI * (k - (end - start)) / fade);
                voice[k] = clip.Samples[k] * env;
            }
            bus.Add(voice, start, gain * note.Velocity);
        }
    }
}
