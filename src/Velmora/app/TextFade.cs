/*
 * When enabled with a label, clears it, zeroes the clock and starts Fade, which uses that clock,
 * advanced by frame time, as the blend from clear towards white.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Fades a text in from transparent to white over a second each time it shows.</summary>
public class TextFade : Component
{
    public TextRenderer? Label;
    Color working;
    float time;

    /// <summary>
    /// White with no alpha, so the blend changes only the alpha: 0.25 s in, it is 0.25.
    /// </summary>
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    protected override void Awake() => Label ??= GetComponent<TextRenderer>();

    protected override void OnEnable()
    {
        if (Label is null) return;
        Label.color = Clear;
        time = 0f;
        StartCoroutine(Fade());
    }

    IEnumerator Fade()
    {
        yield return null;
        while (true)
        {
            working = Color.Lerp(Clear, Color.white, time);
            if (Label is not null) Label.color = working;
            time += Time.deltaTime;
            if (time >= 1f) yield break;
            yield return null;
        }
    }
}
