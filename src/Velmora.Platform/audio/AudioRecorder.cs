namespace Velmora.Platform;

/// <summary>
/// Records the mix from a device's audio thread without ever blocking it: <see cref="Write"/> copies into
/// a lock-free single-producer ring, and a background thread drains the ring into a
/// <see cref="WavFileWriter"/>. Should the disk fall more than the ring's length behind, the frames that do
/// not fit are dropped (and counted) rather than stalling the sound.
/// </summary>
public sealed class AudioRecorder : IAudioTap, IDisposable
{
    const int DrainMilliseconds = 10;

    readonly WavFileWriter writer;
    readonly float[] ring;
    readonly int mask;
    readonly Thread thread;
    readonly float[] chunk = new float[8192];
    long head;
    long tail;
    long droppedFrames;
    volatile bool stopping;
    bool disposed;

    /// <param name="ringSeconds">How far the disk may fall behind before frames are dropped.</param>
    public AudioRecorder(WavFileWriter writer, int sampleRate = AudioEngine.DefaultSampleRate, double ringSeconds = 2.0)
    {
        this.writer = writer;
        int size = 1 << 12;
        while (size < ringSeconds * sampleRate * 2) size <<= 1;
        ring = new float[size];
        mask = size - 1;
        thread = new Thread(Run) { IsBackground = true, Name = "Audio recorder", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Frames the disk could not keep up with.</summary>
    public long DroppedFrames => Interlocked.Read(ref droppedFrames);

    /// <summary>Frames on disk so far.</summary>
    public long WrittenFrames => writer.Frames;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (stopping) return;
        long t = tail;
        long free = ring.Length - (t - Volatile.Read(ref head));
        int n = (int)Math.Min(interleavedStereo.Length & ~1, free & ~1L);
        int at = (int)(t & mask);
        int first = Math.Min(n, ring.Length - at);
        interleavedStereo[..first].CopyTo(ring.AsSpan(at));
        interleavedStereo[first..n].CopyTo(ring);
        Volatile.Write(ref tail, t + n);
        if (n < interleavedStereo.Length) Interlocked.Add(ref droppedFrames, (interleavedStereo.Length - n) / 2);
    }

    void Run()
    {
        while (!stopping)
        {
            Drain();
            Thread.Sleep(DrainMilliseconds);
        }
        Drain();
    }

    void Drain()
    {
        while (true)
        {
            long h = head;
            long available = Volatile.Read(ref tail) - h;
            if (available <= 0) return;
            int n = (int)Math.Min(available, chunk.Length);
            int at = (int)(h & mask);
            int first = Math.Min(n, ring.Length - at);
            ring.AsSpan(at, first).CopyTo(chunk);
            ring.AsSpan(0, n - first).CopyTo(chunk.AsSpan(first));
            Volatile.Write(ref head, h + n);
            writer.Write(chunk.AsSpan(0, n));
        }
    }

    /// <summary>Writes what is left and closes the file. Call once the output no longer renders.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping = true;
        thread.Join();
        writer.Dispose();
        long dropped = DroppedFrames;
        if (dropped > 0) Log.Warning("The recording \"" + writer.Path + "\" misses " + dropped + " frames: the disk could not keep up.");
    }
}
