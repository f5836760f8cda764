/*
 * Switches its own object on or off by comparing its effect type with the current effects level,
 * on enabling and after every settings change.
 */
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>Shows or hides a decorative effect object according to the effects level.</summary>
public class FxManager : Component
{
    public FxSettingsManager.FxTypes fxType;

    Settings.SettingsChange? refresh;

    /// <summary>
    /// Subscribed from Awake to OnDestroy, not between enable and disable: an object that has
    /// hidden itself must still hear the change that shows it again.
    /// </summary>
    protected override void Awake()
    {
        refresh = RefreshState;
        Settings.OnSettingsChange += refresh;
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDestroy()
    {
        if (refresh is not null) Settings.OnSettingsChange -= refresh;
    }

    public void RefreshState()
    {
        if (!IsAlive(gameObject)) return;
        bool show = FxSettingsManager.fxLevel switch
        {
            FxSettingsManager.FxLevels.AllOn => true,
            FxSettingsManager.FxLevels.GuitarOn => fxType == FxSettingsManager.FxTypes.Guitar,
            FxSettingsManager.FxLevels.GuiOn => fxType == FxSettingsManager.FxTypes.Gui,
            _ => false,
        };
        if (gameObject.activeSelf != show) gameObject.SetActive(show);
    }
}
