/*
 * Turns the model's multiplier and progress into a plate sprite, a label, a bar fill and a glow.
 * Awake finds the parts and stores the handlers, SetGameModel swaps the model, and Listen ties the
 * handlers to its three events while the component is enabled. A multiplier change goes through
 * UpdateCounter, which picks the plate and starts the Step coroutine on a rise. The glow depends
 * on shared state: UpdateCounter decides whether it is due, and OnGameStateChange shows or hides
 * it as the game starts and stops running.
 */
using Velmora.GuitarGame.UI;
using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The streak multiplier "x2" to "x5" on a plate whose colour climbs with it, a bar filling towards the
/// next step, and a glow once the plates run out. It only follows the model.
/// </summary>
public sealed class ScoreBonusCounter : Component, IScoreBonusCounter
{
    public const string BONUS_BAR_PATH = "Container/BonusBar";
    public const string BG_PATH = "Container/Bg";
    public const string COVER_ICON_PATH = "Container/CoverIcon";
    public const string PARTICLE_PATH = "Container/Particle";
    public const float STEP_TIME = 0.45f;
    const float BIG_SCREEN_Y = -50f;

    public TextRenderer? counterText;
    public Sprite[] bonusBg = Array.Empty<Sprite>();
    /// <summary>
    /// Index of the plate last asked for; SetBgBarForIndex compares against it to skip repeated
    /// work.
    /// </summary>
    public int currentBgIndex;
    public Image? bonusBar;
    public Image? bgImage;
    public GameObject? coverIcon;
    public GameObject? particle;
    /// <summary>
    /// Remembers that the glow is due even while the game is not running, so that OnGameStateChange
    /// can bring it back on return to Run.
    /// </summary>
    public bool isParticleEnabled;
    /// <summary>
    /// The multiplier seen by the previous UpdateCounter; a step plays when the new one is higher.
    /// </summary>
    public int lastMultiplier = 1;
    GameModel? gameModel;

    Coroutine? step;
    GameModel.ModelAction? counterHandler, progressHandler, stateHandler;

    /// <summary>The step animation is playing.</summary>
    public bool IsStepPlaying => step is not null;

    protected override void Awake()
    {
        // References already assigned are kept, and the paths fill in the rest. A part that is not
        // found stays null and is skipped later.
        bonusBar ??= transform.Find(BONUS_BAR_PATH)?.gameObject.GetComponent<Image>();
        bgImage ??= transform.Find(BG_PATH)?.gameObject.GetComponent<Image>();
        coverIcon ??= transform.Find(COVER_ICON_PATH)?.gameObject;
        particle ??= transform.Find(PARTICLE_PATH)?.gameObject;
        particle?.SetActive(false);
        counterHandler = UpdateCounter;
        progressHandler = UpdateProgress;
        stateHandler = OnGameStateChange;
    }

    protected override void Start()
    {
        if (GamePresentation.IsBigScreen)
        {
            if (GetComponent<GameAnchor>() is GameAnchor anchor)
            {
                anchor.edge = GameAnchor.Edge.Top;
                anchor.offset = new Vector2(anchor.offset.x, BIG_SCREEN_Y);
                anchor.Apply();
            }
        }
        UpdateCounter();
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        Listen(false);
        step = null;
    }

    /// <summary>
    /// Unsubscribes from the old model before the field is replaced, as Listen works on the current
    /// field. Resetting lastMultiplier to 1 means a model already at x3 plays one step when it is
    /// set on an active counter.
    /// </summary>
    public void SetGameModel(GameModel? model)
    {
        Listen(false);
        gameModel = model;
        if (isActiveAndEnabled) Listen(true);
        lastMultiplier = 1;
        UpdateCounter();
        UpdateProgress();
    }

    public void UpdateCounter()
    {
        if (gameModel is null)
        {
            Log.Warning("gameModel == null");
            return;
        }
        int m = gameModel.ScoreBonusMultiplier;
        if (m > 1 && m > lastMultiplier) PlayStep();
        // Stored on falls too, so after a drop from x4 to x1 the climb back to x2 plays a step
        // again.
        lastMultiplier = m;
        if (m < 2)
        {
            SetBgBarForIndex(0);
            isParticleEnabled = false;
            if (counterText is not null) counterText.text = "";
        }
        else
        {
            // The last plate serves all higher multipliers. With four sprites, x2 takes index 1
            // and x4 index 3; x5 would be index 4, so it stays on 3 and turns the glow on, since 4
            // >= 4.
            SetBgBarForIndex(Math.Min(m - 1, bonusBg.Length - 1));
            isParticleEnabled = m - 1 >= bonusBg.Length;
            if (counterText is not null) counterText.text = "x" + m.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        particle?.SetActive(isParticleEnabled && gameModel.GameState == GameModel.GameStates.Run);
    }

    public void SetBgBarForIndex(int index)
    {
        // The sprite check lets the first call for index 0 through, because currentBgIndex starts
        // at 0 before any plate has been set.
        if (index == currentBgIndex && bgImage?.sprite is not null) return;
        currentBgIndex = index;
        // The range test also covers an empty bonusBg, where UpdateCounter passes -1.
        if (bgImage is not null && index >= 0 && index < bonusBg.Length) bgImage.sprite = bonusBg[index];
    }

    public void UpdateProgress()
    {
        if (bonusBar is not null && gameModel is not null) bonusBar.fillAmount = gameModel.ScoreBonusProgress;
    }

    public void OnGameStateChange()
    {
        if (gameModel is null || particle is null) return;
        if (gameModel.GameState == GameModel.GameStates.Run) { if (isParticleEnabled) particle.SetActive(true); }
        else particle.SetActive(false);
    }

    /// <summary>The step animation's end: the flash over the plate goes.</summary>
    public void AnimatorDisableAnimation()
    {
        step = null;
        transform.Find("Container")!.localScale = Vector3.one;
        coverIcon?.SetActive(false);
    }

    void PlayStep()
    {
        // A rise during a running step restarts it, so two coroutines never scale the container
        // together.
        if (step is not null) StopCoroutine(step);
        step = isActiveAndEnabled ? StartCoroutine(Step()) : null;
    }

    IEnumerator Step()
    {
        Transform container = transform.Find("Container")!;
        coverIcon?.SetActive(true);
        Image? cover = coverIcon?.GetComponent<Image>();
        float t = 0f;
        while (t < STEP_TIME)
        {
            float k = t / STEP_TIME;
            // Half a sine wave: the scale goes from 1 to 1.35 at k = 0.5 and back, while the cover
            // fades from 0.85 to 0.
            float s = 1f + 0.35f * MathF.Sin(k * MathF.PI);
            container.localScale = new Vector3(s, s, 1f);
            if (cover is not null) cover.color = new Color(1f, 1f, 1f, 0.85f * (1f - k));
            yield return null;
            t += Time.deltaTime;
        }
        // The loop ends once t reaches STEP_TIME, usually with the last drawn scale still a little
        // above 1, so the end call sets it to exactly 1.
        AnimatorDisableAnimation();
    }

    /// <summary>
    /// Removing before adding keeps one subscription per handler however often this is called.
    /// Before Awake the handlers are null and nothing happens; OnEnable subscribes later.
    /// </summary>
    void Listen(bool on)
    {
        if (gameModel is null || counterHandler is null) return;
        gameModel.OnScoreBonusChange -= counterHandler;
        gameModel.OnScoreBonusProgressChange -= progressHandler;
        gameModel.OnGameStateChange -= stateHandler;
        if (!on) return;
        gameModel.OnScoreBonusChange += counterHandler;
        gameModel.OnScoreBonusProgressChange += progressHandler;
        gameModel.OnGameStateChange += stateHandler;
    }
}
