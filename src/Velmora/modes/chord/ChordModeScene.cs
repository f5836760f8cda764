namespace Velmora.Guitar;

/// <summary>The chord-mode scene; a stand-in stage until the mode is built.</summary>
public static class ChordModeScene
{
    public const string NAME = nameof(GameManager.Scenes.ChordModeScene);

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.PreviousScene, withNavigation: true);
}
