namespace Velmora.Platform;

/// <summary>
/// Records the mix from a device's audio thread without ever blocking it: <see cref="Write"/> copies into
/// a lock-free single-producer ring, and a background thread drains the ring into a
/// <see cref="WavFileWriter"/>. Should the disk fall more than the ring's length behind, the frames that do
/// not fit are dropped (and counted) rather than stalling the sound. An output that renders on demand
/// (headless, offline) runs ahead of real time and nobody waits on it: there <see cref="Write"/> goes
/// straight to the file, so every frame is kept however busy the machine is.
/// </summary>
public sealed class AudioRecorder : IAudioTap, IDisposable
{
    const int DrainMilliseconds = 10;

    readonly WavFileWriter writer;
    readonly float[] ring = [];
    readonly int mask;
    readonly Thread? thread;
    readonly AutoResetEvent wake = new(false);
    readonly float[] chunk = new float[8192];
    long head;
    long tail;
    long droppedFrames;
    volatile bool stopping;
    bool disposed;

    /// <param name="ringSeconds">How far the disk may fall behind before frames are dropped.</param>
    /// <param name="direct">The mix is rendered on demand on the writing thread, which may wait for the disk.</param>
    public AudioRecorder(WavFileWriter writer, int sampleRate = AudioEngine.DefaultSampleRate, double ringSeconds = 2.0, bool direct = false)
    {
        this.writer = writer;
        Direct = direct;
        if (direct) return;
        int size = 1 << 12;
        while (size < ringSeconds * sampleRate * 2) size <<= 1;
        ring = new float[size];
        mask = size - 1;
        thread = new Thread(Run) { IsBackground = true, Name = "Audio recorder", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    /// <summary>Writes go straight to the file on the caller's thread.</summary>
    public bool Direct { get; }

    /// <summary>The file is closed with every frame it was given and its header up to date.</summary>
    public bool Complete => disposed && writer.Complete && DroppedFrames == 0;

    /// <summary>Frames the disk could not keep up with.</summary>
    public long DroppedFrames => Interlocked.Read(ref droppedFrames);

    /// <summary>Frames on disk so far.</summary>
    public long WrittenFrames => writer.Frames;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (stopping) return;
        if (Direct)
        {
            writer.Write(interleavedStereo);
            return;
        }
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
            wake.WaitOne(DrainMilliseconds);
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
        // Woken, the drain thread writes what is left at once rather than after its nap.
        wake.Set();
        thread?.Join();
        wake.Dispose();
        writer.Dispose();
        long dropped = DroppedFrames;
        if (dropped > 0) Log.Warning("The recording \"" + writer.Path + "\" misses " + dropped + " frames: the disk could not keep up.");
    }
}
