namespace Velmora.GuitarGame.Game;

/// <summary>
/// Plays the chart by itself for demonstrations and checks: each note's press is queued at the note's
/// exact time (and a long note's release at the end of its hold), through the same input queue as the
/// player's buttons and keys. A game played this way is never recorded as the player's.
/// </summary>
public sealed class GameAutoPlayer
{
    /// <summary>Set by the desktop's --autoplay option: every game plays itself.</summary>
    public static bool Enabled;

    readonly List<GameInput> pendingReleases = new(8);
    int nextEntry;

    public void Reset()
    {
        nextEntry = 0;
        pendingReleases.Clear();
    }

    /// <summary>Goes on from the first chart entry due at or after <paramref name="songTime"/> (a loop started over).</summary>
    public void SeekTo(List<Note> chart, double songTime)
    {
        pendingReleases.Clear();
        nextEntry = 0;
        while (nextEntry < chart.Count && chart[nextEntry].EndTime < songTime) nextEntry++;
    }

    /// <summary>Queues the inputs that fall due by the song clock <paramref name="songTime"/>.</summary>
    public void Step(List<Note> chart, double songTime, GuitarController guitar)
    {
        while (nextEntry < chart.Count && (double)chart[nextEntry].EndTime <= songTime)
        {
            Note entry = chart[nextEntry++];
            if (entry is Chord chord)
                for (int i = 0; i < chord.notesList.Count; i++) Play(chord.notesList[i], guitar);
            else Play(entry, guitar);
        }
        for (int i = pendingReleases.Count - 1; i >= 0; i--)
        {
            if (pendingReleases[i].time > songTime) continue;
            guitar.QueueSongInput(pendingReleases[i]);
            pendingReleases.RemoveAt(i);
        }
    }

    void Play(Note note, GuitarController guitar)
    {
        // A note clear way already took is not there to press: a press would be a stray tap.
        if (!guitar.Judge.IsWaiting(note)) return;
        double at = note.EndTime;
        guitar.QueueSongInput(new GameInput(at, note.StringId, true));
        if (note is NoteLong) pendingReleases.Add(new GameInput((double)(note.EndTime + note.NoteLength), note.StringId, false));
        else guitar.QueueSongInput(new GameInput(at, note.StringId, false));
    }

    /// <summary>The inputs a perfect player gives for a chart, in time order: what the autoplayer queues.</summary>
    public static List<GameInput> PerfectInputs(List<Note> chart)
    {
        var inputs = new List<GameInput>();
        foreach (Note entry in chart)
        {
            if (entry is Chord chord) foreach (Note part in chord.notesList) Add(part);
            else Add(entry);
        }
        // Stable: a press and its release at the same time stay in that order.
        return inputs.OrderBy(i => i.time).ToList();

        void Add(Note n)
        {
            inputs.Add(new GameInput(n.EndTime, n.StringId, true));
            inputs.Add(new GameInput(n is NoteLong ? (double)(n.EndTime + n.NoteLength) : n.EndTime, n.StringId, false));
        }
    }
}
