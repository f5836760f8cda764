using Velmora.Guitar;
using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// Base of a scene's GUI manager: the scene's buttons hand themselves to it and it acts on their
/// <see cref="UIBaseButton.buttonClickAction"/>.
/// </summary>
public abstract class GUISceneManager : Component
{
    public delegate void AutorotationChange(bool value);

    public static event AutorotationChange? OnAutorotationChange;

    /// <summary>Casts the sender to a button (anything else is ignored) and performs its action.</summary>
    public abstract void UIButtonTouchHandler(object sender);

    public static void OnAutorotationChanged(bool value) => OnAutorotationChange?.Invoke(value);

    /// <summary>
    /// The actions every playing scene handles alike: the side screens, the rhythm game and the
    /// auto-rotation switch. False when the action is the scene's own to handle.
    /// </summary>
    protected static bool HandleSharedAction(GUIModel.GuiActions action)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return false;
        switch (action)
        {
            case GUIModel.GuiActions.MoreApps:
                manager.LoadScene(GameManager.Scenes.MoreAppsScene, true);
                return true;
            case GUIModel.GuiActions.AboutUs:
                manager.LoadScene(GameManager.Scenes.CreditsScene, true);
                return true;
            case GUIModel.GuiActions.Survey:
                manager.LoadDemoScene();
                return true;
            case GUIModel.GuiActions.AutoRotation:
                ToggleAutoRotation(manager);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Flips the auto-rotation setting, applies it and tells the auto-rotation buttons.</summary>
    protected static void ToggleAutoRotation(GameManager manager)
    {
        bool value = !manager.Settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation);
        manager.Settings.SetValue(Settings.SettingsValuesNames.AutoRotation, value);
        manager.CheckAutoRotation();
        OnAutorotationChanged(value);
    }
}
