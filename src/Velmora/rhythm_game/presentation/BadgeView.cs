using System.Collections;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>One badge of the win view: dimmed while not earned, lit (and, when earned now, popping in) once earned.</summary>
public class BadgeView : Component
{
    public static Color deactiveColor = new(1f, 1f, 1f, 0.4f);
    public const float POP_TIME = 0.4f;

    public Image? image;
    public Image? icon;
    public AudioClip? badgeSound;
    public GameObject? particle;
    /// <summary>The badge's pop-in animation; enabling it plays it.</summary>
    public BadgeAnimator? animator;

    public bool IsActive { get; protected set; }

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        particle ??= transform.Find("FX")?.gameObject;
        animator ??= GetComponent<BadgeAnimator>();
    }

    public virtual void SetActive(bool value, bool animate)
    {
        IsActive = value;
        particle?.SetActive(value);
        if (value)
        {
            if (animate && animator is not null) animator.enabled = true;
            if (image is not null) image.color = Color.white;
        }
        else
        {
            if (animator is not null) animator.enabled = false;
            if (image is not null) image.color = deactiveColor;
            if (icon is not null) icon.color = new Color(1f, 1f, 1f, 0f);
        }
    }

    /// <summary>Animation event: the badge's sound.</summary>
    public void PlayBadgeSound()
    {
        if (badgeSound is not null) GameUiSounds.PlayOneShot(badgeSound);
    }
}

/// <summary>A badge's pop-in: it swells from nothing past its size and settles, on real time, then switches itself off.</summary>
public sealed class BadgeAnimator : Component
{
    public Action? onStart;
    Vector3 restScale = Vector3.one;
    bool hasRest;

    /// <summary>Times the animation has started, for checks.</summary>
    public int Plays { get; private set; }

    protected override void Awake() => enabled = false;

    protected override void OnEnable()
    {
        if (!hasRest) { restScale = transform.localScale; hasRest = true; }
        Plays++;
        onStart?.Invoke();
        StartCoroutine(Pop());
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (hasRest) transform.localScale = restScale;
    }

    IEnumerator Pop()
    {
        float t = 0f;
        while (t < BadgeView.POP_TIME)
        {
            float k = t / BadgeView.POP_TIME;
            float s = k < 0.6f ? Mathf.Lerp(0.2f, 1.25f, k / 0.6f) : Mathf.Lerp(1.25f, 1f, (k - 0.6f) / 0.4f);
            transform.localScale = restScale * s;
            yield return null;
            t += Time.unscaledDeltaTime;
        }
        transform.localScale = restScale;
    }
}
