using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// A pop-up that springs in, hides itself after three seconds of real time (so also while the game is
/// paused), and plays a hide animation before it goes. Its animations run on unscaled time.
/// </summary>
public class UIPopupAnimate : UIPopup
{
    public const float AUTO_HIDE_TIME = 3f;
    public const float SHOW_TIME = 0.35f;
    public const float HIDE_TIME = 0.3f;
    public const string HIDE_ANIMATION = "HideAnimation";

    public AudioClip? slideSound;
    public AudioClip? riffSound;
    /// <summary>The pop-up strikes in with the lightning sound (the perfect game's).</summary>
    public bool lightningOnShow;

    Coroutine? autoHide;
    Coroutine? animation;
    readonly UiFade fade = new();
    bool faded;

    /// <summary>The state of its animation: "HideAnimation" while leaving, else empty.</summary>
    public string AnimatorState { get; private set; } = "";

    public override void Show()
    {
        base.Show();
        StopRunning();
        AnimatorState = "";
        animation = StartCoroutine(ShowAnimation());
        autoHide = StartCoroutine(AutoHide());
    }

    public override void Hide()
    {
        if (autoHide is not null) StopCoroutine(autoHide);
        autoHide = null;
        StartHideAnimation();
    }

    /// <summary>Plays the hide animation and announces that the pop-up is about to go.</summary>
    public void StartHideAnimation()
    {
        if (!gameObject.activeInHierarchy || AnimatorState == HIDE_ANIMATION) return;
        if (animation is not null) StopCoroutine(animation);
        AnimatorState = HIDE_ANIMATION;
        animation = StartCoroutine(HideAnimation());
        SendWillHideEvent();
    }

    /// <summary>The hide animation's end: the pop-up is gone.</summary>
    public void AnimatorEdnHideAnimation()
    {
        StopRunning();
        AnimatorState = "";
        transform.localScale = Vector3.one;
        SendHideEvent();
        gameObject.SetActive(false);
    }

    public void PlaySlideSound()
    {
        GameUiSounds.PlayOneShot(slideSound);
        GameUiSounds.Play(riffSound);
    }

    public void PlayLightningSound() => GameUiSounds.LightningOneShot();

    protected override void OnDisable()
    {
        StopRunning();
        AnimatorState = "";
    }

    void StopRunning()
    {
        StopAllCoroutines();
        autoHide = null;
        animation = null;
        if (faded) { fade.Restore(); faded = false; }
        transform.localScale = Vector3.one;
    }

    IEnumerator AutoHide()
    {
        float t = 0f;
        while (t < AUTO_HIDE_TIME)
        {
            t += Time.unscaledDeltaTime;
            yield return null;
        }
        autoHide = null;
        Hide();
    }

    IEnumerator ShowAnimation()
    {
        PlaySlideSound();
        if (lightningOnShow) PlayLightningSound();
        fade.Take(gameObject);
        faded = true;
        float t = 0f;
        while (t < SHOW_TIME)
        {
            float k = t / SHOW_TIME;
            // A spring: overshoots a little, then settles.
            float s = 0.6f + 0.4f * (1f - MathF.Cos(k * MathF.PI * 1.5f) * (1f - k));
            transform.localScale = new Vector3(s, s, 1f);
            fade.Apply(Mathf.Clamp01(k * 2f));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        fade.Restore();
        faded = false;
        transform.localScale = Vector3.one;
        animation = null;
    }

    IEnumerator HideAnimation()
    {
        if (faded) fade.Restore();
        fade.Take(gameObject);
        faded = true;
        float t = 0f;
        while (t < HIDE_TIME)
        {
            float k = t / HIDE_TIME;
            float s = 1f - 0.25f * k;
            transform.localScale = new Vector3(s, s, 1f);
            fade.Apply(1f - k);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        animation = null;
        AnimatorEdnHideAnimation();
    }
}
