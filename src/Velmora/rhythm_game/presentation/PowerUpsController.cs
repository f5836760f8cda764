using Velmora.GuitarGame.UI;
using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The queue of granted power-ups at the top of the view: the front icon is the next to use (by a tap,
/// a swipe or Space), the others wait in a row. One power-up runs at a time, on game time.
/// </summary>
public sealed class PowerUpsController : Component, IPowerUpsController
{
    public const string ICON_TEMPLATE_PATH = "Game/PowerUpIcon";
    public const float ICON_ROW_OFFSET = 186f;
    const float BIG_SCREEN_FACTOR = 0.6f;
    const float BIG_SCREEN_Y = -50f;
    const float MORE_TEXT_ROOM = 60f;

    public GameObject? powerUpIconTemplate;
    public ParticleEmitter? slowTimeFX, doubleScoreFX, clearWayFX;
    public readonly Queue<PowerUpIcon> powerUpsQueue = new();
    public float iconMargin = 75f;
    public float topYPos;
    public Transform? containerTransform;
    public PowerUpIcon? powerUpIconInUse;
    public float tmpDuration;
    public bool isPowerUpActive;

    /// <summary>The session that runs the power-ups' effects.</summary>
    public IGameSession? gameController;
    /// <summary>"+N" at the end of the waiting row when more icons wait than the row has room for.</summary>
    public TextRenderer? moreText;

    Coroutine? timer;
    bool laidOut;

    public void SetSession(IGameSession session) => gameController = session;

    protected override void Awake()
    {
        containerTransform ??= transform.Find("Container");
        powerUpIconTemplate ??= Resources.Load<GameObject>(ICON_TEMPLATE_PATH);
        if (powerUpIconTemplate is not null) ObjectPool.CreatePool(powerUpIconTemplate, 4);
    }

    protected override void Start()
    {
        if (GamePresentation.IsBigScreen)
        {
            iconMargin *= BIG_SCREEN_FACTOR;
            if (GetComponent<GameAnchor>() is GameAnchor anchor)
            {
                anchor.offset = new Vector2(anchor.offset.x, BIG_SCREEN_Y);
                anchor.Apply();
            }
        }
        laidOut = true;
        UpdateLayout();
    }

    /// <summary>Finds the waiting row again for the view's height and moves the waiting icons onto it.</summary>
    public void UpdateLayout()
    {
        if (!laidOut) return;
        float a = GamePresentation.IsBigScreen ? ICON_ROW_OFFSET * BIG_SCREEN_FACTOR : ICON_ROW_OFFSET;
        topYPos = GameViewLayout.HalfHeight - a - transform.localPosition.y;
        int i = 0;
        foreach (PowerUpIcon icon in powerUpsQueue)
        {
            if (i > 0)
            {
                icon.ShiftAnimation(WaitingPosition(i - 1), false);
                icon.SetShownInRow(i - 1 < WaitingSlots);
            }
            i++;
        }
        UpdateMoreText();
    }

    /// <summary>Queues a granted power-up; the first of an empty queue goes straight to the front.</summary>
    public void AddPowerUp(GameModel.PowerUpType type)
    {
        if (powerUpIconTemplate is null) return;
        int n = powerUpsQueue.Count;
        Vector3 position = n == 0 ? new Vector3(0f, topYPos, 0f) : WaitingPosition(n - 1);
        PowerUpIcon? icon = ObjectPool.Spawn(powerUpIconTemplate, containerTransform ?? transform).GetComponent<PowerUpIcon>();
        if (icon is null) return;
        powerUpsQueue.Enqueue(icon);
        icon.OnHide = OnHidePowerUpIcon;
        icon.OnUsePowerUp = OnUsePowerUp;
        icon.Type = type;
        icon.SetProgress(1f);
        icon.AppearAnimation(position, n == 0);
        if (n > 0) icon.SetShownInRow(n - 1 < WaitingSlots);
        UpdateMoreText();
    }

    /// <summary>How many waiting icons the row shows: as many as fit left of the middle of the view.</summary>
    public int WaitingSlots => Math.Max(1, (int)((GameViewLayout.HalfWidth - PowerUpIcon.ICON_SIZE * 0.5f - MORE_TEXT_ROOM) / MathF.Max(iconMargin, 1f)) + 1);

    /// <summary>Where the i-th waiting icon (0 = next after the front) sits; those past the row's room wait hidden at its end.</summary>
    public Vector3 WaitingPosition(int i) => new(-iconMargin * Math.Min(i, WaitingSlots - 1), topYPos, 0f);

    void UpdateMoreText()
    {
        if (moreText is null) return;
        int hidden = powerUpsQueue.Count - 1 - WaitingSlots;
        moreText.text = hidden > 0 ? "+" + hidden.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        Vector3 last = WaitingPosition(WaitingSlots - 1);
        moreText.transform.localPosition = new Vector3(last.x - iconMargin * 0.5f - 14f, last.y, 0f);
    }

    /// <summary>Uses the front power-up, unless one is running already (a swipe or Space).</summary>
    public void UsePowerUp()
    {
        if (powerUpsQueue.Count == 0 || isPowerUpActive) return;
        PowerUpIcon head = powerUpsQueue.Peek();
        head.SetButtonEnabled(false);
        OnUsePowerUp(head);
    }

    /// <summary>Ends a running power-up at once and empties the queue (a new game).</summary>
    public void ClearPowerUps()
    {
        StopAllCoroutines();
        timer = null;
        if (powerUpIconInUse is not null)
        {
            switch (powerUpIconInUse.Type)
            {
                case GameModel.PowerUpType.SlowTime:
                    ResetEffect(slowTimeFX);
                    gameController?.SetTimeSlow(false, false);
                    break;
                case GameModel.PowerUpType.DoubleScore:
                    ResetEffect(doubleScoreFX);
                    gameController?.SetDoubleScorePowerUp(false);
                    break;
                default:
                    ResetEffect(clearWayFX);
                    break;
            }
            powerUpIconInUse = null;
        }
        while (powerUpsQueue.Count > 0) ObjectPool.Recycle(powerUpsQueue.Dequeue().gameObject);
        isPowerUpActive = false;
        UpdateMoreText();
    }

    public void OnUsePowerUp(PowerUpIcon icon)
    {
        isPowerUpActive = true;
        icon.UsePowerUp();
        powerUpIconInUse = icon;
        if (GameManager.Instance.currentGameModel is GameModel model) model.usedPowerupsCount++;
        switch (icon.Type)
        {
            case GameModel.PowerUpType.SlowTime:
                slowTimeFX?.Play();
                gameController?.SetTimeSlow(true, true);
                timer = StartCoroutine(PowerUpTimeCoroutine(GameModel.SLOWTIME_DURATION));
                break;
            case GameModel.PowerUpType.DoubleScore:
                doubleScoreFX?.Play();
                gameController?.SetDoubleScorePowerUp(true);
                timer = StartCoroutine(PowerUpTimeCoroutine(GameModel.DOUBLESCORE_DURATION));
                break;
            default:
                clearWayFX?.Play();
                gameController?.UseClearWayPowerUp();
                icon.StartHide();
                break;
        }
    }

    IEnumerator PowerUpTimeCoroutine(float duration)
    {
        tmpDuration = duration;
        while (tmpDuration > 0f)
        {
            tmpDuration -= Time.deltaTime;
            powerUpIconInUse?.SetProgress(MathF.Max(0f, tmpDuration) / duration);
            if (tmpDuration <= 0f) break;
            yield return null;
        }
        timer = null;
        PowerUpreachEnd();
    }

    public void PowerUpreachEnd()
    {
        PowerUpIcon? icon = powerUpIconInUse;
        if (icon is null) return;
        icon.StartHide();
        if (icon.Type == GameModel.PowerUpType.SlowTime) gameController?.SetTimeSlow(false, true);
        else if (icon.Type == GameModel.PowerUpType.DoubleScore) gameController?.SetDoubleScorePowerUp(false);
        powerUpIconInUse = null;
    }

    public void OnHidePowerUpIcon()
    {
        if (powerUpsQueue.Count > 0) ObjectPool.Recycle(powerUpsQueue.Dequeue().gameObject);
        ShiftPowerUps();
        isPowerUpActive = false;
    }

    public void ShiftPowerUps()
    {
        int i = -1;
        foreach (PowerUpIcon icon in powerUpsQueue)
        {
            if (i < 0)
            {
                icon.ShiftAnimation(Vector3.zero, true);
                icon.SetShownInRow(true);
            }
            else
            {
                icon.ShiftAnimation(WaitingPosition(i), false);
                icon.SetShownInRow(i < WaitingSlots);
            }
            i++;
        }
        UpdateMoreText();
    }

    static void ResetEffect(ParticleEmitter? fx)
    {
        if (fx is null) return;
        fx.gameObject.SetActive(false);
        fx.gameObject.SetActive(true);
    }
}
