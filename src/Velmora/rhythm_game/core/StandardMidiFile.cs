using System.Globalization;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// Reads Standard MIDI Files in two modes. A chart (<see cref="Read"/>): the notes of the first track,
/// with their times in seconds from the file's ticks and the first track's tempo events (120 beats per
/// minute before the first one); every length field is checked against the bytes that are actually there
/// before anything is read, so a damaged chart is refused with the reason instead of being trusted.
/// A player's song (<see cref="ReadImport"/>): every track with its channel events and name, timed by the
/// tempo map of the whole file, read as leniently as real files need and saying in <see cref="Mended"/>
/// what was mended; only what cannot be read at all is refused.
/// </summary>
public sealed partial class StandardMidiFile
{
    /// <summary>No chart comes near this; a larger file is refused rather than read.</summary>
    public const int MAX_FILE_BYTES = 2 * 1024 * 1024;

    const int DEFAULT_TEMPO = 500_000;

    public int Format { get; private set; }
    public int TrackCount { get; private set; }

    /// <summary>Ticks per quarter note, or 0 for a file timed in frames.</summary>
    public int TicksPerQuarterNote { get; private set; }

    /// <summary>Note On and Note Off events of the first track in file order (a Note On of velocity 0 is a Note Off).</summary>
    public List<ChartEvent> Events { get; } = new();

    /// <summary>Beats per minute of the first track's first tempo event (120 without one).</summary>
    public double InitialTempo { get; private set; } = 60_000_000.0 / DEFAULT_TEMPO;

    bool tempoSeen;

    StandardMidiFile() { }

    /// <summary>Parses the bytes; on failure returns none and says why in <paramref name="fault"/>.</summary>
    public static StandardMidiFile? Read(ReadOnlySpan<byte> data, out string? fault)
    {
        var file = new StandardMidiFile();
        fault = file.Parse(data);
        return fault is null ? file : null;
    }

    string? Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length > MAX_FILE_BYTES) return "the file is " + data.Length + " bytes, more than a chart may be (" + MAX_FILE_BYTES + ")";
        if (data.Length < 14) return data.Length >= 4 && IsId(data, 0, "MThd") ? "the file is truncated inside its header" : "it is not a Standard MIDI File (no \"MThd\" header)";
        if (!IsId(data, 0, "MThd")) return "it is not a Standard MIDI File (no \"MThd\" header)";
        uint headerLength = ReadUInt32(data, 4);
        if (headerLength < 6) return "the header is " + headerLength + " bytes long, less than 6";
        if (headerLength > (uint)(data.Length - 8)) return "the header claims " + headerLength + " bytes but only " + (data.Length - 8) + " remain";
        Format = ReadUInt16(data, 8);
        TrackCount = ReadUInt16(data, 10);
        int division = ReadUInt16(data, 12);
        if (TrackCount == 0) return "the header names no track";

        double secondsPerTickFixed = 0;
        if ((division & 0x8000) != 0)
        {
            int framesPerSecond = -(sbyte)(division >> 8);
            int ticksPerFrame = division & 0xFF;
            if (ticksPerFrame == 0 || (framesPerSecond != 24 && framesPerSecond != 25 && framesPerSecond != 29 && framesPerSecond != 30))
                return "the header's frame timing is not valid";
            double fps = framesPerSecond == 29 ? 30000.0 / 1001.0 : framesPerSecond;
            secondsPerTickFixed = 1.0 / (fps * ticksPerFrame);
        }
        else
        {
            if (division == 0) return "the header gives 0 ticks per quarter note";
            TicksPerQuarterNote = division;
        }

        // The first track chunk; chunks of other kinds before it are skipped, as the format allows.
        int pos = 8 + (int)headerLength;
        while (true)
        {
            if (pos == data.Length) return "the file holds no track";
            if (data.Length - pos < 8) return "the file is truncated inside a chunk header at byte " + pos;
            uint length = ReadUInt32(data, pos + 4);
            int remaining = data.Length - pos - 8;
            bool isTrack = IsId(data, pos, "MTrk");
            if (length > (uint)remaining)
                return "the chunk \"" + ChunkName(data, pos) + "\" at byte " + pos + " claims " + length + " bytes but only " + remaining + " remain";
            if (isTrack) return ParseTrack(data.Slice(pos + 8, (int)length), pos + 8, secondsPerTickFixed);
            pos += 8 + (int)length;
        }
    }

    string? ParseTrack(ReadOnlySpan<byte> track, int offset, double secondsPerTickFixed)
    {
        int pos = 0;
        long tick = 0;
        int status = 0;
        int tempo = DEFAULT_TEMPO;
        long tempoTick = 0;
        double tempoSeconds = 0;

        while (pos < track.Length)
        {
            if (!ReadVarLength(track, ref pos, out int delta)) return "the track is damaged at byte " + (offset + pos) + " (a time step runs past its end or over four bytes)";
            tick += delta;
            if (pos >= track.Length) return "the track ends inside an event at byte " + (offset + pos);

            int b = track[pos];
            if (b >= 0x80)
            {
                pos++;
                if (b < 0xF0) status = b;
            }
            else if (status == 0)
                return "the track has a data byte without a status at byte " + (offset + pos);
            else
                b = status;

            if (b < 0xF0)
            {
                int kind = b & 0xF0;
                int size = kind == 0xC0 || kind == 0xD0 ? 1 : 2;
                if (track.Length - pos < size) return "the track ends inside an event at byte " + (offset + pos);
                for (int i = 0; i < size; i++)
                    if (track[pos + i] >= 0x80) return "the track has a status byte where data belongs at byte " + (offset + pos + i);
                if (kind == 0x80 || kind == 0x90)
                {
                    int key = track[pos];
                    int velocity = track[pos + 1];
                    double seconds = secondsPerTickFixed > 0
                        ? tick * secondsPerTickFixed
                        : tempoSeconds + (tick - tempoTick) * (tempo / 1_000_000.0) / TicksPerQuarterNote;
                    Events.Add(new ChartEvent(kind == 0x90 && velocity > 0, key, tick, seconds));
                }
                pos += size;
                continue;
            }

            // Meta and system-exclusive events leave the running status alone: many writers carry it
            // across them, and most readers accept that.
            if (b == 0xFF)
            {
                if (pos >= track.Length) return "the track ends inside an event at byte " + (offset + pos);
                int type = track[pos++];
                if (!ReadVarLength(track, ref pos, out int length) || length > track.Length - pos)
                    return "a meta event at byte " + (offset + pos) + " claims more bytes than the track holds";
                if (type == 0x51)
                {
                    if (length != 3) return "a tempo event at byte " + (offset + pos) + " is " + length + " bytes long, not 3";
                    int newTempo = (track[pos] << 16) | (track[pos + 1] << 8) | track[pos + 2];
                    if (newTempo == 0) return "a tempo event at byte " + (offset + pos) + " gives a tempo of 0";
                    if (!tempoSeen) InitialTempo = 60_000_000.0 / newTempo;
                    tempoSeen = true;
                    if (secondsPerTickFixed == 0)
                    {
                        tempoSeconds += (tick - tempoTick) * (tempo / 1_000_000.0) / TicksPerQuarterNote;
                        tempoTick = tick;
                        tempo = newTempo;
                    }
                }
                pos += length;
                if (type == 0x2F) return null;
                continue;
            }

            if (b == 0xF0 || b == 0xF7)
            {
                if (!ReadVarLength(track, ref pos, out int length) || length > track.Length - pos)
                    return "a system-exclusive event at byte " + (offset + pos) + " claims more bytes than the track holds";
                pos += length;
                continue;
            }

            return "the track has the status byte 0x" + b.ToString("X2", CultureInfo.InvariantCulture) + ", which a file may not hold, at byte " + (offset + pos - 1);
        }
        // A track without its end marker is accepted: everything in it was complete.
        return null;
    }

    static bool ReadVarLength(ReadOnlySpan<byte> data, ref int pos, out int value)
    {
        value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (pos >= data.Length) return false;
            int b = data[pos++];
            value = (value << 7) | (b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    static bool IsId(ReadOnlySpan<byte> data, int pos, string id) =>
        data[pos] == id[0] && data[pos + 1] == id[1] && data[pos + 2] == id[2] && data[pos + 3] == id[3];

    static string ChunkName(ReadOnlySpan<byte> data, int pos)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = data[pos + i] is >= 0x20 and < 0x7F ? (char)data[pos + i] : '?';
        return new string(name);
    }

    static uint ReadUInt32(ReadOnlySpan<byte> d, int p) => (uint)(d[p] << 24 | d[p + 1] << 16 | d[p + 2] << 8 | d[p + 3]);
    static int ReadUInt16(ReadOnlySpan<byte> d, int p) => d[p] << 8 | d[p + 1];
}
