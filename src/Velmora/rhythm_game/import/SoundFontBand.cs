using System.Globalization;
using MeltySynth;
using Velmora.Platform;

namespace Velmora.GuitarGame.Import;

/// <summary>
/// The band of an imported song played by a SoundFont the player named: each part by its own synthesizer
/// on its own channel (the drums on channel 10 take the SoundFont's kits), on all cores, added into one
/// stereo mix. A SoundFont that cannot be read is said once and the program's own instruments play.
/// </summary>
public static class SoundFontBand
{
    /// <summary>SoundFonts come large; past this one is refused rather than read.</summary>
    public const long MAX_SOUNDFONT_BYTES = 1L << 30;
    const int BLOCK = 4096;

    static readonly object gate = new();
    static (string Key, SoundFont? Font)? loaded;

    /// <summary>What identifies the SoundFont's sound in the cache key: its name, size and time; "own" without one.</summary>
    public static string Identity(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "own";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "own";
            string key = Path.GetFullPath(path) + "|" + info.Length.ToString(CultureInfo.InvariantCulture) + "|" + info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
            return "sf" + Content.Rng.Hash(key).ToString("x16", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "own";
        }
    }

    /// <summary>The SoundFont at <paramref name="path"/>, read once; none (said once) when it cannot be.</summary>
    public static SoundFont? Load(string path)
    {
        string key = Identity(path);
        lock (gate)
        {
            if (loaded is { } l && l.Key == key) return l.Font;
            SoundFont? font = null;
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists || info.Length == 0) Log.Error("SoundFont \"" + path + "\" not found; the band plays on the program's own instruments.");
                else if (info.Length > MAX_SOUNDFONT_BYTES) Log.Error("SoundFont \"" + path + "\" is larger than 1 GB; the band plays on the program's own instruments.");
                else
                {
                    using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                    font = new SoundFont(stream);
                    Log.Info("SoundFont \"" + path + "\" read: the band of imported songs plays on it.");
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A damaged SoundFont can fail in any way its reader finds; the program's own band stands in.
                Log.Error("SoundFont \"" + path + "\" cannot be read (" + e.Message + "); the band plays on the program's own instruments.");
                font = null;
            }
            loaded = (key, font);
            return font;
        }
    }

    internal static void ResetStatics()
    {
        lock (gate) loaded = null;
    }

    /// <summary>The band rendered with <paramref name="font"/>: interleaved stereo of <paramref name="frames"/> frames.</summary>
    public static float[] Render(SoundFont font, IReadOnlyList<SongPart> band, int frames, int rate, Action<double> progress)
    {
        var output = new float[frames * 2];
        var locks = new object[frames / BLOCK + 1];
        for (int i = 0; i < locks.Length; i++) locks[i] = new object();
        int done = 0, total = 0;
        foreach (SongPart p in band) total += p.Notes.Count;

        Parallel.ForEach(band, new ParallelOptions { MaxDegreeOfParallelism = SongRenderer.Workers }, part =>
        {
            var synth = new Synthesizer(font, new SynthesizerSettings(rate) { EnableReverbAndChorus = true });
            int ch = part.Channel;
            if (!part.IsDrums) synth.ProcessMidiMessage(ch, 0xC0, part.Program, 0);
            // Note Ons and Note Offs in time order; at a shared time the Offs first, so a repeated key sounds again.
            var events = new List<(int Frame, bool On, SongNote Note)>(part.Notes.Count * 2);
            foreach (SongNote n in part.Notes)
            {
                events.Add(((int)Math.Round(n.Start * rate), true, n));
                events.Add(((int)Math.Round(Math.Max(n.End, n.Start + 0.01) * rate), false, n));
            }
            events.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.On.CompareTo(b.On));
            var left = new float[BLOCK];
            var right = new float[BLOCK];
            int volume = -1, pan = -1;
            int next = 0;
            for (int at = 0; at < frames; at += BLOCK)
            {
                int length = Math.Min(BLOCK, frames - at);
                int pos = 0;
                while (pos < length)
                {
                    while (next < events.Count && events[next].Frame <= at + pos)
                    {
                        var (_, on, n) = events[next++];
                        if (on)
                        {
                            int v = (int)Math.Round(n.Volume * 127), p = (int)Math.Round(n.Pan * 63 + 64);
                            if (v != volume) synth.ProcessMidiMessage(ch, 0xB0, 7, volume = v);
                            if (p != pan) synth.ProcessMidiMessage(ch, 0xB0, 10, pan = Math.Clamp(p, 0, 127));
                            synth.NoteOn(ch, n.Key, n.Velocity);
                            Interlocked.Increment(ref done);
                        }
                        else synth.NoteOff(ch, n.Key);
                    }
                    int until = next < events.Count ? Math.Min(length, events[next].Frame - at) : length;
                    if (until <= pos) until = pos + 1;
                    synth.Render(left.AsSpan(pos, until - pos), right.AsSpan(pos, until - pos));
                    pos = until;
                }
                lock (locks[at / BLOCK])
                {
                    for (int i = 0; i < length; i++)
                    {
                        output[2 * (at + i)] += left[i];
                        output[2 * (at + i) + 1] += right[i];
                    }
                }
                if (at % (BLOCK * 64) == 0) progress(Math.Min(1.0, Volatile.Read(ref done) / (double)Math.Max(1, total)));
            }
        });
        progress(1);
        return output;
    }
}
