using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// Fades a whole branch of the canvas: it notes the colours of every picture and text under a root
/// when taken, sets them to a share of their alpha, and puts the noted colours back when restored.
/// </summary>
public sealed class UiFade
{
    readonly List<Image> images = new();
    readonly List<TextRenderer> texts = new();
    readonly List<Color> imageColors = new();
    readonly List<Color> textColors = new();

    public void Take(GameObject root)
    {
        images.Clear(); texts.Clear(); imageColors.Clear(); textColors.Clear();
        root.GetComponentsInChildren(images, true);
        root.GetComponentsInChildren(texts, true);
        for (int i = 0; i < images.Count; i++) imageColors.Add(images[i].color);
        for (int i = 0; i < texts.Count; i++) textColors.Add(texts[i].color);
    }

    public void Apply(float alpha)
    {
        for (int i = 0; i < images.Count; i++) { Color c = imageColors[i]; c.a *= alpha; images[i].color = c; }
        for (int i = 0; i < texts.Count; i++) { Color c = textColors[i]; c.a *= alpha; texts[i].color = c; }
    }

    public void Restore() => Apply(1f);
}
