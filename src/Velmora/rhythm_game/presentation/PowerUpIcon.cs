/*
 * Animates one pooled icon through its life in the queue of PowerUpsController. After spawning,
 * the controller sets the handlers and Type, then calls AppearAnimation; ShiftAnimation moves the
 * icon up as others leave. A tap reaches OnButtonClick and goes out through OnUsePowerUp, and the
 * controller answers with UsePowerUp, SetProgress and at last StartHide, whose coroutine raises
 * OnHide when the fade is over. The animations run as coroutines on game time, and OnDisable
 * resets the icon for its next use.
 */
using System.Collections;
using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// One granted power-up in the queue: it fades and glides into place, grows when it reaches the front,
/// shows its remaining time as a shrinking sweep over a faint copy of itself, and fades out when spent.
/// </summary>
public class PowerUpIcon : Component
{
    public const float ICON_SIZE = 128f;
    public const float HIDE_TIME = 0.5f;
    public const float colorAnimationSpeed = 0.5f;

    public static Vector3 initScale = new(0.5f, 0.5f, 1f);
    public Vector3 targetScale = new(1f, 1f, 1f);
    public Color whiteColor = new(1f, 1f, 1f, 1f);
    public Color semiTransparentColor = new(1f, 1f, 1f, 0.5f);
    public Color bgBaseColor = new(1f, 1f, 1f, 0.42f);
    public Color initColor = new(1f, 1f, 1f, 0f);
    public float smoothTime = 0.2f;
    public float smoothScaleTime = 0.2f;

    public Image? icon;
    public Image? bg;
    public PowerUpButton? button;

    public Action? OnHide;
    public Action<PowerUpIcon>? OnUsePowerUp;

    GameModel.PowerUpType type;
    Coroutine? colorRoutine, positionRoutine, scaleRoutine, hideRoutine;

    public GameModel.PowerUpType Type
    {
        get => type;
        set
        {
            // Set this before AppearAnimation, which picks the background colour by type.
            type = value;
            Sprite s = GameViewArt.PowerUpSprite(value);
            if (icon is not null) icon.sprite = s;
            if (bg is not null) bg.sprite = s;
        }
    }

    /// <summary>The icon can be tapped.</summary>
    public bool IsButtonEnabled => button is not null && button.enabled;

    protected override void Awake()
    {
        icon ??= transform.Find("Icon")?.gameObject.GetComponent<Image>();
        bg ??= transform.Find("Bg")?.gameObject.GetComponent<Image>();
        button ??= GetComponentInChildren<PowerUpButton>(true);
        // Half size again at the start: AppearScale gives 0.3 here, so the icon doubles on big
        // screens as on others.
        if (GamePresentation.IsBigScreen) targetScale = new Vector3(0.6f, 0.6f, 1f);
    }

    protected override void OnEnable()
    {
        if (button is not null) button.OnClick = OnButtonClick;
    }

    protected override void OnDisable()
    {
        // An icon hidden past the row's end would come back from the pool undrawn, since
        // AddPowerUp does not set this for the first icon of an empty queue.
        SetShownInRow(true);
        StopAnimations();
        // The handlers belong to one use only; whoever spawns the icon again must set them after
        // it is enabled.
        OnHide = null;
        OnUsePowerUp = null;
        if (button is not null) button.OnClick = null;
    }

    /// <summary>The scale an icon appears at: half size, or 0.3 on big screens.</summary>
    public static Vector3 AppearScale => GamePresentation.IsBigScreen ? new Vector3(0.3f, 0.3f, 1f) : initScale;

    public void AppearAnimation(Vector3 targetPos, bool isFirst)
    {
        StopAnimations();
        if (bg is not null)
        {
            bg.enabled = false;
            // A clear-way power-up has no timed sweep: it hides right after use, so its background
            // takes over at full strength and fades from there. The timed ones need a faint copy
            // under the sweep.
            bg.color = type == GameModel.PowerUpType.ClearWay ? whiteColor : bgBaseColor;
        }
        SetProgress(1f);
        transform.localScale = AppearScale;
        transform.localPosition = targetPos;
        if (icon is not null) icon.color = initColor;
        if (isFirst) BecomeFront();
        else BecomeWaiting(targetPos);
    }

    /// <summary>
    /// Starts from the icon's present place, scale and colour. It also stops a hide in progress,
    /// and OnHide would then not come, so use it only on icons that are not being spent.
    /// </summary>
    public void ShiftAnimation(Vector3 targetPos, bool isFirst)
    {
        StopAnimations();
        if (isFirst) BecomeFront();
        else BecomeWaiting(targetPos);
    }

    /// <summary>The power-up runs: its background shows under the sweep.</summary>
    public void UsePowerUp()
    {
        if (bg is not null) bg.enabled = true;
        SetButtonEnabled(false);
    }

    /// <summary>
    /// 1 is a full icon and 0 an empty one; 4 s left of a 10 s power-up gives 0.4.
    /// </summary>
    public void SetProgress(float value)
    {
        if (icon is not null) icon.fillAmount = value;
    }

    public void StartHide()
    {
        if (hideRoutine is not null) StopCoroutine(hideRoutine);
        hideRoutine = StartCoroutine(HideAnimationCoroutine());
    }

    /// <summary>Whether the icon is drawn; icons waiting past the row's room are not.</summary>
    public void SetShownInRow(bool value)
    {
        if (icon is not null) icon.enabled = value;
    }

    public void SetButtonEnabled(bool value)
    {
        if (button is not null) button.enabled = value;
    }

    public void StopAnimations()
    {
        StopAllCoroutines();
        colorRoutine = positionRoutine = scaleRoutine = hideRoutine = null;
    }

    /// <summary>
    /// Call StopAnimations first, as both callers do, or an older glide would pull the icon towards
    /// another place. The front place is the parent's origin, whatever target the caller was given.
    /// </summary>
    void BecomeFront()
    {
        colorRoutine = StartCoroutine(AnimateIconColor(whiteColor));
        positionRoutine = StartCoroutine(AnimatePosition(Vector3.zero));
        scaleRoutine = StartCoroutine(AnimateScale(targetScale));
        SetButtonEnabled(true);
    }

    /// <summary>
    /// Starts no scaling, so a waiting icon keeps its appearing size until it comes to the front.
    /// </summary>
    void BecomeWaiting(Vector3 targetPos)
    {
        colorRoutine = StartCoroutine(AnimateIconColor(semiTransparentColor));
        positionRoutine = StartCoroutine(AnimatePosition(targetPos));
        SetButtonEnabled(false);
    }

    void OnButtonClick()
    {
        // Disabled before the handler runs, so a second tap cannot use the same power-up twice.
        SetButtonEnabled(false);
        OnUsePowerUp?.Invoke(this);
    }

    protected virtual IEnumerator AnimateIconColor(Color target)
    {
        if (icon is null) yield break;
        Color start = icon.color;
        float t = 0f;
        while (t <= 0.5f)
        {
            // t * 2 spreads the blend over half a second: from alpha 0 to a waiting icon's 0.5, it
            // stands at 0.25 after 0.25 s.
            icon.color = Color.Lerp(start, target, t * 2f);
            t += Time.deltaTime;
            yield return null;
        }
        icon.color = target;
        colorRoutine = null;
    }

    protected virtual IEnumerator HideAnimationCoroutine()
    {
        // Empties the sweep at once, so that only the background copy is left to fade.
        SetProgress(0f);
        Color start = bg?.color ?? bgBaseColor;
        float t = 0f;
        while (t <= HIDE_TIME)
        {
            if (bg is not null) bg.color = Color.Lerp(start, initColor, t / HIDE_TIME);
            t += Time.deltaTime;
            yield return null;
        }
        if (bg is not null) bg.color = initColor;
        // Cleared before OnHide because the handler recycles this icon, and OnDisable then resets
        // it; nothing may follow the call.
        hideRoutine = null;
        OnHide?.Invoke();
    }

    protected virtual IEnumerator AnimatePosition(Vector3 target)
    {
        float vx = 0f, vy = 0f;
        while (true)
        {
            Vector3 p = transform.localPosition;
            if (MathF.Abs(p.x - target.x) <= 0.001f && MathF.Abs(p.y - target.y) <= 0.001f) break;
            float dt = Time.deltaTime;
            // While game time is stopped the icon holds its place, and SmoothDamp is not given a
            // zero time step.
            if (dt > 0f)
            {
                float x = Mathf.SmoothDamp(p.x, target.x, ref vx, smoothTime, float.PositiveInfinity, dt);
                float y = Mathf.SmoothDamp(p.y, target.y, ref vy, smoothTime, float.PositiveInfinity, dt);
                transform.localPosition = new Vector3(x, y, p.z);
            }
            yield return null;
        }
        // Snaps the last 0.001 in x and y; z is left as it was throughout.
        transform.localPosition = new Vector3(target.x, target.y, transform.localPosition.z);
        positionRoutine = null;
    }

    protected virtual IEnumerator AnimateScale(Vector3 target)
    {
        float v = 0f;
        // Only grows: an icon already at or above the target takes it at once, without animation.
        while (transform.localScale.x < target.x - 0.001f)
        {
            float dt = Time.deltaTime;
            if (dt > 0f)
            {
                float s = Mathf.SmoothDamp(transform.localScale.x, target.x, ref v, smoothScaleTime, float.PositiveInfinity, dt);
                transform.localScale = new Vector3(s, s, 1f);
            }
            yield return null;
        }
        transform.localScale = target;
        scaleRoutine = null;
    }

    /// <summary>The icon template: a faint background copy, the icon with its sweep, and its touch area.</summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("PowerUpIcon");
        var size = new Vector2(ICON_SIZE, ICON_SIZE);
        // Awake finds the two pictures by the names "Bg" and "Icon", so a rename here must be made
        // there too.
        Image back = GameUi.Picture(root.transform, "Bg", Vector2.zero, size, GameViewArt.SlowTimeSprite, new Color(1f, 1f, 1f, 0.42f));
        back.enabled = false;
        Image front = GameUi.Picture(root.transform, "Icon", Vector2.zero, size, GameViewArt.SlowTimeSprite, Color.white);
        front.type = ImageType.Filled;
        front.fillMethod = FillMethod.Radial360;
        front.gameObject.AddComponent<BoxCollider2D>().size = size;
        // Sits on the same object as the picture and the collider, because PowerUpButton looks
        // both up on its own object to switch touches.
        front.gameObject.AddComponent<PowerUpButton>();
        // Added last, so that the children and the button exist when its Awake looks for them.
        root.AddComponent<PowerUpIcon>();
        return root;
    }
}
