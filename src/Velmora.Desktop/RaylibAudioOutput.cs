using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// The sound card through raylib: a 48 kHz stereo float stream whose callback, on raylib's audio
/// thread, pulls the mix straight from <see cref="AudioEngine.Render"/> (no managed allocation, no
/// lock shared with the main thread).
/// <para>
/// Wiring, in the window backend: implement <see cref="IAudioOutputProvider"/> with
/// <c>public IAudioOutput? CreateAudioOutput(int sampleRate) => RaylibAudioOutput.TryOpen(sampleRate);</c>
/// and the audio engine opens it when the application boots (or call
/// <c>AudioEngine.Install(RaylibAudioOutput.TryOpen() ?? (IAudioOutput)new NullAudioOutput())</c> after
/// <c>Runtime.Start</c>). <see cref="TryOpen"/> returns null when no device opens (no sound server);
/// the engine then runs silent on a wall clock.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames of the stream buffer asked of raylib (10.7 ms at 48 kHz).</summary>
    public const int BufferFrames = 512;

    /// <summary>
    /// The buffer asked of a PulseAudio server, in milliseconds. Left to itself the device keeps about
    /// 19 ms queued (plus the server's own); 15 ms is heard sooner and, on a busy machine over ten minutes,
    /// ran dry no more often than the device's own choice, where 10 ms ran dry many times more.
    /// </summary>
    public const int PulseLatencyMs = 15;
    const string PulseLatencyVariable = "PULSE_LATENCY_MSEC";

    static AudioEngine? target;
    // The sound library's threads for the device open now: a close that hangs after the server died wakes them.
    static List<(int tid, string name)> deviceThreads = new();
    static float[]? captureBuffer;
    static long captureFrames;
    // Callback statistics, written by the audio thread only.
    static long callbacks, framesPulled, firstTicks, lastTicks;

    readonly AudioStream stream;
    readonly bool ownsDevice;
    readonly int sampleRate;
    bool started, latencyLogged, disposed;

    RaylibAudioOutput(AudioStream stream, bool ownsDevice, int sampleRate, double captureSeconds)
    {
        this.stream = stream;
        this.ownsDevice = ownsDevice;
        this.sampleRate = sampleRate;
        captureBuffer = captureSeconds > 0 ? new float[(long)(captureSeconds * sampleRate) * 2] : null;
        captureFrames = 0;
    }

    /// <summary>
    /// Opens the audio device (unless already open) and a stream at <paramref name="sampleRate"/>; null
    /// when there is no device. <paramref name="captureSeconds"/> keeps the first seconds of the mix for
    /// <see cref="SaveCapture"/> (smoke tests).
    /// </summary>
    /// <param name="quiet">another try after the device was lost or missing: what the libraries say is dropped (it was said at the first try)</param>
    public static RaylibAudioOutput? TryOpen(int sampleRate = AudioEngine.DefaultSampleRate, double captureSeconds = 0, bool quiet = false)
    {
        if (closeHung) return null;
        if (quiet) RaylibLog.Quiet = true;
        try
        {
            bool owns = false;
            if (!Raylib.IsAudioDeviceReady())
            {
                // Read by the sound server's client library as the device connects; taken away again so that
                // programs started from here (a browser for a link) do not inherit it.
                bool asked = NativeEnvironment.SetIfMissing(PulseLatencyVariable, PulseLatencyMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Without a sound server the sound library prints its search to standard error: that goes to the log.
                Dictionary<int, string> before = SoundThreadNudge.Threads();
                using (NativeErrorOutput.Capture(drop: quiet)) Raylib.InitAudioDevice();
                deviceThreads = SoundThreadNudge.StartedSince(before);
                if (asked) NativeEnvironment.Remove(PulseLatencyVariable);
                owns = true;
            }
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            AudioStream s = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s))
            {
                if (owns) Raylib.CloseAudioDevice();
                return null;
            }
            return new RaylibAudioOutput(s, owns, sampleRate, captureSeconds);
        }
        finally
        {
            if (quiet) RaylibLog.Quiet = false;
        }
    }

    /// <summary>
    /// How long the device may go without asking for sound before it counts as lost. It asks every ~10 ms; a
    /// sound server that went away stops it for good (the stream does not come back by itself).
    /// </summary>
    public const double LostAfterSeconds = 0.75;

    long startTicks;

    double SilentFor
    {
        get
        {
            long last = Math.Max(Volatile.Read(ref lastTicks), startTicks);
            return (Stopwatch.GetTimestamp() - last) / (double)Stopwatch.Frequency;
        }
    }

    /// <summary>A new stream's first call may take a while on a busy machine (the server sets the stream up first).</summary>
    public const double FirstCallSeconds = 3.0;

    public bool IsLost => started && SilentFor > (Volatile.Read(ref callbacks) == 0 ? FirstCallSeconds : LostAfterSeconds);

    public bool HasTakenSound => Volatile.Read(ref callbacks) > 0;

    public double UnheardSeconds => started ? SilentFor : 0;

    public void Start(AudioEngine engine)
    {
        if (engine.SampleRate != sampleRate) Log.Warning("Audio device runs at " + sampleRate + " Hz, the mixer at " + engine.SampleRate + " Hz.");
        callbacks = framesPulled = firstTicks = lastTicks = 0;
        startTicks = Stopwatch.GetTimestamp();
        Volatile.Write(ref target, engine);
        Raylib.SetAudioStreamCallback(stream, &Callback);
        Raylib.PlayAudioStream(stream);
        started = true;
        Log.Info("Audio device open: " + sampleRate + " Hz stereo, stream buffer " + BufferFrames + " frames ("
            + (1000.0 * BufferFrames / sampleRate).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " ms).");
    }

    /// <summary>Logs, once, the callback size and period the device really runs at (its latency).</summary>
    public void Update()
    {
        if (!started || latencyLogged) return;
        long n = Volatile.Read(ref callbacks);
        long first = Volatile.Read(ref firstTicks), last = Volatile.Read(ref lastTicks);
        double span = (last - first) / (double)Stopwatch.Frequency;
        if (n < 50 || span < 1.0) return;
        latencyLogged = true;
        double framesPer = (double)Volatile.Read(ref framesPulled) / n;
        double period = 1000.0 * span / (n - 1);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("Audio device latency: " + framesPer.ToString("0", inv) + " frames per callback every " + period.ToString("0.0", inv)
            + " ms (about " + (1000.0 * framesPer / sampleRate).ToString("0.0", inv) + " ms of sound per buffer).");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Callback(void* buffer, uint frames)
    {
        var mix = new Span<float>(buffer, (int)frames * 2);
        AudioEngine? engine = Volatile.Read(ref target);
        if (engine is null) { mix.Clear(); return; }
        try
        {
            engine.Render(mix);
            engine.Tap?.Write(mix);
        }
        catch (Exception) { mix.Clear(); }
        long now = Stopwatch.GetTimestamp();
        if (callbacks == 0) firstTicks = now;
        Volatile.Write(ref lastTicks, now);
        Volatile.Write(ref framesPulled, framesPulled + frames);
        Volatile.Write(ref callbacks, callbacks + 1);
        float[]? cap = captureBuffer;
        if (cap is not null)
        {
            long at = captureFrames * 2;
            int n = (int)Math.Min(mix.Length, cap.Length - at);
            if (n > 0)
            {
                mix[..n].CopyTo(cap.AsSpan((int)at));
                Volatile.Write(ref captureFrames, captureFrames + n / 2);
            }
        }
    }

    /// <summary>Frames held by the capture so far.</summary>
    public long CapturedFrames => Volatile.Read(ref captureFrames);

    /// <summary>Writes the captured mix as a 16-bit stereo WAV file; false (logged) when there is none or it cannot be written.</summary>
    public bool SaveCapture(string path)
    {
        float[]? cap = captureBuffer;
        if (cap is null) { Log.Warning("No audio capture was asked for."); return false; }
        try
        {
            long frames = CapturedFrames;
            File.WriteAllBytes(path, WavReader.Write16(cap.AsSpan(0, (int)(frames * 2)), 2, sampleRate));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Audio capture could not be written to \"" + path + "\": " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        bool lost = IsLost;
        Volatile.Write(ref target, null);
        if (started)
        {
            Raylib.StopAudioStream(stream);
            started = false;
        }
        Raylib.UnloadAudioStream(stream);
        if (!ownsDevice) return;
        // A lost device is closed by the engine's worker, which opens it again next: the close must be over first.
        if (lost) CloseDevice();
        else CloseDeviceInBackground();
    }

    static volatile bool closeHung;

    static void CloseDevice()
    {
        if (SoundThreadNudge.Close(Raylib.CloseAudioDevice, deviceThreads)) return;
        // Opening another device while this one is half closed is not safe: the sound stays off.
        closeHung = true;
        Log.Warning("The lost sound device did not close: sound stays off until the program is started again.");
    }

    /// <summary>
    /// Closing the device waits for its thread to wind down with the sound server (up to seconds under
    /// PulseAudio): that happens aside, so the window and the process go at once. Nothing is lost if the
    /// process ends first; the stream is already stopped and the server lets go of a client that leaves.
    /// </summary>
    static void CloseDeviceInBackground()
    {
        var closing = new Thread(() =>
        {
            try { Raylib.CloseAudioDevice(); }
            catch (Exception) { }
        })
        { IsBackground = true, Name = "Audio device close" };
        closing.Start();
    }
}
