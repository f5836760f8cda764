using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>The riff-player scene: the guitar with the chord player, the strumming and riff players, and the riff menu.</summary>
public static class RiffPlayerScene
{
    public const string NAME = nameof(GameManager.Scenes.RiffPlayerScene);

    public static void Build()
    {
        PlaceholderScene.Build(NAME, PlaceholderGUIManager.BackKind.PreviousScene, withNavigation: true);
        GameObject players = Camera.main!.gameObject;
        players.AddComponent<ChordsModeController>();
        players.AddComponent<StrummingController>();
        players.AddComponent<RiffController>();
    }
}
