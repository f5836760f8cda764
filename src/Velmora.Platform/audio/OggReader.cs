using System.Diagnostics;

namespace Velmora.Platform;

/// <summary>
/// Decodes Ogg Vorbis files with NVorbis, within a budget: the file is looked over first, the decode stops
/// at the clip length cap, and it runs on a worker that the caller stops waiting for once its time is up,
/// so a damaged file ends in an error instead of a hang.
/// </summary>
internal static class OggReader
{
    /// <summary>The time a decode may take on top of its share per minute of declared audio.</summary>
    static readonly TimeSpan baseDecodeTime = TimeSpan.FromSeconds(2);

    /// <summary>NVorbis decodes a minute in well under 0.2 s here; this leaves room for slow machines.</summary>
    static readonly TimeSpan decodeTimePerMinute = TimeSpan.FromSeconds(0.6);

    const int CHUNK_FRAMES = 4096;

    /// <summary>Vorbis at its lowest rates gives some 16 samples a byte; a stream claiming far more is damaged.</summary>
    const long MAX_SAMPLES_PER_BYTE = 64;

    /// <summary>Runs on the worker before the decode; tests make it never return, as a stuck decoder.</summary>
    internal static Action? BeforeDecode;

    public static bool IsOgg(byte[] d) => d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S';

    /// <summary>What a decode produced, with the bytes the worker allocated for it.</summary>
    public sealed class Outcome
    {
        public float[]? Samples;
        public int Channels;
        public int Rate;
        public string? Problem;
        public long AllocatedBytes;
    }

    public static float[]? TryRead(byte[] d, int maxSeconds, out int channels, out int rate, out string? problem)
    {
        Outcome o = Read(d, maxSeconds);
        channels = o.Channels;
        rate = o.Rate;
        problem = o.Problem;
        return o.Samples;
    }

    /// <summary>Checks, then decodes on a worker; gives up waiting when the decode overruns its time.</summary>
    public static Outcome Read(byte[] d, int maxSeconds)
    {
        var outcome = new Outcome();
        OggCheck.StreamFacts? checkedFacts = OggCheck.Check(d, out string? problem);
        if (checkedFacts is not OggCheck.StreamFacts facts)
        {
            outcome.Problem = problem;
            return outcome;
        }
        outcome.Channels = facts.Channels;
        outcome.Rate = facts.Rate;
        long maxFrames = (long)maxSeconds * facts.Rate;
        if (facts.DeclaredFrames > maxFrames)
        {
            outcome.Problem = "longer than " + DescribeSeconds(maxSeconds);
            return outcome;
        }
        TimeSpan budget = baseDecodeTime + decodeTimePerMinute * (facts.DeclaredFrames / (60.0 * facts.Rate));
        var cancel = new CancellationTokenSource();
        var done = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                BeforeDecode?.Invoke();
                Decode(d, facts, maxFrames, budget, cancel.Token, outcome);
            }
            catch (Exception e) { outcome.Problem = e.Message.TrimEnd('.'); outcome.Samples = null; }
            outcome.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            done.Set();
        })
        {
            IsBackground = true,
            Name = "Ogg decode",
            // A decoder stuck in a loop of its own must not starve the game or the sound.
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
        if (!done.Wait(budget + TimeSpan.FromSeconds(0.5)))
        {
            cancel.Cancel();
            return new Outcome { Channels = outcome.Channels, Rate = outcome.Rate, Problem = "the decoder did not finish within " + budget.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s" };
        }
        return outcome;
    }

    static void Decode(byte[] d, OggCheck.StreamFacts facts, long maxFrames, TimeSpan budget, CancellationToken cancel, Outcome outcome)
    {
        byte[] copy = (byte[])d.Clone();
        OggCheck.SetGranule(copy, facts.LastPage, facts.SafeEnd);
        using var reader = new NVorbis.VorbisReader(new MemoryStream(copy, writable: false), closeOnDispose: true);
        int channels = reader.Channels;
        if (channels != facts.Channels || reader.SampleRate != facts.Rate) { outcome.Problem = "no Vorbis stream"; return; }
        var stopwatch = Stopwatch.StartNew();
        long declared = facts.DeclaredFrames * channels;
        if (declared <= d.LongLength * MAX_SAMPLES_PER_BYTE)
        {
            // A length the bytes can hold: decoded straight into the clip, which halves the peak.
            var clip = new float[declared];
            int at = 0;
            while (at < clip.Length)
            {
                if (cancel.IsCancellationRequested || stopwatch.Elapsed > budget) { outcome.Problem = "the decoder ran out of time"; return; }
                int n = reader.ReadSamples(clip, at, Math.Min(CHUNK_FRAMES * channels, clip.Length - at));
                if (n <= 0) break;
                at += n;
            }
            if (at == 0) { outcome.Problem = "no audio in the Vorbis stream"; return; }
            if (at < clip.Length) Array.Resize(ref clip, at);
            outcome.Samples = clip;
            return;
        }
        // A length past what the bytes could hold is damage: only what really arrives is kept, in chunks.
        long limit = Math.Min(maxFrames * channels, declared);
        var chunks = new List<float[]>();
        long total = 0;
        while (total < limit)
        {
            if (cancel.IsCancellationRequested || stopwatch.Elapsed > budget) { outcome.Problem = "the decoder ran out of time"; return; }
            var chunk = new float[CHUNK_FRAMES * channels];
            int n = reader.ReadSamples(chunk, 0, chunk.Length);
            if (n <= 0) break;
            if (n < chunk.Length) Array.Resize(ref chunk, n);
            chunks.Add(chunk);
            total += n;
        }
        long keep = Math.Min(total, limit);
        if (keep == 0) { outcome.Problem = "no audio in the Vorbis stream"; return; }
        var all = new float[keep];
        long copied = 0;
        for (int i = 0; i < chunks.Count && copied < keep; i++)
        {
            int len = (int)Math.Min(chunks[i].Length, keep - copied);
            Array.Copy(chunks[i], 0, all, copied, len);
            copied += len;
        }
        outcome.Samples = all;
    }

    public static string DescribeSeconds(int seconds) =>
        seconds % 60 == 0 ? seconds / 60 + " minutes" : seconds + " seconds";
}
