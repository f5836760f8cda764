using Velmora.Guitar;

namespace Velmora.VelmoraGUI;

/// <summary>A tick box bound to one on/off setting: the tick shows while the setting is on.</summary>
public class UIButtonSettingsTick : UIButtonState, ISettingsTick
{
    public Settings.SettingsValuesNames settingsValueName;

    /// <summary>Kept for the scenes that set it; nothing reads it.</summary>
    public float value;

    protected GUISceneManager? guiSceneManager;

    Settings.SettingsValuesNames ISettingsTick.settingsValueName => settingsValueName;

    bool ISettingsTick.IsTickEnabled => _currentState == BUTTON_STATE.ENABLE;

    protected override void OnEnable()
    {
        base.OnEnable();
        GameManager? manager = GameManager.Instance;
        bool on = manager is not null && manager.Settings.GetBoolValue(settingsValueName);
        state = on ? BUTTON_STATE.ENABLE : BUTTON_STATE.NORMAL;
        guiSceneManager = manager?.GuiInstance;
    }

    public override void ButtonClick()
    {
        GameManager.Instance?.Settings.UIButtonSettingsTickHandler(this);
        if (IsAlive(guiSceneManager)) guiSceneManager!.UIButtonTouchHandler(this);
    }

    /// <summary>The tick: shown when on, gone when off; other states keep it as it is.</summary>
    protected override void ApplyLook(BUTTON_STATE look)
    {
        if (look == BUTTON_STATE.ENABLE) SetOwnSprite(enabledIcon);
        else if (look == BUTTON_STATE.NORMAL) SetOwnSprite(null);
    }
}
