using System.Globalization;
using System.Text;

namespace Velmora.GuitarGame.Game;

public sealed partial class StandardMidiFile
{
    /// <summary>A player's song may be larger than a chart; past this it is refused unread.</summary>
    public const int MAX_IMPORT_BYTES = 8 * 1024 * 1024;

    /// <summary>Ticks per quarter note taken when a song's header gives none.</summary>
    const int FALLBACK_DIVISION = 480;

    /// <summary>Every track of an imported song, in file order (empty for a chart).</summary>
    public List<MidiTrack> Tracks { get; } = new();

    /// <summary>What the lenient reading mended, one plain phrase each (empty when the file was sound).</summary>
    public List<string> Mended { get; } = new();

    /// <summary>Seconds from the start to the last event of any track.</summary>
    public double LengthSeconds { get; private set; }

    long[] tempoTicks = [0];
    double[] tempoSeconds = [0];
    int[] tempoValues = [DEFAULT_TEMPO];
    double secondsPerTick;

    /// <summary>
    /// Reads a song a player placed in the program's folders: every track, timed by the whole file's tempo
    /// map. Faults that real files carry are mended and listed in <see cref="Mended"/>; a file that cannot
    /// be read as a song at all gives none, with the reason in <paramref name="fault"/>.
    /// </summary>
    public static StandardMidiFile? ReadImport(ReadOnlySpan<byte> data, out string? fault)
    {
        var file = new StandardMidiFile();
        fault = file.ParseImport(data);
        return fault is null ? file : null;
    }

    /// <summary>Seconds from the start of the file at <paramref name="tick"/>, by the file's tempo map.</summary>
    public double SecondsAt(long tick)
    {
        if (secondsPerTick > 0) return tick * secondsPerTick;
        int i = Array.BinarySearch(tempoTicks, tick);
        if (i < 0) i = ~i - 1;
        if (i < 0) i = 0;
        return tempoSeconds[i] + (tick - tempoTicks[i]) * (tempoValues[i] / 1_000_000.0) / TicksPerQuarterNote;
    }

    /// <summary>The first time signature's beats per bar and beat unit (4/4 when the file gives none).</summary>
    public int BeatsPerBar { get; private set; } = 4;
    public int BeatUnit { get; private set; } = 4;
    bool meterSet;

    /// <summary>The tempo changes as (quarter notes from the start, beats per minute), the first at 0.</summary>
    public List<(double Quarter, double Bpm)> TempoChanges()
    {
        var list = new List<(double, double)>(tempoTicks.Length);
        for (int i = 0; i < tempoTicks.Length; i++)
            list.Add((TicksPerQuarterNote > 0 ? tempoTicks[i] / (double)TicksPerQuarterNote : 0, 60_000_000.0 / tempoValues[i]));
        return list;
    }

    /// <summary>The tempo in beats per minute at the start of the file.</summary>
    public double FirstTempoBpm => 60_000_000.0 / tempoValues[0];

    sealed class ImportCounts
    {
        public int Clamped, RunningAfterMeta, Orphans, BadStatus, BadTempos;
        public readonly List<int> WithoutEnd = new(), CutShort = new();
    }

    string? ParseImport(ReadOnlySpan<byte> data)
    {
        if (data.Length > MAX_IMPORT_BYTES) return "the file is " + data.Length + " bytes, more than a song may be (" + MAX_IMPORT_BYTES + ")";
        // A MIDI file in a RIFF wrapper ("RMID") holds the plain file in its "data" chunk.
        if (data.Length >= 20 && IsId(data, 0, "RIFF") && IsId(data, 8, "RMID") && IsId(data, 12, "data"))
        {
            int inner = (int)Math.Min(ReadUInt32Le(data, 16), (uint)(data.Length - 20));
            data = data.Slice(20, inner);
            Mended.Add("its RIFF wrapper was taken off");
        }
        if (data.Length < 14 || !IsId(data, 0, "MThd"))
            return data.Length >= 4 && IsId(data, 0, "MThd") ? "the file is truncated inside its header" : "it is not a Standard MIDI File (no \"MThd\" header)";
        uint headerLength = ReadUInt32(data, 4);
        if (headerLength < 6) return "the header is " + headerLength + " bytes long, less than 6";
        if (headerLength > (uint)(data.Length - 8)) return "the file is truncated inside its header";
        Format = ReadUInt16(data, 8);
        if (Format > 1) return "it is a format " + Format + " file (separate patterns), not one song";
        int declaredTracks = ReadUInt16(data, 10);
        int division = ReadUInt16(data, 12);
        if ((division & 0x8000) != 0)
        {
            int framesPerSecond = -(sbyte)(division >> 8);
            int ticksPerFrame = division & 0xFF;
            if (ticksPerFrame == 0 || (framesPerSecond != 24 && framesPerSecond != 25 && framesPerSecond != 29 && framesPerSecond != 30))
                return "the header's frame timing is not valid";
            double fps = framesPerSecond == 29 ? 30000.0 / 1001.0 : framesPerSecond;
            secondsPerTick = 1.0 / (fps * ticksPerFrame);
        }
        else if (division == 0)
        {
            TicksPerQuarterNote = FALLBACK_DIVISION;
            Mended.Add("the header gives 0 ticks per quarter note; " + FALLBACK_DIVISION + " were taken");
        }
        else
        {
            TicksPerQuarterNote = division;
        }

        var counts = new ImportCounts();
        var tempos = new List<(long Tick, int Tempo)>();
        int pos = 8 + (int)headerLength;
        while (data.Length - pos >= 8)
        {
            uint length = ReadUInt32(data, pos + 4);
            int remaining = data.Length - pos - 8;
            bool isTrack = IsId(data, pos, "MTrk");
            if (length > (uint)remaining)
            {
                // A track whose length runs past the file is read as far as the file goes.
                if (!isTrack) break;
                counts.CutShort.Add(Tracks.Count + 1);
                length = (uint)remaining;
            }
            if (isTrack) ParseImportTrack(data.Slice(pos + 8, (int)length), counts, tempos);
            pos += 8 + (int)length;
        }
        TrackCount = Tracks.Count;
        if (Tracks.Count == 0) return "the file holds no track";
        if (declaredTracks != Tracks.Count)
            Mended.Add("the header names " + declaredTracks + " tracks but the file holds " + Tracks.Count);

        BuildTempoMap(tempos);
        double last = 0;
        foreach (MidiTrack track in Tracks)
        {
            List<MidiChannelEvent> events = track.Events;
            for (int i = 0; i < events.Count; i++) events[i] = events[i] with { Seconds = SecondsAt(events[i].Tick) };
            if (events.Count > 0) last = Math.Max(last, events[^1].Seconds);
        }
        LengthSeconds = last;

        if (counts.Clamped > 0) Mended.Add(Count(counts.Clamped, "data byte") + " above 127 clamped to 127");
        if (counts.RunningAfterMeta > 0) Mended.Add("running status carried across a meta or system-exclusive event " + Count(counts.RunningAfterMeta, "time"));
        if (counts.Orphans > 0) Mended.Add(Count(counts.Orphans, "data byte") + " without a status skipped");
        if (counts.BadStatus > 0) Mended.Add(Count(counts.BadStatus, "status byte") + " a file may not hold skipped");
        if (counts.BadTempos > 0) Mended.Add(Count(counts.BadTempos, "tempo event") + " without a tempo ignored");
        if (counts.CutShort.Count > 0) Mended.Add(TrackList(counts.CutShort, " was", " were") + " cut short where the data ends");
        if (counts.WithoutEnd.Count > 0) Mended.Add(TrackList(counts.WithoutEnd, " has", " have") + " no end-of-track event");
        return null;
    }

    void ParseImportTrack(ReadOnlySpan<byte> track, ImportCounts counts, List<(long Tick, int Tempo)> tempos)
    {
        var result = new MidiTrack();
        Tracks.Add(result);
        int number = Tracks.Count;
        int pos = 0;
        long tick = 0;
        int status = 0;
        bool afterMeta = false;
        bool ended = false;

        while (pos < track.Length)
        {
            if (!ReadVarLength(track, ref pos, out int delta) || pos >= track.Length)
            {
                counts.CutShort.Add(number);
                break;
            }
            tick += delta;

            int b = track[pos];
            if (b >= 0x80)
            {
                pos++;
                if (b < 0xF0) status = b;
            }
            else if (status == 0)
            {
                counts.Orphans++;
                pos++;
                continue;
            }
            else
            {
                if (afterMeta) counts.RunningAfterMeta++;
                b = status;
            }

            if (b < 0xF0)
            {
                afterMeta = false;
                int kind = b & 0xF0;
                int size = kind == 0xC0 || kind == 0xD0 ? 1 : 2;
                if (track.Length - pos < size)
                {
                    counts.CutShort.Add(number);
                    break;
                }
                int d1 = track[pos], d2 = size == 2 ? track[pos + 1] : 0;
                if (d1 > 127) { d1 = 127; counts.Clamped++; }
                if (d2 > 127) { d2 = 127; counts.Clamped++; }
                pos += size;
                if (kind is MidiChannelEvent.NOTE_OFF or MidiChannelEvent.NOTE_ON or MidiChannelEvent.CONTROL_CHANGE or MidiChannelEvent.PROGRAM_CHANGE)
                    result.Events.Add(new MidiChannelEvent(tick, 0, (byte)b, (byte)d1, (byte)d2));
                continue;
            }

            if (b == 0xFF || b == 0xF0 || b == 0xF7)
            {
                afterMeta = true;
                int type = 0;
                if (b == 0xFF)
                {
                    if (pos >= track.Length) { counts.CutShort.Add(number); break; }
                    type = track[pos++];
                }
                if (!ReadVarLength(track, ref pos, out int length) || length > track.Length - pos)
                {
                    counts.CutShort.Add(number);
                    break;
                }
                if (b == 0xFF && type == 0x03 && result.Name.Length == 0) result.Name = TextOf(track.Slice(pos, length));
                if (b == 0xFF && type == 0x58 && length >= 2 && !meterSet && track[pos] > 0 && track[pos + 1] <= 5)
                {
                    meterSet = true;
                    BeatsPerBar = track[pos];
                    BeatUnit = 1 << track[pos + 1];
                }
                if (b == 0xFF && type == 0x51)
                {
                    int tempo = length >= 3 ? (track[pos] << 16) | (track[pos + 1] << 8) | track[pos + 2] : 0;
                    if (tempo == 0) counts.BadTempos++;
                    else tempos.Add((tick, tempo));
                }
                pos += length;
                if (b == 0xFF && type == 0x2F)
                {
                    ended = true;
                    break;
                }
                continue;
            }

            // System common and real-time bytes have no place in a file; they are passed over.
            counts.BadStatus++;
        }
        if (!ended && !counts.CutShort.Contains(number)) counts.WithoutEnd.Add(number);
    }

    void BuildTempoMap(List<(long Tick, int Tempo)> tempos)
    {
        // Tempo events of every track make one map; at a shared tick the later one in file order holds.
        var sorted = new List<(long Tick, int Tempo, int Order)>(tempos.Count);
        for (int i = 0; i < tempos.Count; i++) sorted.Add((tempos[i].Tick, tempos[i].Tempo, i));
        sorted.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
        var ticks = new List<long> { 0 };
        var values = new List<int> { DEFAULT_TEMPO };
        foreach (var (t, tempo, _) in sorted)
        {
            if (t == ticks[^1]) values[^1] = tempo;
            else { ticks.Add(t); values.Add(tempo); }
        }
        tempoTicks = ticks.ToArray();
        tempoValues = values.ToArray();
        tempoSeconds = new double[tempoTicks.Length];
        for (int i = 1; i < tempoTicks.Length; i++)
            tempoSeconds[i] = tempoSeconds[i - 1] + (tempoTicks[i] - tempoTicks[i - 1]) * (tempoValues[i - 1] / 1_000_000.0) / Math.Max(1, TicksPerQuarterNote);
    }

    /// <summary>Track names come in any 8-bit encoding; UTF-8 when it is valid, else Latin-1, without control characters.</summary>
    static string TextOf(ReadOnlySpan<byte> bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { text = Encoding.Latin1.GetString(bytes); }
        var clean = new StringBuilder(text.Length);
        foreach (char c in text) clean.Append(char.IsControl(c) ? ' ' : c);
        return clean.ToString().Trim();
    }

    static string Count(int n, string what) => n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");

    static string TrackList(List<int> numbers, string one, string many)
    {
        var distinct = numbers.Distinct().ToList();
        return distinct.Count == 1 ? "track " + distinct[0] + one : "tracks " + string.Join(", ", distinct) + many;
    }

    static uint ReadUInt32Le(ReadOnlySpan<byte> d, int p) => (uint)(d[p] | d[p + 1] << 8 | d[p + 2] << 16 | d[p + 3] << 24);
}
