namespace Velmora.Guitar;

/// <summary>The credits screen; a stand-in stage until the screen is built.</summary>
public static class CreditsScene
{
    public const string NAME = nameof(GameManager.Scenes.CreditsScene);

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.LastOpenMode, withNavigation: false);
}
