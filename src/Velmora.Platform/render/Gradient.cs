/*
 * Evaluates a colour ramp from two independent key lists, one for colour and one for alpha. Both
 * evaluators scan for the first key at or after the given time, so they depend on the ascending
 * order that Sorted establishes whenever keys are assigned.
 */
namespace Velmora.Platform;

/// <summary>Colours along 0…1, blended linearly between keys; alpha has keys of its own.</summary>
public sealed class Gradient
{
    GradientColorKey[] colors = [new(Color.white, 0), new(Color.white, 1)];
    GradientAlphaKey[] alphas = [new(1, 0), new(1, 1)];

    /// <summary>
    /// The getter returns the array in use, while the setter stores a sorted copy; change key times
    /// by assigning an array.
    /// </summary>
    public GradientColorKey[] colorKeys { get => colors; set => colors = Sorted(value); }
    public GradientAlphaKey[] alphaKeys { get => alphas; set => alphas = Sorted(value); }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        colors = Sorted(colorKeys);
        alphas = Sorted(alphaKeys);
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var g = new Gradient();
        // Alpha is passed separately because Evaluate overwrites the alpha of the colour keys.
        g.SetKeys([new(start, 0), new(end, 1)], [new(start.a, 0), new(end.a, 1)]);
        return g;
    }

    public Color Evaluate(float time)
    {
        Color c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        if (colors.Length == 0) return Color.white;
        if (t <= colors[0].time) return colors[0].color;
        // Times outside the keys take the nearest end key. Between keys at 0.2 and 0.6, t = 0.3
        // blends by 0.25. Two keys at 0.5 make a hard step: 0.5 gives the first, anything later
        // blends from the second.
        for (int i = 1; i < colors.Length; i++)
        {
            if (t > colors[i].time) continue;
            float span = colors[i].time - colors[i - 1].time;
            return Color.Lerp(colors[i - 1].color, colors[i].color, span <= 0 ? 1 : (t - colors[i - 1].time) / span);
        }
        return colors[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        // Without alpha keys the result is opaque.
        if (alphas.Length == 0) return 1;
        if (t <= alphas[0].time) return alphas[0].alpha;
        for (int i = 1; i < alphas.Length; i++)
        {
            if (t > alphas[i].time) continue;
            float span = alphas[i].time - alphas[i - 1].time;
            return Mathf.Lerp(alphas[i - 1].alpha, alphas[i].alpha, span <= 0 ? 1 : (t - alphas[i - 1].time) / span);
        }
        return alphas[^1].alpha;
    }

    static GradientColorKey[] Sorted(GradientColorKey[] keys)
    {
        // Sorting a copy leaves the caller's array in its own order.
        var copy = (GradientColorKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
        return copy;
    }

    static GradientAlphaKey[] Sorted(GradientAlphaKey[] keys)
    {
        var copy = (GradientAlphaKey[])keys.Clone();
        Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
        return copy;
    }
}
