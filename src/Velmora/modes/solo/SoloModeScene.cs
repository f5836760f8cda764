namespace Velmora.Guitar;

/// <summary>The solo-mode scene; a stand-in stage until the mode is built.</summary>
public static class SoloModeScene
{
    public const string NAME = nameof(GameManager.Scenes.SoloModeScene);

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.PreviousScene, withNavigation: true);
}
