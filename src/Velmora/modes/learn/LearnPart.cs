using Velmora.Content;
using Velmora.Content.Songs;
using Velmora.GuitarGame.Charts;
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Import;
using Velmora.GuitarGame.Library;
using Velmora.Recording;

namespace Velmora.Guitar.Learn;

/// <summary>
/// A song's bass part as it is played on the neck: every note with its string, fret, time and length (a
/// chord's notes share a time, lowest string first), and the song's bars and beats. A shipped or imported
/// song's line is the one its charts are built from, fingered by <see cref="BassFingering"/>; a take keeps
/// the strings and frets it was played on.
/// </summary>
public sealed class LearnPart
{
    public const string NO_PART = "it has no bass part to learn";

    public LearnPart(string title, IReadOnlyList<FingeredNote> notes, TempoMap tempo)
    {
        Title = title;
        var sorted = new List<FingeredNote>(notes);
        // Stable: by time, a chord's notes from the lowest string up as the fingering gives them.
        var order = new List<(FingeredNote Note, int Index)>(sorted.Count);
        for (int i = 0; i < sorted.Count; i++) order.Add((sorted[i], i));
        order.Sort((a, b) => a.Note.Time != b.Note.Time ? a.Note.Time.CompareTo(b.Note.Time)
            : a.Note.String != b.Note.String ? b.Note.String.CompareTo(a.Note.String) : a.Index.CompareTo(b.Index));
        Notes = new List<FingeredNote>(order.Count);
        foreach ((FingeredNote n, _) in order) Notes.Add(n);
        Tempo = tempo;
    }

    public string Title { get; }

    public List<FingeredNote> Notes { get; }

    public TempoMap Tempo { get; }

    /// <summary>Seconds to the end of the last note.</summary>
    public double EndSeconds
    {
        get
        {
            double end = 0;
            foreach (FingeredNote n in Notes) end = Math.Max(end, n.End);
            return end;
        }
    }

    /// <summary>The part played at a speed (1 as written, 0.5 half as fast): times and lengths stretched, the tempo slowed to match.</summary>
    public LearnPart AtSpeed(double speed)
    {
        if (!(speed > 0) || Math.Abs(speed - 1.0) < 1e-9) return this;
        var notes = new List<FingeredNote>(Notes.Count);
        foreach (FingeredNote n in Notes) notes.Add(n with { Time = n.Time / speed, Duration = n.Duration / speed });
        var changes = new List<(double Quarter, double Bpm)>();
        foreach ((double q, double bpm) in Tempo.Changes) changes.Add((q, bpm * speed));
        return new LearnPart(Title, notes, new TempoMap(changes, Tempo.BeatsPerBar, Tempo.BeatUnit));
    }

    /// <summary>The bar (0 first) a time falls in.</summary>
    public int BarAt(double seconds) => (int)Math.Floor(Tempo.QuarterAt(Math.Max(0, seconds)) / Tempo.QuartersPerBar + 1e-9);

    /// <summary>The part of a library song, or none with the reason.</summary>
    public static LearnPart? Of(ILibrarySong song, out string? problem)
    {
        problem = null;
        LearnPart? part = song switch
        {
            ShippedSong shipped => OfShipped(shipped),
            MySong mine => mine.Import?.Fingering is FingeringResult f ? new LearnPart(song.Title, f.Notes, mine.Import.Tempo) : null,
            TakeGame take => OfTake(take.Name, song.Title),
            _ => null,
        };
        if (part is null || part.Notes.Count == 0)
        {
            problem = song.Problem ?? NO_PART;
            return null;
        }
        return part;
    }

    static LearnPart? OfShipped(ShippedSong shipped)
    {
        string? file = shipped.Song.MidiFileName;
        if (file == DemoSong.MIDI_FILE_NAME)
        {
            var notes = new List<FingeredNote>(DemoSong.Notes.Count);
            foreach (BassNote n in DemoSong.Notes)
                notes.Add(new FingeredNote(n.Time, n.Duration, n.Midi, n.String, n.Fret, (float)n.Velocity, 0));
            return new LearnPart(shipped.Title, notes, TempoMap.Constant(DemoSong.TEMPO));
        }
        foreach (GeneratedSong g in ShippedSongs.All)
            if (g.MidiFileName == file) return new LearnPart(shipped.Title, g.Fingering.Notes, g.Tempo);
        return null;
    }

    /// <summary>A take's notes from the played track of its MIDI file: one channel per string, the note's real pitch.</summary>
    public static LearnPart? OfTake(string name, string title)
    {
        byte[]? bytes = TakeFolder.ReadMidi(name);
        if (bytes is null) return null;
        return FromTakeMidi(bytes, title);
    }

    public static LearnPart? FromTakeMidi(byte[] bytes, string title)
    {
        StandardMidiFile? file = StandardMidiFile.ReadImport(bytes, out _);
        if (file is null || file.Tracks.Count < 2) return null;
        var notes = new List<FingeredNote>();
        var open = new (double Seconds, int Key, int Velocity)?[BassFingering.STRINGS];
        foreach (MidiChannelEvent e in file.Tracks[1].Events)
        {
            int s = e.Channel;
            if (s >= BassFingering.STRINGS || (!e.IsNoteOn && !e.IsNoteOff)) continue;
            if (open[s] is { } started && (e.IsNoteOff ? e.Data1 == started.Key : true))
            {
                int fret = started.Key - BassFingering.OpenStrings[s];
                if (fret >= 0 && fret <= BassFingering.HIGHEST_FRET)
                    notes.Add(new FingeredNote(started.Seconds, Math.Max(0, e.Seconds - started.Seconds), started.Key, s, fret, started.Velocity / 127f, 0));
                open[s] = null;
            }
            if (e.IsNoteOn) open[s] = (e.Seconds, e.Data1, e.Data2);
        }
        return new LearnPart(title, notes, new TempoMap(file.TempoChanges(), file.BeatsPerBar, file.BeatUnit));
    }
}
