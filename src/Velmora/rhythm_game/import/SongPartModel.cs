using System.Text.RegularExpressions;
using Velmora.GuitarGame.Game;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// The parts of an imported song (a part is what one track plays on one channel) with their notes, and
/// the part the bass plays: a bass program first, else a part named like a bass, else the lowest part
/// that is not drums.
/// </summary>
public sealed partial class SongPartModel
{
    const byte DEFAULT_VOLUME = 100, DEFAULT_EXPRESSION = 127, CENTRE_PAN = 64;

    SongPartModel(List<SongPart> parts, double length, double tempo)
    {
        Parts = parts;
        LengthSeconds = length;
        TempoBpm = tempo;
    }

    /// <summary>Parts in file order (by track, then channel); only parts with notes.</summary>
    public List<SongPart> Parts { get; }

    /// <summary>Seconds to the end of the last note or event.</summary>
    public double LengthSeconds { get; private set; }

    /// <summary>The first note of any part, in seconds; 0 for a song without notes.</summary>
    public double FirstNoteSeconds
    {
        get
        {
            double first = double.MaxValue;
            foreach (SongPart p in Parts)
                if (p.Notes.Count > 0) first = Math.Min(first, p.Notes[0].Start);
            return first == double.MaxValue ? 0 : first;
        }
    }

    /// <summary>Moves every note <paramref name="seconds"/> later: silence before the song.</summary>
    internal void Delay(double seconds)
    {
        foreach (SongPart p in Parts)
        {
            List<SongNote> notes = p.Notes;
            for (int i = 0; i < notes.Count; i++) notes[i] = notes[i] with { Start = notes[i].Start + seconds, End = notes[i].End + seconds };
        }
        LengthSeconds += seconds;
    }

    /// <summary>The tempo at the start, in beats per minute.</summary>
    public double TempoBpm { get; }

    public int NoteCount
    {
        get
        {
            int n = 0;
            foreach (SongPart p in Parts) n += p.Notes.Count;
            return n;
        }
    }

    [GeneratedRegex(@"bass(?!oon)|bajo|baixo", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BassName();

    /// <summary>
    /// The parts of <paramref name="file"/> (read with <see cref="StandardMidiFile.ReadImport"/>). Notes left
    /// sounding at the end of their track end there and Note Offs without a Note On are dropped; both are
    /// added to <paramref name="mended"/>.
    /// </summary>
    public static SongPartModel FromFile(StandardMidiFile file, List<string> mended)
    {
        // Programs, volumes and pans belong to a channel, whichever track sets them: one timeline per channel.
        var controls = new List<MidiChannelEvent>();
        foreach (MidiTrack track in file.Tracks)
            foreach (MidiChannelEvent e in track.Events)
                if (e.Kind is MidiChannelEvent.CONTROL_CHANGE or MidiChannelEvent.PROGRAM_CHANGE) controls.Add(e);
        // A stable sort: at a shared tick, file order holds.
        controls = controls.OrderBy(e => e.Tick).ToList();
        var channels = new ChannelTimeline[16];
        for (int c = 0; c < 16; c++) channels[c] = new ChannelTimeline();
        foreach (MidiChannelEvent e in controls) channels[e.Channel].Events.Add(e);
        foreach (ChannelTimeline ch in channels) ch.Freeze();

        var parts = new List<SongPart>();
        int unended = 0, orphanOffs = 0;
        double end = file.LengthSeconds;
        for (int t = 0; t < file.Tracks.Count; t++)
        {
            MidiTrack track = file.Tracks[t];
            var notes = new List<SongNote>[16];
            var open = new Dictionary<int, Queue<MidiChannelEvent>>();
            double trackEnd = track.Events.Count > 0 ? track.Events[^1].Seconds : 0;
            foreach (MidiChannelEvent e in track.Events)
            {
                if (e.IsNoteOn)
                {
                    int slot = e.Channel << 7 | e.Data1;
                    if (!open.TryGetValue(slot, out Queue<MidiChannelEvent>? q)) open[slot] = q = new Queue<MidiChannelEvent>();
                    q.Enqueue(e);
                }
                else if (e.IsNoteOff)
                {
                    int slot = e.Channel << 7 | e.Data1;
                    if (open.TryGetValue(slot, out Queue<MidiChannelEvent>? q) && q.Count > 0)
                        Add(notes, channels, q.Dequeue(), Released(file, channels[e.Channel], e));
                    else
                        orphanOffs++;
                }
            }
            foreach (Queue<MidiChannelEvent> q in open.Values)
                while (q.Count > 0)
                {
                    Add(notes, channels, q.Dequeue(), trackEnd);
                    unended++;
                }
            for (int c = 0; c < 16; c++)
            {
                if (notes[c] is not { Count: > 0 } list) continue;
                list.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Key.CompareTo(b.Key));
                parts.Add(new SongPart(t + 1, c, channels[c].ProgramAt(list[0].Start), track.Name, list));
                end = Math.Max(end, list[^1].End);
            }
        }
        if (unended > 0) mended.Add(unended + (unended == 1 ? " note" : " notes") + " without a Note Off ended with " + (unended == 1 ? "its" : "their") + " track");
        if (orphanOffs > 0) mended.Add(orphanOffs + (orphanOffs == 1 ? " Note Off" : " Note Offs") + " without a Note On dropped");
        return new SongPartModel(parts, end, file.FirstTempoBpm);
    }

    /// <summary>When a let-go key stops sounding: at once, or while the sustain pedal (CC64) is down, when it comes up.</summary>
    static double Released(StandardMidiFile file, ChannelTimeline channel, MidiChannelEvent off)
    {
        if (off.Channel == SongPart.DRUM_CHANNEL) return off.Seconds;
        long up = channel.PedalUp(off.Tick);
        return up == off.Tick ? off.Seconds : file.SecondsAt(up);
    }

    static void Add(List<SongNote>[] notes, ChannelTimeline[] channels, MidiChannelEvent on, double endSeconds)
    {
        ChannelTimeline ch = channels[on.Channel];
        ch.At(on.Tick, out int volume, out int expression, out int pan);
        float gain = volume / 127f * (expression / 127f);
        float panValue = Math.Clamp((pan - CENTRE_PAN) / 63f, -1f, 1f);
        (notes[on.Channel] ??= new List<SongNote>()).Add(new SongNote(on.Seconds, Math.Max(on.Seconds, endSeconds), on.Data1, on.Data2, gain, panValue));
    }

    /// <summary>The part the bass plays by default, or none when every part is drums.</summary>
    public SongPart? ChooseBass()
    {
        SongPart? best = null;
        foreach (SongPart p in Parts)
            if (p.IsBassProgram && (best is null || p.Notes.Count > best.Notes.Count)) best = p;
        if (best is not null) return best;
        foreach (SongPart p in Parts)
            if (!p.IsDrums && BassName().IsMatch(p.TrackName) && (best is null || p.Notes.Count > best.Notes.Count)) best = p;
        if (best is not null) return best;
        foreach (SongPart p in Parts)
            if (!p.IsDrums && (best is null || p.MeanKey < best.MeanKey)) best = p;
        return best;
    }

    /// <summary>The part with <paramref name="id"/> (see <see cref="SongPart.Id"/>), or none.</summary>
    public SongPart? Find(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (SongPart p in Parts)
            if (p.Id == id) return p;
        return null;
    }

    /// <summary>The parts a player may choose for the bass: every part that is not drums.</summary>
    public List<SongPart> Playable()
    {
        var list = new List<SongPart>();
        foreach (SongPart p in Parts)
            if (!p.IsDrums) list.Add(p);
        return list;
    }

    sealed class ChannelTimeline
    {
        public readonly List<MidiChannelEvent> Events = new();

        /// <summary>The program in force at a time: the last change before it, else the first change at all, else 0.</summary>
        public int ProgramAt(double seconds)
        {
            int program = -1;
            foreach (MidiChannelEvent e in Events)
            {
                if (e.Kind != MidiChannelEvent.PROGRAM_CHANGE) continue;
                if (e.Seconds <= seconds + 1e-9 || program < 0) program = e.Data1;
                if (e.Seconds > seconds) break;
            }
            return Math.Max(0, program);
        }

        long[] ticks = [];
        (byte Volume, byte Expression, byte Pan)[] states = [];
        bool[] pedal = [];

        /// <summary>The tick a note let go of at <paramref name="tick"/> stops: then, or when a held pedal comes up.</summary>
        public long PedalUp(long tick)
        {
            int i = Last(tick);
            if (i < 0 || !pedal[i]) return tick;
            for (int k = i + 1; k < ticks.Length; k++)
                if (!pedal[k]) return ticks[k];
            return tick;
        }

        int Last(long tick)
        {
            int lo = 0, hi = ticks.Length - 1, found = -1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (ticks[mid] <= tick) { found = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            return found;
        }

        /// <summary>Prepares the state after each event, so a note's volume and pan are found by a binary search.</summary>
        public void Freeze()
        {
            ticks = new long[Events.Count];
            states = new (byte, byte, byte)[Events.Count];
            pedal = new bool[Events.Count];
            byte volume = DEFAULT_VOLUME, expression = DEFAULT_EXPRESSION, pan = CENTRE_PAN;
            bool down = false;
            for (int i = 0; i < Events.Count; i++)
            {
                MidiChannelEvent e = Events[i];
                if (e.Kind == MidiChannelEvent.CONTROL_CHANGE)
                {
                    if (e.Data1 == 7) volume = e.Data2;
                    else if (e.Data1 == 11) expression = e.Data2;
                    else if (e.Data1 == 10) pan = e.Data2;
                    else if (e.Data1 == 64) down = e.Data2 >= 64;
                }
                ticks[i] = e.Tick;
                states[i] = (volume, expression, pan);
                pedal[i] = down;
            }
        }

        /// <summary>The controllers in force at a tick (changes at that very tick included, as they come first in practice).</summary>
        public void At(long tick, out int volume, out int expression, out int pan)
        {
            int found = Last(tick);
            if (found < 0)
            {
                volume = DEFAULT_VOLUME;
                expression = DEFAULT_EXPRESSION;
                pan = CENTRE_PAN;
                return;
            }
            (volume, expression, pan) = (states[found].Volume, states[found].Expression, states[found].Pan);
        }
    }
}
