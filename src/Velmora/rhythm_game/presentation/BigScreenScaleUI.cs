using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>Scales an element by its big-screen factor once, when created on a big screen.</summary>
public sealed class BigScreenScaleUI : Component
{
    public float bigScreenScale = 1f;

    protected override void Awake()
    {
        if (GamePresentation.IsBigScreen) transform.localScale *= bigScreenScale;
    }
}
