using Velmora.GuitarGame.Game;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// Adds the game's views to the scene (run, pause, count-in and result views, HUD, counters, power-ups,
/// camera shake). They are found by the game controller through the interfaces it drives
/// (<see cref="IGameView"/>, <see cref="IHudController"/>, <see cref="IStreakCounter"/>, ...).
/// For now only the basic view that a game needs to run is made.
/// </summary>
public static class GamePresentation
{
    public static void Build(DemoGuitarScene.Parts parts) => BasicGameView.Build(parts);
}
