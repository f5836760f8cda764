using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.App;

/// <summary>What a player would call cut off or overlapping, measured on the drawn boxes of a screen.</summary>
internal static class LayoutAssert
{
    const float EPS = 1e-3f;

    public static Rect Box(Bounds b) => new(b.min.x, b.min.y, b.size.x, b.size.y);

    public static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x - EPS && inner.y >= outer.y - EPS && inner.x + inner.width <= outer.x + outer.width + EPS && inner.y + inner.height <= outer.y + outer.height + EPS;

    public static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width - EPS && b.x < a.x + a.width - EPS && a.y < b.y + b.height - EPS && b.y < a.y + a.height - EPS;

    /// <summary>
    /// Every text and every control face under <paramref name="root"/> (shown ones) lies inside the view;
    /// no two texts overlap, and no text overlaps a face it does not sit on. The named backdrop is left out.
    /// </summary>
    public static void InsideAndApart(Transform root, Rect view, string? backdrop = null)
    {
        var texts = new List<(string, Rect, Transform)>();
        var faces = new List<(string, Rect, Transform)>();
        Collect(root, backdrop, texts, faces);
        foreach ((string name, Rect box, _) in texts) Assert.True(Inside(box, view), "text " + name + " " + box + " is cut off by the view " + view);
        foreach ((string name, Rect box, _) in faces) Assert.True(Inside(box, view), name + " " + box + " is cut off by the view " + view);
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                Assert.False(Overlap(texts[i].Item2, texts[j].Item2), "text " + texts[i].Item1 + " overlaps text " + texts[j].Item1);
        for (int i = 0; i < faces.Count; i++)
            for (int j = i + 1; j < faces.Count; j++)
                if (!Related(faces[i].Item3, faces[j].Item3))
                    Assert.False(Overlap(faces[i].Item2, faces[j].Item2), faces[i].Item1 + " overlaps " + faces[j].Item1);
        foreach ((string tn, Rect tb, Transform tt) in texts)
            foreach ((string fn, Rect fb, Transform ft) in faces)
                if (!Related(tt, ft)) Assert.False(Overlap(tb, fb), "text " + tn + " overlaps " + fn);
    }

    /// <summary>One lies inside the other's object (a label on its button, a fill on its slider).</summary>
    static bool Related(Transform a, Transform b) => IsUnder(a, b) || IsUnder(b, a) || (a.parent is not null && a.parent == b.parent && a.parent.gameObject.GetComponent<Velmora.VelmoraGUI.UISlider>() is not null);

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (Transform? p = t; p is not null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    static void Collect(Transform t, string? backdrop, List<(string, Rect, Transform)> texts, List<(string, Rect, Transform)> faces)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.name != backdrop)
        {
            if (t.gameObject.GetComponent<TextRenderer>() is TextRenderer text && text.enabled && text.displayedText.Length > 0 && text.color.a > 0f)
                texts.Add((Path(t), Box(RendererBounds.OfText(text)), t));
            // A control's face: a sprite on an object that takes touches.
            if (t.gameObject.GetComponent<BoxCollider2D>() is not null && t.gameObject.GetComponent<SpriteRenderer>() is SpriteRenderer face && face.enabled && (face.sprite is not null || face.size != Vector2.zero))
                faces.Add((Path(t), Box(face.bounds), t));
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), backdrop, texts, faces);
    }

    static string Path(Transform t) => t.parent is null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
