namespace Velmora.Guitar;

/// <summary>The rhythm-game scene; a stand-in stage until the game is built.</summary>
public static class DemoGuitarScene
{
    public const string NAME = GameManager.DEMO_SCENE;

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.LeaveRhythmGame, withNavigation: false);
}
