using Velmora.Platform;

namespace Velmora.Utils.Localization;

/// <summary>A component that fills part of its object from the localized resources.</summary>
public abstract class LocalizedResource : Component
{
    /// <summary>Looks the resource up again (after a language change).</summary>
    public virtual void ReloadResources() { }
}
