/*
 * Shows the model's streak count through two coroutines, Fade for the texts' alpha and Burst for
 * the container's scale. OnStreakChange leads to UpdateCounter, which hides the counter at zero,
 * shows it for an ordinary count and starts a burst at each multiple of BONUS_STREAK. While
 * isBonusAnimating is set, UpdateCounter leaves everything as it is, so the bonus number stays
 * readable until the burst ends. Awake must run before Listen can subscribe, since it creates the
 * handler.
 */
using Velmora.GuitarGame.UI;
using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The number of notes completed in a row, faded in over the guitar while a streak runs, with a burst of
/// lightning at every completed bonus streak. It only follows the model.
/// </summary>
public sealed class StreakCounter : Component, IStreakCounter
{
    public const string STREAK_TEXT_PATH = "Container/StreakText";
    public const string HIT_TEXT_PATH = "Container/HitText";
    public const string COMBO_TEXT_PATH = "Container/ComboText";
    public const float FADE_SPEED = 5f;
    public const float BURST_TIME = 0.6f;
    const float BURST_SCALE = 0.55f;
    const float BIG_SCREEN_Y = 0.75f;
    /// <summary>The counter lies over the lanes: shown translucent, so the notes passing under it stay in sight.</summary>
    public const float SHOWN_ALPHA = 0.6f;

    public TextRenderer? streakText, hitText, comboText;
    public Transform? containerTransform;
    public ParticleEmitter? electricityBoltFx, electricityBoltFx2, thunderFx;

    /// <summary>
    /// The state being faded towards, not what is on screen: it turns true as soon as a fade-out
    /// begins.
    /// </summary>
    public bool isHide;
    public bool isBonusAnimating;
    /// <summary>
    /// Of this colour and hideColor, SetColor uses the alpha alone; the tints come from
    /// GameViewArt.
    /// </summary>
    public Color showColor = new(1f, 1f, 1f, SHOWN_ALPHA);
    public Color hideColor = new(1f, 1f, 1f, 0f);
    float timeColor;
    Color startColor, tmpColor;
    GameModel? gameModel;

    Coroutine? fade, burst;
    GameModel.ModelAction? streakHandler;

    /// <summary>The burst animation is playing.</summary>
    public bool IsBurstPlaying => burst is not null;

    protected override void Awake()
    {
        containerTransform ??= transform.Find("Container");
        streakText ??= transform.Find(STREAK_TEXT_PATH)?.gameObject.GetComponent<TextRenderer>();
        hitText ??= transform.Find(HIT_TEXT_PATH)?.gameObject.GetComponent<TextRenderer>();
        comboText ??= transform.Find(COMBO_TEXT_PATH)?.gameObject.GetComponent<TextRenderer>();
        streakHandler = UpdateCounter;
        // Hide returns early when isHide is already true, so it is cleared first to make sure the
        // texts really start transparent.
        isHide = false;
        Hide(false);
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        Listen(false);
        fade = null;
        burst = null;
        // Left set, this flag would make UpdateCounter ignore every change after the counter is
        // enabled again.
        isBonusAnimating = false;
    }

    /// <summary>Places the counter for the screen; the game controller calls it once.</summary>
    public void Init()
    {
        // The height is scaled in place, so a second call would shrink it again, to 0.5625 of the
        // first value.
        if (!GamePresentation.IsBigScreen) return;
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(0f, p.y * BIG_SCREEN_Y, p.z);
    }

    public void SetGameModel(GameModel? model)
    {
        Listen(false);
        gameModel = model;
        if (isActiveAndEnabled) Listen(true);
    }

    public void UpdateCounter()
    {
        if (isBonusAnimating || gameModel is null) return;
        int streak = gameModel.StreakCount;
        // Zero has to be tested first: 0 % BONUS_STREAK is also 0 and would otherwise set off a
        // burst.
        if (streak == 0) Hide(true);
        else if (streak % GameModel.BONUS_STREAK != 0) Show(true);
        else
        {
            // A fade still running would overwrite the full colour on its next frame, so it is
            // stopped before the colour is set.
            StopFade();
            SetColor(showColor);
            isHide = false;
            BonusAnimation();
        }
        if (streakText is not null) streakText.text = streak.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Show(bool animate)
    {
        // UpdateCounter calls this for each ordinary streak count, and without the check every
        // note would restart the fade.
        if (!isHide) return;
        isHide = false;
        FadeTo(showColor, animate);
    }

    public void Hide(bool animate)
    {
        if (isHide) return;
        isHide = true;
        FadeTo(hideColor, animate);
    }

    /// <summary>The burst of a completed bonus streak: the counter swells and the lightning plays.</summary>
    public void BonusAnimation()
    {
        // Set after UpdateCounter has decided on the burst but before it writes the text; that
        // call still shows the bonus number, and later calls are held back.
        isBonusAnimating = true;
        if (burst is not null) StopCoroutine(burst);
        burst = isActiveAndEnabled ? StartCoroutine(Burst()) : null;
        electricityBoltFx?.Play();
        electricityBoltFx2?.Play();
        thunderFx?.Play();
    }

    /// <summary>Ends a burst at once and shows the current streak (a new game).</summary>
    public void StopBonusAnimation()
    {
        isBonusAnimating = false;
        if (burst is not null) StopCoroutine(burst);
        burst = null;
        if (containerTransform is not null) containerTransform.localScale = Vector3.one;
        // Changes during the burst were skipped by UpdateCounter, so the count is read afresh from
        // the model.
        if (streakText is not null && gameModel is not null) streakText.text = gameModel.StreakCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The end of the burst animation.</summary>
    public void AnimatorEndBonusAnimation() => isBonusAnimating = false;

    /// <summary>The animation's last frame: it stops.</summary>
    public void AnimatorDisableAnimation()
    {
        burst = null;
        if (containerTransform is not null) containerTransform.localScale = Vector3.one;
    }

    void FadeTo(Color target, bool animate)
    {
        StopFade();
        // Without animation, or on an inactive counter, the target colour is applied at once
        // instead of through a coroutine.
        if (!animate || !isActiveAndEnabled)
        {
            SetColor(target);
            return;
        }
        fade = StartCoroutine(Fade(target));
    }

    void StopFade()
    {
        if (fade is not null) StopCoroutine(fade);
        fade = null;
    }

    IEnumerator Fade(Color target)
    {
        // Starts from the alpha now shown, so a fade reversed halfway goes on from there without a
        // jump.
        startColor = new Color(1f, 1f, 1f, streakText?.color.a ?? showColor.a);
        timeColor = 0f;
        while (timeColor < 1f)
        {
            tmpColor = Color.Lerp(startColor, target, timeColor);
            SetColor(tmpColor);
            // timeColor runs from 0 to 1 at FADE_SPEED per second, so a fade takes about 1 / 5 =
            // 0.2 seconds.
            timeColor += FADE_SPEED * Time.deltaTime;
            yield return null;
        }
        SetColor(target);
        fade = null;
    }

    IEnumerator Burst()
    {
        float t = 0f;
        while (t < BURST_TIME)
        {
            float k = t / BURST_TIME;
            // A sine swell damped towards the end, which puts the peak slightly before the middle.
            // At k = 0.5 the scale is 1 + 0.55 * 1 * 0.8 = 1.44.
            float s = 1f + BURST_SCALE * MathF.Sin(k * MathF.PI) * (1f - 0.4f * k);
            if (containerTransform is not null) containerTransform.localScale = new Vector3(s, s, 1f);
            yield return null;
            t += Time.deltaTime;
        }
        // Clearing the flag lets UpdateCounter work again; the second call then drops the
        // coroutine handle and sets the scale back to 1.
        AnimatorEndBonusAnimation();
        AnimatorDisableAnimation();
    }

    void SetColor(Color c)
    {
        if (streakText is not null) streakText.color = Tinted(GameViewArt.ScoreColor, c.a);
        if (hitText is not null) hitText.color = Tinted(GameViewArt.Muted, c.a);
        if (comboText is not null) comboText.color = Tinted(GameViewArt.Accent, c.a);
    }

    static Color Tinted(Color tint, float alpha) => new(tint.r, tint.g, tint.b, alpha);

    void Listen(bool on)
    {
        // Does nothing without a model or before Awake. Removing first keeps repeated calls from
        // subscribing the handler twice.
        if (gameModel is null || streakHandler is null) return;
        gameModel.OnStreakChange -= streakHandler;
        if (on) gameModel.OnStreakChange += streakHandler;
    }
}
