using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>Moves an element to its big-screen place once, when created on a big screen.</summary>
public sealed class BigScreenPositionUI : Component
{
    public Vector2 bigPosition;

    protected override void Awake()
    {
        if (!GamePresentation.IsBigScreen) return;
        if (GetComponent<GameAnchor>() is GameAnchor anchor)
        {
            anchor.offset = bigPosition;
            anchor.Apply();
            return;
        }
        transform.localPosition = new Vector3(bigPosition.x, bigPosition.y, transform.localPosition.z);
    }
}
