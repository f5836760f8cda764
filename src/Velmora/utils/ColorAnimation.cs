using System.Collections;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Colours every sprite of the object and its children, at once or over a time.</summary>
public class ColorAnimation : Component
{
    public delegate void ColorTransitionAction();

    public event ColorTransitionAction? OnAnimateColorEnd;

    public float time;
    public Color startColor;
    public Color targetColor;
    public float timeColor;

    protected readonly List<SpriteRenderer> sprites = new();
    Coroutine? running;

    public Color TargetColor => targetColor;

    /// <summary>Stops a running transition and gives every sprite the colour at once.</summary>
    public void SetColor(Color color)
    {
        StopTransition();
        targetColor = color;
        CollectSprites();
        for (int i = 0; i < sprites.Count; i++) sprites[i].color = color;
    }

    /// <summary>Moves every sprite from the first sprite's colour to the target over the time, then raises the end event.</summary>
    public void AnimateColor(Color color, float time) => Animate(color, time, warnWithoutSprites: true);

    protected void Animate(Color color, float duration, bool warnWithoutSprites)
    {
        targetColor = color;
        time = duration;
        CollectSprites();
        if (sprites.Count == 0)
        {
            OnAnimateColorEnd?.Invoke();
            if (warnWithoutSprites) Log.Warning("ColorTransition missing sprites in object: " + name);
            return;
        }
        startColor = sprites[0].color;
        StopTransition();
        if (startColor == targetColor)
        {
            OnAnimateColorEnd?.Invoke();
            return;
        }
        running = StartCoroutine(Transition());
    }

    /// <summary>A transition is running.</summary>
    public bool IsAnimating => running is not null;

    IEnumerator Transition()
    {
        timeColor = 0f;
        while (timeColor <= time)
        {
            float t = time > 0f ? Mathf.Clamp01(timeColor / time) : 1f;
            Color c = Color.Lerp(startColor, targetColor, t);
            for (int i = 0; i < sprites.Count; i++) sprites[i].color = c;
            timeColor += Time.deltaTime;
            yield return null;
        }
        for (int i = 0; i < sprites.Count; i++) sprites[i].color = targetColor;
        running = null;
        OnAnimateColorEnd?.Invoke();
    }

    void StopTransition()
    {
        if (running is null) return;
        StopCoroutine(running);
        running = null;
    }

    void CollectSprites()
    {
        sprites.Clear();
        GetComponentsInChildren(sprites, true);
    }
}
