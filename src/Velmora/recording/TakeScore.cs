using Velmora.Guitar;

namespace Velmora.Recording;

/// <summary>
/// Turns the note events of a take (times in engine samples) into notes: a note ends at its stop, at the
/// next note on its string or at the end of the take, whichever comes first; bends belong to the note
/// sounding on their string.
/// </summary>
public sealed class TakeScore
{
    sealed class Open
    {
        public int StringIndex, Fret;
        public long Start, End = long.MaxValue;
        public readonly List<(long Sample, float Semitones)> Bends = new();
    }

    readonly List<Open> notes = new();
    readonly Open?[] last = new Open?[GuitarAudioManager.STRING_SLOTS];

    public int Count => notes.Count;

    /// <summary>The latest time any event names.</summary>
    public long LastSample { get; private set; }

    public void Add(GuitarNoteEventKind kind, int stringIndex, int fret, long sample, float semitones)
    {
        if (stringIndex < 0 || stringIndex >= last.Length) return;
        Open? previous = last[stringIndex];
        LastSample = Math.Max(LastSample, sample);
        switch (kind)
        {
            case GuitarNoteEventKind.Start:
                if (previous is not null && previous.End > sample) previous.End = Math.Max(previous.Start, sample);
                var note = new Open { StringIndex = stringIndex, Fret = fret, Start = sample };
                notes.Add(note);
                last[stringIndex] = note;
                break;
            case GuitarNoteEventKind.Stop:
                if (previous is not null && previous.End > sample) previous.End = Math.Max(previous.Start, sample);
                break;
            case GuitarNoteEventKind.Bend:
                if (previous is not null && sample >= previous.Start && sample < previous.End) previous.Bends.Add((sample, semitones));
                break;
        }
    }

    /// <summary>The notes from <paramref name="firstSample"/> to <paramref name="endSample"/>, in seconds from the first; notes that never sounded are left out.</summary>
    public List<TakeNote> Notes(long firstSample, long endSample, int sampleRate)
    {
        var result = new List<TakeNote>(notes.Count);
        double rate = sampleRate;
        for (int i = 0; i < notes.Count; i++)
        {
            Open n = notes[i];
            long start = Math.Max(n.Start, firstSample);
            long end = Math.Min(n.End, endSample);
            if (end <= start || n.Start >= endSample) continue;
            var note = new TakeNote
            {
                StringIndex = n.StringIndex,
                Fret = n.Fret,
                StartSeconds = (start - firstSample) / rate,
                LengthSeconds = (end - start) / rate,
            };
            for (int b = 0; b < n.Bends.Count; b++) note.Bends.Add(((Math.Max(n.Bends[b].Sample, firstSample) - firstSample) / rate, n.Bends[b].Semitones));
            result.Add(note);
        }
        result.Sort((a, b) => a.StartSeconds != b.StartSeconds ? a.StartSeconds.CompareTo(b.StartSeconds) : a.StringIndex.CompareTo(b.StringIndex));
        return result;
    }
}
