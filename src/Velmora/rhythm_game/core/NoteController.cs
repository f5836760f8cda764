using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The view of a single note or chord part: it falls along its lane by its own visual clock, fades in
/// when it appears and out as it reaches the hit line, and shows the bonus look. Whether it is hit or
/// missed is decided by <see cref="GuitarJudge"/>; the view only shows it.
/// </summary>
public class NoteController : Component
{
    public const float START_Y = 10f;
    public const float TARGET_Y = -7.41f;
    const float FADE_IN_SPEED = 1.5f;

    public static readonly Color clearColor = new(1f, 1f, 1f, 0f);
    public static readonly Color whiteColor = new(1f, 1f, 1f, 1f);
    static readonly Vector3 BONUS_FX_POSITION = new(0f, 0.5f, 0f);

    public Note? noteModel;
    public StringController? stringController;
    public SpriteRenderer? spriteIcon;
    /// <summary>Scene data: the glow shown on the bonus note.</summary>
    public GameObject? strikeBonusFxTemplate;

    public Vector3 startPos = new(0f, START_Y, 0f);
    public Vector3 targetPosition = new(0f, TARGET_Y, 0f);

    /// <summary>Set by the guitar: told when the view is finished.</summary>
    public Action<NoteController>? OnRemoveNote;

    /// <summary>The judgement's record of this note.</summary>
    public JudgedNote? judged;

    /// <summary>Seconds the note may still be hit after its time: it falls on past the hit line for as long.</summary>
    public float lateWindow = (float)HitWindows.PRECISE_OK;

    /// <summary>How far past its late window a note may still fall while a calibrated judgement's clock catches up.</summary>
    const float OVERRUN = 0.35f;

    protected bool isHide, isNoteHit, isNoteBroken, isDequeue;
    protected double currentTime;
    protected float currentVisualTime;

    float fadeIn = 1f;
    // The visual clock was set to the song clock of the spawning frame; that frame's step is already in it.
    bool freshClock;
    GameObject? bonusFx;
    Note.NoteAction? onBonusChange;

    public bool IsHide => isHide;
    public bool IsNoteHit => isNoteHit;
    public bool IsNoteBroken => isNoteBroken;
    public float CurrentVisualTime => currentVisualTime;

    protected override void Awake()
    {
        spriteIcon ??= transform.Find("Icon")?.GetComponent<SpriteRenderer>();
    }

    public virtual void Init(Note note, StringController stringController, AudioClip? audioClip, float initTime)
    {
        noteModel = note;
        this.stringController = stringController;
        onBonusChange ??= UpdateBonusView;
        note.OnBonusChange = onBonusChange;
        if (spriteIcon is not null) spriteIcon.color = clearColor;
        UpdateBonusView();
        fadeIn = 0f;

        isHide = isNoteHit = isNoteBroken = isDequeue = false;
        transform.SetParent(stringController.pathTransform ?? stringController.transform, false);
        transform.localPosition = startPos;
        currentVisualTime = initTime;
        currentTime = initTime;
        freshClock = true;
        UpdateBonusView();
    }

    /// <summary>Moves the view by the clocks of this frame: the song clock, and the scaled step of the visual clock.</summary>
    public virtual void UpdateNote(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        if (freshClock) freshClock = false;
        else currentVisualTime += deltaTime;
        if (fadeIn < 1f && !isHide)
        {
            fadeIn += FADE_IN_SPEED * deltaTime;
            if (spriteIcon is not null) spriteIcon.color = Color.Lerp(clearColor, whiteColor, fadeIn);
        }
        // A note is on the hit line at its time and falls on past it until the judgement misses it.
        Move(currentVisualTime);
    }

    /// <summary>The judgement accepted a press on this note: it leaves the lane's queues and stops showing.</summary>
    public virtual bool Hit(out double deltaTime)
    {
        deltaTime = noteModel is null ? 0 : (double)noteModel.EndTime - currentTime;
        if (isNoteHit) return false;
        isNoteHit = true;
        Dequeue();
        Hide();
        return true;
    }

    /// <summary>Cleared by the clear-way power-up.</summary>
    public virtual void HitForcePerfect() => Hit(out _);

    public virtual void Move(float time)
    {
        if (noteModel is null) return;
        float span = noteModel.EndTime - noteModel.StartTime;
        transform.localPosition = new Vector3(startPos.x, FallY(time, span, startPos.y, targetPosition.y), startPos.z);
    }

    /// <summary>The height on the lane at a visual time: from the top at the note's start to <paramref name="end"/> after <paramref name="span"/> seconds, and on below at the same speed.</summary>
    protected float FallY(float time, float span, float start, float end)
    {
        if (noteModel is null || span <= 0) return end;
        float f = Mathf.Clamp((time - noteModel.StartTime) / span, 0f, 1f + (lateWindow + OVERRUN) / span);
        return start + (end - start) * f;
    }

    public virtual void Hide()
    {
        isHide = true;
        if (spriteIcon is not null) spriteIcon.color = clearColor;
        RemoveBonusFx();
    }

    public virtual void ResetNote()
    {
        noteModel = null;
        judged = null;
        stringController = null;
        isHide = isNoteHit = isNoteBroken = isDequeue = false;
        RemoveBonusFx();
    }

    public virtual void OnNotePointerUp() { }

    public virtual void OnNotePointerExit() { }

    /// <summary>The note passed its miss line unhit (the judgement has counted it).</summary>
    public virtual void NoteReachEndPath() => Hide();

    public virtual void RemoveNote()
    {
        Dequeue();
        OnRemoveNote?.Invoke(this);
    }

    public virtual void Dequeue() => isDequeue = true;

    /// <summary>Shows the bonus sprite and glow on the bonus note, the lane's sprite on any other.</summary>
    public void UpdateBonusView()
    {
        if (stringController is null)
        {
            Log.Warning("stringController == null");
            return;
        }
        RemoveBonusFx();
        if (noteModel is null || !noteModel.IsBonus)
        {
            if (spriteIcon is not null) spriteIcon.sprite = stringController.noteSprite;
            return;
        }
        if (spriteIcon is not null) spriteIcon.sprite = stringController.strikeBonusNoteSprite ?? stringController.noteSprite;
        if (strikeBonusFxTemplate is not null && !isHide)
            bonusFx = ObjectPool.Spawn(strikeBonusFxTemplate, transform, BONUS_FX_POSITION);
    }

    void RemoveBonusFx()
    {
        if (bonusFx is null) return;
        ObjectPool.Recycle(bonusFx);
        bonusFx = null;
    }
}
