namespace Velmora.Guitar;

/// <summary>The riff-player scene; a stand-in stage until the mode is built.</summary>
public static class RiffPlayerScene
{
    public const string NAME = nameof(GameManager.Scenes.RiffPlayerScene);

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.PreviousScene, withNavigation: true);
}
