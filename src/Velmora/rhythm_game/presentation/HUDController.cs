/*
 * Shows a GameModel's score, hit rate and progress by rewriting each display when the matching
 * model event fires. SetGameModel swaps the model and refreshes all three displays, while enabling
 * and disabling the component attach and detach the same handlers through Listen. A display or
 * model that is null is skipped, so the pieces can be supplied in any order.
 */
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>The running game's score, hit rate and song progress, following the model's events.</summary>
public sealed class HUDController : Component, IHudController
{
    public const string PROGRESS_BAR_PATH = "CanvasUpdate/ProgressBar";
    public const string PROGRESS_BAR_BG_PATH = "ProgressBarBg";
    const float BIG_SCREEN_HEIGHT = 0.6f;

    public TextRenderer? scoreLabel;
    public TextRenderer? hitRateLabel;
    public Image? progressBar;
    GameModel? gameModel;

    /// <summary>
    /// Kept as fields so that Listen removes the same delegates it added; null until Awake, which
    /// Listen takes as not ready.
    /// </summary>
    GameModel.ModelAction? scoreHandler, hitRateHandler, progressHandler;

    protected override void Awake()
    {
        progressBar ??= transform.Find(PROGRESS_BAR_PATH)?.gameObject.GetComponent<Image>();
        scoreHandler = UpdateScore;
        hitRateHandler = UpdateHitRate;
        progressHandler = UpdateProgress;
    }

    protected override void Start()
    {
        if (GamePresentation.IsBigScreen)
        {
            ScaleHeight(GetComponent<Image>());
            ScaleHeight(transform.Find(PROGRESS_BAR_BG_PATH)?.gameObject.GetComponent<Image>());
            ScaleHeight(progressBar);
        }
        UpdateScore();
        UpdateHitRate();
        UpdateProgress();
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    public void SetGameModel(GameModel? model)
    {
        // Must run before the field changes, or the old model would keep calling this HUD.
        Listen(false);
        gameModel = model;
        // A disabled HUD only stores the model; OnEnable subscribes later.
        if (isActiveAndEnabled) Listen(true);
        UpdateScore();
        UpdateHitRate();
        UpdateProgress();
    }

    public void UpdateScore()
    {
        if (scoreLabel is not null && gameModel is not null) scoreLabel.text = gameModel.Score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateHitRate()
    {
        if (hitRateLabel is not null && gameModel is not null) hitRateLabel.text = GameModel.HitRateText(gameModel.HitRate);
    }

    public void UpdateProgress()
    {
        if (progressBar is not null && gameModel is not null) progressBar.fillAmount = gameModel.Progress;
    }

    /// <summary>A rate as whole percent, rounded down: 0.876 is "87%".</summary>
    void Listen(bool on)
    {
        if (gameModel is null || scoreHandler is null) return;
        // Removing first keeps repeated Listen(true) calls from subscribing twice; removing an
        // absent handler does nothing.
        gameModel.OnScoreChange -= scoreHandler;
        gameModel.OnHitRateChange -= hitRateHandler;
        gameModel.OnProgressChange -= progressHandler;
        if (!on) return;
        gameModel.OnScoreChange += scoreHandler;
        gameModel.OnHitRateChange += hitRateHandler;
        gameModel.OnProgressChange += progressHandler;
    }

    /// <summary>
    /// Multiplies the current height, so a 40-unit image becomes 24, and a second call would shrink
    /// it again.
    /// </summary>
    static void ScaleHeight(Image? image)
    {
        if (image is not null) image.size = new Vector2(image.size.x, image.size.y * BIG_SCREEN_HEIGHT);
    }
}
