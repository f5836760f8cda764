namespace Velmora.Guitar;

/// <summary>The more-apps screen; a stand-in stage until the screen is built.</summary>
public static class MoreAppsScene
{
    public const string NAME = nameof(GameManager.Scenes.MoreAppsScene);

    public static void Build() => PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.LastOpenMode, withNavigation: false);
}
