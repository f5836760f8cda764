/*
 * Init sets the text and starts a frame-counted fade, which hands the object back to the pool at
 * its end, so a bubble can be used again through another Init.
 */
using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>A short message of the chord library in an orange bubble that fades out over 100 frames.</summary>
public sealed class ChordModeMessage : Component
{
    public const int FADE_FRAMES = 100;
    public static readonly Color TextColor = new(0.96f, 0.58f, 0.12f, 1f);

    public TextRenderer? text;
    public SpriteRenderer? back;
    float backAlpha = 1f;
    Coroutine? routine;

    public string Text => text?.text ?? "";

    protected override void Awake()
    {
        text ??= GetComponentInChildren<TextRenderer>(true);
        back ??= GetComponentInChildren<SpriteRenderer>(true);
        // The bubble's own opacity is kept as a factor: a back with alpha 0.8 peaks at 0.8 and
        // stands at 0.4 when the text is at 0.5.
        if (back is not null) backAlpha = back.color.a;
    }

    public void Init(string message)
    {
        if (text is not null) text.text = message;
        SetAlpha(1f);
        // A fade still running would recycle the bubble in the middle of the new message.
        if (routine is not null) StopCoroutine(routine);
        routine = StartCoroutine(Fade());
    }

    protected override void OnDisable()
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    IEnumerator Fade()
    {
        // Alpha stays 1 while i runs from 100 to 50, is 0.98 at 49 and ends at 0.02.
        for (int i = FADE_FRAMES; i > 0; i--)
        {
            // Held fully for the first half, then faded.
            SetAlpha(MathF.Min(1f, i / (FADE_FRAMES * 0.5f)));
            yield return null;
        }
        // Cleared before recycling, so an OnDisable raised by it finds no routine to stop.
        routine = null;
        ObjectPool.Recycle(gameObject);
    }

    void SetAlpha(float a)
    {
        if (text is not null) { Color c = text.color; c.a = a; text.color = c; }
        if (back is not null) { Color c = back.color; c.a = a * backAlpha; back.color = c; }
    }
}
