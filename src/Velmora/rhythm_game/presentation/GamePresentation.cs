using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The game's views: adds them to the game scene, holds the big-screen switch they share, and registers
/// their resources. The game controller finds them through the interfaces it drives
/// (<see cref="IGameView"/>, <see cref="IHudController"/>, <see cref="IStreakCounter"/>, ...).
/// </summary>
public static class GamePresentation
{
    /// <summary>
    /// The tablet layout (icons, HUD and counters at 0.6). The game's canvas is scaled to a reference
    /// column, so on the desktop the views already fit every window and this stays off unless set.
    /// </summary>
    public static bool IsBigScreen;

    /// <summary>Adds the presentation to the game scene.</summary>
    public static void Build(DemoGuitarScene.Parts parts) => GamePresentationScene.Build(parts);

    /// <summary>Adds the drawn backgrounds and the game's templates to the resources.</summary>
    public static void Register()
    {
        ResetStatics();
        Resources.AddProvider(new GameBackgroundsProvider());
        Templates.Register(UIAlert.TEMPLATE_PATH, UIAlert.BuildTemplate);
        Templates.Register(PowerUpsController.ICON_TEMPLATE_PATH, PowerUpIcon.BuildTemplate);
    }

    public static void ResetStatics()
    {
        IsBigScreen = false;
        UIPopup.ResetStatics();
        UIAlert.ResetInstance();
        CameraController.ResetStatics();
        PowerUpsPicker.ResetStatics();
    }
}
