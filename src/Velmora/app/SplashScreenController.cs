using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The first scene's controller: it starts the advertising component, which then starts the application.</summary>
public class SplashScreenController : Component
{
    protected override void Start() => AdsManager.Init(AfterSplash);

    /// <summary>The second half of the start: the app manager, a jingle, the voices, then the last mode.</summary>
    public static void AfterSplash()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        manager.GuitarAudioManager.PlayRandomJingle();
        GuitarAudioManager.LoadSounds();
        manager.LoadLastOpenModeScene(true);
    }
}
