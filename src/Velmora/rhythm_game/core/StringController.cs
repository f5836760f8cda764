using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// One lane of the game's guitar: its button at the hit line, the path its notes fall along, its stripes
/// and effects. A press or release on the button becomes a timed input for the judgement; the string
/// shows what the judgement decided (the button's look, the bolt of a hit, the red bolt of a stray tap,
/// the ball and looping bolt of a held long note, the shot of a bonus streak).
/// </summary>
public class StringController : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public delegate void StringDoubleDelegate(double value);
    public delegate void StringDelegate();
    public delegate void StringIntDelegate(int value);

    /// <summary>Visual effects on: the save game's switch and the effects level, read when a string is made.</summary>
    public static bool isFXOn = true;

    public Sprite? noteSprite;
    /// <summary>Scene data: the sprite of the bonus note on this string.</summary>
    public Sprite? strikeBonusNoteSprite;
    public GameObject? stripes;
    public Transform? pathTransform;
    /// <summary>Scene data: the burst spawned where clear way takes a note.</summary>
    public GameObject? hitForceFXTemplate;
    public StringButton? btnView;

    public ElectricityEffect? electricityBall, electricityBolt, electricityBoltRed, electricityBoltLoop, fxShot;
    public SpriteRenderer? buttonIcon, buttonShadow;

    public bool isBtnDown;
    public double hitDeltaTime;
    public bool isGoodHit;

    public StringDoubleDelegate? OnHit;
    public StringDelegate? OnSlideScore, OnTouchMiss;
    public StringIntDelegate? OnNoteMiss, OnPlaySound;

    int stringId;
    GuitarController? guitar;
    // Fingers down on this button; the button is up again when the last one leaves.
    int pointersDown;

    public int StringId => stringId;

    /// <summary>Width of the lane, from the button's touch area.</summary>
    public float Width
    {
        get
        {
            BoxCollider2D? box = transform.Find("Button")?.GetComponent<BoxCollider2D>();
            return box is not null ? box.size.x : 2f;
        }
    }

    /// <summary>Colour of long-note tails on this lane.</summary>
    public Color TailColor => GameArt.LaneColors[stringId & 3];

    protected override void Awake()
    {
        pathTransform ??= transform.Find("Path");
        Transform? button = transform.Find("Button");
        btnView ??= button?.GetComponent<StringButton>();
        buttonIcon ??= transform.Find("Button/Icon/Icon")?.GetComponent<SpriteRenderer>();
        buttonShadow ??= transform.Find("Button/Icon/Shadow")?.GetComponent<SpriteRenderer>();
        electricityBall ??= Effect("ElectricityBall");
        electricityBolt ??= Effect("ElectricityBolt");
        electricityBoltRed ??= Effect("ElectricityBoltRed");
        electricityBoltLoop ??= Effect("ElectricityBoltLoop");
        fxShot ??= Effect("FXShot");
    }

    ElectricityEffect? Effect(string child) => transform.Find(child)?.GetComponent<ElectricityEffect>();

    public void Init(int stringId, StringIntDelegate? OnPlaySound, StringDoubleDelegate? OnHit, StringDelegate? OnSlideScore,
        StringDelegate? OnTouchMiss, StringIntDelegate? OnNoteMiss, Sprite? noteSprite, Sprite? btnSprite, Sprite? btnShadowSprite)
    {
        this.stringId = stringId;
        this.OnPlaySound = OnPlaySound;
        this.OnHit = OnHit;
        this.OnSlideScore = OnSlideScore;
        this.OnTouchMiss = OnTouchMiss;
        this.OnNoteMiss = OnNoteMiss;
        this.noteSprite = noteSprite;
        if (buttonIcon is not null && btnSprite is not null) buttonIcon.sprite = btnSprite;
        if (buttonShadow is not null && btnShadowSprite is not null) buttonShadow.sprite = btnShadowSprite;
        isFXOn = ReadFxSwitch();
        ClearFX();
    }

    static bool ReadFxSwitch()
    {
        bool saved = GameManager.Instance.GameProgress.isFXOn;
        var level = Guitar.FxSettingsManager.fxLevel;
        return saved && (level == Guitar.FxSettingsManager.FxLevels.AllOn || level == Guitar.FxSettingsManager.FxLevels.GuitarOn);
    }

    internal void SetGuitar(GuitarController controller) => guitar = controller;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.pointerId < 0) return;
        pointersDown++;
        guitar?.QueueInput(stringId, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId < 0) return;
        Lift();
    }

    /// <summary>A finger sliding onto the button holds it down; nothing is judged.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (eventData.pointerId < 0) return;
        isBtnDown = true;
        btnView?.SetPressed(true);
    }

    /// <summary>A finger leaving the button lets it go, as a release does.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        if (eventData.pointerId < 0) return;
        if (eventData.pointerPress == gameObject && pointersDown > 0) { Lift(); return; }
        if (pointersDown == 0 && isBtnDown)
        {
            isBtnDown = false;
            btnView?.SetPressed(false);
        }
    }

    void Lift()
    {
        if (pointersDown == 0) return;
        pointersDown--;
        if (pointersDown == 0) guitar?.QueueInput(stringId, false);
    }

    /// <summary>The judgement's word on the button: pressed or released.</summary>
    public void ShowButton(bool down)
    {
        isBtnDown = down;
        btnView?.SetPressed(down);
    }

    /// <summary>A press was accepted: the bolt flashes, turned a little at random.</summary>
    public void HitNote(NoteController? view, double hitDeltaTime)
    {
        this.hitDeltaTime = hitDeltaTime;
        isGoodHit = true;
        if (view is NoteLongController) StartSlide();
        if (!isFXOn || electricityBolt is null) return;
        electricityBolt.transform.localEulerAngles = new Vector3(0f, 0f, GameRandom.Range(-20f, 20f));
        electricityBolt.Play();
    }

    /// <summary>A press hit nothing: the red bolt.</summary>
    public void StrayTap()
    {
        isGoodHit = false;
        if (isFXOn) electricityBoltRed?.Play();
    }

    /// <summary>Clear way took a note: a burst where it was.</summary>
    public void ShowCleared(Vector3 localPositionOnPath)
    {
        if (hitForceFXTemplate is null || pathTransform is null) return;
        GameObject fx = ObjectPool.Spawn(hitForceFXTemplate, pathTransform, localPositionOnPath);
        fx.GetComponent<ElectricityEffect>()?.Play();
    }

    public void StartSlide()
    {
        if (!isFXOn) return;
        electricityBall?.Play();
        electricityBoltLoop?.Play();
    }

    public void StopSlide()
    {
        electricityBall?.Stop();
        electricityBoltLoop?.Stop();
    }

    public void ClearFX()
    {
        electricityBall?.Stop();
        electricityBolt?.Stop();
        electricityBoltRed?.Stop();
        electricityBoltLoop?.Stop();
        fxShot?.Stop();
    }

    public void PlayShotFXAnimation()
    {
        if (isFXOn) fxShot?.Play();
    }

    public void SetActiveStripes(bool active) => stripes?.SetActive(active);

    /// <summary>Lets the button go without a release (a new game, the guitar cleared).</summary>
    public void ClearNotes()
    {
        pointersDown = 0;
        ShowButton(false);
        StopSlide();
    }
}
