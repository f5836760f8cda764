using Velmora.GuitarGame.UI;
using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The count-in "3", "2", "1" over a dimmed view below the HUD; while it shows nothing under it can be
/// tapped. Its sound ignores the global audio pause, as the count-in runs while the game is stopped.
/// </summary>
public sealed class StartCounterController : Component, ICountInView
{
    public const float TOP_OFFSET = 136f;
    public const float BIG_SCREEN_TOP_OFFSET = 136f * 0.6f;
    const float HIDE_TIME = 0.25f;
    /// <summary>Where the count stands on the canvas: a little below the middle, under the picker and the title.</summary>
    const float LABEL_Y = -170f;

    public bool isHide = true;
    public TextRenderer? label;
    public AudioSource? audioSource;
    public Image? bg;
    Color bgColor;
    Coroutine? hiding;
    float laidOutHalfHeight = -1f;

    /// <summary>The hide animation is playing.</summary>
    public bool IsAnimating => hiding is not null;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.ignoreListenerPause = true;
        bg ??= GetComponent<Image>();
        bgColor = bg?.color ?? Color.clear;
        if (isHide) gameObject.SetActive(false);
    }

    protected override void Start() => PlaceBelowTop();

    protected override void LateUpdate()
    {
        if (laidOutHalfHeight != GameViewLayout.HalfHeight) PlaceBelowTop();
    }

    public void SetLabelTest(string text)
    {
        if (label is not null) label.text = text;
    }

    public void Show(bool animate)
    {
        isHide = false;
        gameObject.SetActive(true);
        audioSource?.Play();
        StopHiding();
        if (bg is not null) bg.color = bgColor;
        SetCatchesTouches(true);
    }

    public void Hide(bool animate)
    {
        isHide = true;
        SetCatchesTouches(false);
        StopHiding();
        if (animate && gameObject.activeInHierarchy)
        {
            hiding = StartCoroutine(HideAnimation());
            return;
        }
        gameObject.SetActive(false);
    }

    /// <summary>The hide animation's end: the view goes.</summary>
    public void AnimatorEndHideAnimation()
    {
        hiding = null;
        if (bg is not null) bg.color = bgColor;
        gameObject.SetActive(false);
    }

    protected override void OnDisable() => StopHiding();

    void StopHiding()
    {
        if (hiding is not null) StopCoroutine(hiding);
        hiding = null;
    }

    IEnumerator HideAnimation()
    {
        float t = 0f;
        while (t < HIDE_TIME)
        {
            if (bg is not null) bg.color = new Color(bgColor.r, bgColor.g, bgColor.b, bgColor.a * (1f - t / HIDE_TIME));
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        AnimatorEndHideAnimation();
    }

    void SetCatchesTouches(bool value)
    {
        if (bg is not null) bg.raycastTarget = value;
        if (GetComponent<BoxCollider2D>() is BoxCollider2D area) area.enabled = value;
    }

    // The view covers everything from its top offset below the view's top down to the bottom.
    void PlaceBelowTop()
    {
        laidOutHalfHeight = GameViewLayout.HalfHeight;
        float top = GamePresentation.IsBigScreen ? BIG_SCREEN_TOP_OFFSET : TOP_OFFSET;
        float height = GameViewLayout.HalfHeight * 2f - top;
        float width = GameViewLayout.HalfWidth * 2f;
        transform.localPosition = new Vector3(0f, GameViewLayout.HalfHeight - top - height * 0.5f, transform.localPosition.z);
        if (bg is not null) bg.size = new Vector2(width, height);
        if (GetComponent<BoxCollider2D>() is BoxCollider2D area) area.size = new Vector2(width, height);
        if (label is not null) label.transform.localPosition = new Vector3(0f, LABEL_Y - transform.localPosition.y, 0f);
    }
}
