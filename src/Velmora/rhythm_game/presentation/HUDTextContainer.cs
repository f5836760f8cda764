using Velmora.GuitarGame.UI;
using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Shrinks a group of HUD texts on big screens.</summary>
public sealed class HUDTextContainer : Component
{
    const float BIG_SCREEN_SCALE = 0.6f;

    protected override void Start()
    {
        if (!GamePresentation.IsBigScreen) return;
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x * BIG_SCREEN_SCALE, s.y * BIG_SCREEN_SCALE, 1f);
    }
}
