using System.Diagnostics;

namespace Velmora.Platform;

/// <summary>A stretch of the mix rendered while no device played it, in engine samples; <see cref="To"/> is -1 while it lasts.</summary>
public readonly record struct SilentStretch(long From, long To);

/// <summary>
/// A lost or missing sound device. The game plays on silently on the same clock (riffs keep their beat, a take
/// keeps recording), the loss is said once, and the platform's device is tried again on a worker: after
/// <see cref="FIRST_RETRY_SECONDS"/>, then every <see cref="RETRY_SECONDS"/>, until it opens.
/// </summary>
public sealed partial class AudioEngine
{
    public const double FIRST_RETRY_SECONDS = 1.0;
    public const double RETRY_SECONDS = 2.0;

    /// <summary>The back-off's clock in seconds; tests drive their own.</summary>
    internal static Func<double> WatchClock { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Runs a device's close or open off the main thread (they may take seconds); tests run it in place.</summary>
    internal static Action<Action> RunDeviceWork { get; set; } = work =>
        new Thread(() => work()) { IsBackground = true, Name = "Audio device reopen" }.Start();

    readonly List<SilentStretch> silentStretches = new();
    readonly object deviceGate = new();
    IAudioOutputProvider? watchedProvider;
    Task closingLost = Task.CompletedTask;
    double nextAttempt;
    bool attemptRunning;
    bool attemptDone;
    IAudioOutput? attemptResult;
    // Each watch counts; a late attempt of an ended watch closes what it opened.
    int watchGeneration;

    /// <summary>The stretches of the mix no device played, oldest first (main thread).</summary>
    public IReadOnlyList<SilentStretch> SilentStretches => silentStretches;

    /// <summary>True while the device is lost or missing and tried again.</summary>
    public bool WaitingForDevice => watchedProvider is not null;

    void WatchForDevice(IAudioOutputProvider provider)
    {
        watchedProvider = provider;
        nextAttempt = WatchClock() + RETRY_SECONDS;
        watchGeneration++;
    }

    void StopWatching()
    {
        confirming = null;
        lock (deviceGate)
        {
            watchGeneration++;
            watchedProvider = null;
            attemptRunning = false;
            attemptDone = false;
            attemptResult?.Dispose();
            attemptResult = null;
        }
        if (silentStretches.Count > 0 && silentStretches[^1].To < 0) silentStretches[^1] = silentStretches[^1] with { To = dsp };
    }

    /// <summary>How long a reopened device must keep taking sound before the sound counts as back.</summary>
    public const double CONFIRM_SECONDS = 0.5;

    /// <summary>How long the next try waits for a lost device to finish closing.</summary>
    const double CLOSE_WAIT_SECONDS = 5.0;

    IAudioOutput? confirming;
    double confirmedAt;
    volatile bool closeStuck;

    /// <summary>Main thread, each frame: a device that was lost is replaced by silence, and a device tried for is taken once it opens.</summary>
    void WatchDevice()
    {
        if (confirming is not null)
        {
            if (!ReferenceEquals(Output, confirming)) confirming = null;
            else if (confirming.IsLost) { Detach(confirming, WatchClock() + RETRY_SECONDS); confirming = null; return; }
            else if (confirming.HasTakenSound && WatchClock() >= confirmedAt)
            {
                confirming = null;
                StopWatching();
                Log.Warning("The sound device is back: sound is on again.");
                return;
            }
            else return;
        }
        if (watchedProvider is null)
        {
            if (Output is not { IsLost: true } lost || Engine.Current.Backend is not IAudioOutputProvider provider) return;
            Log.Warning("The sound device was lost (its sound server stopped?): the game plays on silently and the sound comes back with the device.");
            silentStretches.Add(new SilentStretch(dsp, -1));
            watchedProvider = provider;
            watchGeneration++;
            Detach(lost, WatchClock() + FIRST_RETRY_SECONDS);
            return;
        }
        if (closeStuck)
        {
            Log.Warning("The lost sound device did not close: sound stays off until the program is started again.");
            StopWatching();
            return;
        }
        IAudioOutput? device = null;
        lock (deviceGate)
        {
            if (attemptRunning)
            {
                if (!attemptDone) return;
                attemptRunning = false;
                device = attemptResult;
                attemptResult = null;
                if (device is null) nextAttempt = WatchClock() + RETRY_SECONDS;
            }
        }
        if (device is not null)
        {
            bool wasLost = silentStretches.Count > 0 && silentStretches[^1].To < 0;
            SetOutput(device);
            if (wasLost)
            {
                // A device that opens but never takes sound (a fallback while the server is still gone) is tried again quietly.
                confirming = device;
                confirmedAt = WatchClock() + CONFIRM_SECONDS;
            }
            else
            {
                StopWatching();
                Log.Warning("A sound device was found: sound is on.");
            }
            return;
        }
        if (attemptRunning || WatchClock() < nextAttempt) return;
        BeginAttempt(watchedProvider);
    }

    /// <summary>Plays on silently from where <paramref name="lost"/> stopped taking sound; a worker closes it, and the next try is at <paramref name="retryAt"/>.</summary>
    void Detach(IAudioOutput lost, double retryAt)
    {
        // Detached, not stopped here: closing a device whose server died may take a while.
        Output = null;
        SetOutput(new NullAudioOutput(warn: false, behindSeconds: lost.UnheardSeconds, clock: WatchClock));
        var closing = new TaskCompletionSource();
        closingLost = closing.Task;
        RunDeviceWork(() =>
        {
            try { lost.Dispose(); }
            catch (Exception) { }
            closing.SetResult();
        });
        nextAttempt = retryAt;
    }

    void BeginAttempt(IAudioOutputProvider provider)
    {
        int generation;
        lock (deviceGate)
        {
            attemptRunning = true;
            attemptDone = false;
            generation = watchGeneration;
        }
        Task closing = closingLost;
        int rate = SampleRate;
        RunDeviceWork(() =>
        {
            IAudioOutput? opened = null;
            try
            {
                // A device whose server died may never finish closing; opening another meanwhile is not safe.
                if (!closing.Wait(TimeSpan.FromSeconds(CLOSE_WAIT_SECONDS))) closeStuck = true;
                else opened = provider.ReopenAudioOutput(rate);
            }
            catch (Exception) { }
            lock (deviceGate)
            {
                if (generation != watchGeneration || disposed)
                {
                    opened?.Dispose();
                    return;
                }
                attemptResult = opened;
                attemptDone = true;
            }
        });
    }
}
