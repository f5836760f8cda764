using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>Gives an element its platform's scale once when created; the desktop takes the Android one.</summary>
public sealed class PlatformScale : Component
{
    public float androidScale = 1f;
    /// <summary>Carried with the scene data; no build of this program reads it.</summary>
    public float iOSScale = 1f;

    protected override void Awake() => transform.localScale = new Vector3(androidScale, androidScale, androidScale);
}
