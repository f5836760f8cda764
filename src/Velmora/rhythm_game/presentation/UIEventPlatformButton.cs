using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.UI;

/// <summary>A GUI event button whose child picture shows its platform's icon; the desktop takes the Android one.</summary>
public sealed class UIEventPlatformButton : UIEventButton
{
    public Sprite? androidIcon;
    /// <summary>Carried with the scene data; no build of this program reads it.</summary>
    public Sprite? iOSIcon;

    protected override void Awake()
    {
        base.Awake();
        if (androidIcon is null) return;
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject child = t.GetChild(i).gameObject;
            if (child.GetComponent<Image>() is Image image) { image.sprite = androidIcon; return; }
            if (child.GetComponent<SpriteRenderer>() is SpriteRenderer sprite) { sprite.sprite = androidIcon; return; }
        }
    }
}
