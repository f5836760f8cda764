using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The view of a long note: a head that keeps falling past the hit line for the hold time, with its tail
/// above it. While the note is held the tail is eaten at the hit line and the electric glow runs along it;
/// let go or never hit, the tail fades.
/// </summary>
public class NoteLongController : NoteController
{
    const float TAIL_FADE_SPEED = 5.5f;
    const float GLOW_BOX_WIDTH = 0.88f;

    public NoteLong? noteLongModel;
    /// <summary>The tail, drawn from its first point (at <see cref="baseLineHeight"/>) down to the head.</summary>
    public LineRenderer? line;
    /// <summary>The electric glow along a held tail.</summary>
    public ParticleEmitter? glow;
    public Transform? glowTransform;
    /// <summary>Height of the tail's first point in the template: a tail as long as the whole fall.</summary>
    public float baseLineHeight = NoteController.START_Y - NoteController.TARGET_Y;

    public float baseTargetY = NoteController.TARGET_Y;
    public float distInSecond;
    public float scoreTimer;
    public bool isStartScoreTimer, isPathHide, isDequeueFromAll;

    float tailHeight;
    float tailAlpha = 1f;
    bool fadingTail;
    Color tailColor = Color.white;

    public float TailHeight => tailHeight;
    public float TailAlpha => tailAlpha;
    public bool IsGlowOn => glow is not null && glow.isPlaying;

    public override void Init(Note note, StringController stringController, AudioClip? audioClip, float initTime)
    {
        base.Init(note, stringController, audioClip, initTime);
        noteLongModel = note as NoteLong;
        scoreTimer = 0f;
        isStartScoreTimer = isPathHide = isDequeueFromAll = false;
        float span = note.EndTime - note.StartTime;
        distInSecond = span > 0 ? (startPos.y - baseTargetY) / span : 0f;
        targetPosition = new Vector3(targetPosition.x, baseTargetY - distInSecond * note.NoteLength, targetPosition.z);
        tailHeight = span > 0 ? note.NoteLength * baseLineHeight / span : 0f;
        SetActiveEffects(false);
        if (line is not null)
        {
            line.widthMultiplier = 2f;
            line.positionCount = 2;
            line.SetPosition(0, new Vector3(0f, tailHeight, 0f));
            line.SetPosition(1, Vector3.zero);
            line.enabled = true;
        }
        if (glowTransform is not null) glowTransform.localPosition = new Vector3(0f, tailHeight * 0.5f, 0f);
        if (glow is not null)
        {
            glow.shapeBox = new Vector2(GLOW_BOX_WIDTH, tailHeight);
            glow.Clear();
        }
        tailColor = stringController.TailColor;
        tailAlpha = 1f;
        fadingTail = false;
        SetTailAlpha(1f);
    }

    public override void UpdateNote(double currentTime, float deltaTime)
    {
        base.UpdateNote(currentTime, deltaTime);
        if (fadingTail && tailAlpha > 0f)
        {
            tailAlpha = Mathf.Max(0f, tailAlpha - TAIL_FADE_SPEED * deltaTime);
            SetTailAlpha(tailAlpha);
        }
        UpdateFX();
    }

    public override void Move(float time)
    {
        if (noteModel is null) return;
        float span = noteModel.EndTime + noteModel.NoteLength - noteModel.StartTime;
        transform.localPosition = new Vector3(startPos.x, FallY(time, span, startPos.y, targetPosition.y), startPos.z);
    }

    /// <summary>While held, the part of the tail that has passed the hit line is gone, and the glow follows what is left.</summary>
    public void UpdateFX()
    {
        if (line is null) return;
        float y = transform.localPosition.y;
        float bottom = 0f;
        if (isNoteHit && !isNoteBroken && y < baseTargetY) bottom = Mathf.Min(tailHeight, baseTargetY - y);
        line.SetPosition(1, new Vector3(0f, bottom, 0f));
        if (glowTransform is not null && IsGlowOn)
        {
            float left = tailHeight - bottom;
            glowTransform.localPosition = new Vector3(0f, bottom + left * 0.5f, 0f);
            if (glow is not null) glow.shapeBox = new Vector2(GLOW_BOX_WIDTH, left);
        }
    }

    public override bool Hit(out double deltaTime)
    {
        deltaTime = noteModel is null ? 0 : (double)noteModel.EndTime - currentTime;
        if (isNoteHit) return false;
        isNoteHit = true;
        Dequeue();
        // The head is on the button now; what is left to see is the tail being held.
        isHide = true;
        if (spriteIcon is not null) spriteIcon.color = clearColor;
        SetActiveEffects(true);
        if (line is not null) line.widthMultiplier = 4f;
        return true;
    }

    /// <summary>Let go early, or passed unhit: the hold ends and the tail fades out.</summary>
    public void HidePath()
    {
        isNoteBroken = true;
        isPathHide = true;
        fadingTail = true;
        SetActiveEffects(false);
        if (line is not null) line.widthMultiplier = 2f;
    }

    public override void OnNotePointerUp()
    {
        if (isNoteHit && !isNoteBroken) HidePath();
    }

    public override void OnNotePointerExit() => OnNotePointerUp();

    public void SetActiveEffects(bool active)
    {
        if (glow is null) return;
        if (active && StringController.isFXOn) glow.Play();
        else { glow.Stop(); glow.Clear(); }
    }

    public void SetActivePath(bool active)
    {
        if (line is not null) line.enabled = active;
    }

    public override void Dequeue() => isDequeue = true;

    public void DequeueFromAll() => isDequeueFromAll = true;

    public override void RemoveNote()
    {
        DequeueFromAll();
        SetActiveEffects(false);
        base.RemoveNote();
    }

    void SetTailAlpha(float alpha)
    {
        if (line is null) return;
        var c = new Color(tailColor.r, tailColor.g, tailColor.b, tailColor.a * alpha);
        line.startColor = c;
        line.endColor = c;
    }
}
