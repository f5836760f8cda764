using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The advertising component without adverts: it never shows a banner or a full-screen advert and never
/// touches the network, and it answers every call that waits for it on the next frame, as a real
/// advertising library reports back on the main thread. That frame keeps the splash and the loading
/// screen on screen while the work behind them runs.
/// </summary>
public static class AdsManager
{
    /// <summary>Longest wait for the advertising library to start before the application goes on.</summary>
    public const float INIT_TIMEOUT = 7f;

    /// <summary>Shortest time between two full-screen adverts.</summary>
    public const float INTERSTITIAL_INTERVAL = 60f;

    /// <summary>Raised when a banner has loaded; without adverts it never is.</summary>
    public static event Action? OnBannerLoaded;

    public static bool IsInitialized { get; private set; }

    /// <summary>Whether a banner is on screen; never without adverts.</summary>
    public static bool BannerVisible => false;

    /// <summary>Whether a banner may be shown now; never without adverts.</summary>
    public static bool CanShowBanner => false;

    /// <summary>The banner's height in camera units; nothing is reserved without adverts.</summary>
    public static float BannerHeight => 0f;

    /// <summary>Starts the component and calls <paramref name="onDone"/> exactly once, also when it cannot start.</summary>
    public static void Init(Action onDone)
    {
        IsInitialized = true;
        AdsCallbacks.Queue(onDone);
    }

    public static void ShowBanner() { }

    public static void HideBanner() { }

    public static void DestroyBanner() { }

    /// <summary>Tries to show a full-screen advert; <paramref name="onClosed"/> is called in every case.</summary>
    public static void TryShowInterstitial(Action onClosed) => AdsCallbacks.Queue(onClosed);

    internal static void RaiseBannerLoaded() => OnBannerLoaded?.Invoke();
}

/// <summary>Delivers the advertising component's answers at the start of the next frame.</summary>
internal sealed class AdsCallbacks : IFrameSystem
{
    readonly List<Action> pending = new(4);
    readonly List<Action> running = new(4);

    public static void Queue(Action callback)
    {
        Engine engine = Engine.Current;
        AdsCallbacks? system = engine.GetSystem<AdsCallbacks>();
        if (system is null)
        {
            system = new AdsCallbacks();
            engine.AddSystem(system);
        }
        system.pending.Add(callback);
    }

    public void OnFrameStart()
    {
        if (pending.Count == 0) return;
        running.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception e) when (!Engine.Current.RethrowExceptions) { Log.Error("Advertising callback failed: " + e); }
        }
        running.Clear();
    }

    public void OnFrameEnd() { }
}
