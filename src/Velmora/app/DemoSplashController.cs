using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The short splash on the way into the rhythm game and back: upright on the way in, the guitar's
/// landscape on the way back, then the next scene after a moment.
/// </summary>
public class DemoSplashController : Component
{
    public const float ICON_DELAY = 0.1f;
    public const float AFTER_ICON_DELAY = 0.2f;

    /// <summary>True while the player is returning from the rhythm game.</summary>
    public static bool isBackToBaseScene;

    public GameObject? icon;

    protected override void Awake()
    {
        if (isBackToBaseScene) GameManager.Instance?.CheckAutoRotation();
        else Screen.orientation = ScreenOrientation.Portrait;
    }

    protected override void Start()
    {
        AdsManager.DestroyBanner();
        StartCoroutine(SplashRoutine());
    }

    bool leaving;

    IEnumerator SplashRoutine()
    {
        yield return new WaitForSeconds(ICON_DELAY);
        icon?.SetActive(true);
        yield return new WaitForSeconds(AFTER_ICON_DELAY);
        Leave();
    }

    // Any key or click skips the wait.
    protected override void Update()
    {
        if (Input.anyKeyDown) Leave();
    }

    void Leave()
    {
        if (leaving) return;
        leaving = true;
        // The way in ends at the song list, where the player chooses what to play.
        SceneManager.LoadScene(isBackToBaseScene ? BaseScene() : GuitarGame.Library.SongListScene.NAME);
    }

    /// <summary>The remembered scene; none, or a name that no scene has, leads back to the last playing mode.</summary>
    static string BaseScene()
    {
        string name = DemoGameLink.BaseSceneName;
        if (!string.IsNullOrEmpty(name) && SceneManager.IsRegistered(name)) return name;
        GameManager? manager = GameManager.Instance;
        string fallback = GameManager.SceneName(manager?.LastOpenMode() ?? GameManager.Scenes.RiffPlayerScene);
        // No name: the game was the start (--scene, --song), not a trip from a mode.
        if (!string.IsNullOrEmpty(name)) Log.Warning("Scene to return to \"" + name + "\" is unknown; opening " + fallback);
        return fallback;
    }
}
