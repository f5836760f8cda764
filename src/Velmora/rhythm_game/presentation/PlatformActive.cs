using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>Shows an element or not by the platform, once when created; the desktop takes the Android setting.</summary>
public sealed class PlatformActive : Component
{
    public bool isActiveOnAndroid = true;
    /// <summary>Carried with the scene data; no build of this program reads it.</summary>
    public bool isActiveOnIOS = true;

    protected override void Awake() => gameObject.SetActive(isActiveOnAndroid);
}
