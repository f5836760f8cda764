using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.UI;
using Velmora.Platform;
using Object = Velmora.Platform.Object;

namespace Velmora.Tests.RhythmGame.Core;

/// <summary>The rhythm game's options as a player meets them: chosen in the game, stored, and in force.</summary>
[Collection("Engine")]
public sealed class GameOptionsTests
{
    [Fact]
    public void The_timing_rule_is_precise_at_first_and_the_pause_views_switch_stores_classic_and_judges_by_it()
    {
        using TestHost host = TestHost.StartProgram(DemoGuitarScene.NAME);
        var player = new GamePlayer(host);
        player.PlayUntil(0.5);
        Assert.Same(HitWindows.Precise, GamePlayer.Guitar.Judge.Windows);
        host.TapKey(KeyCode.Escape);
        Assert.Equal(GameModel.GameStates.Pause, GamePlayer.Model.GameState);

        GameButton timing = Object.FindObjectsOfType<GameButton>(true).Single(b => b.gameObject.name == "TimingButton");
        TextRenderer label = timing.transform.Find("Label")!.GetComponent<TextRenderer>()!;
        Assert.Equal("Timing: Precise", label.text);
        foreach (Action click in timing.onClick) click();

        Assert.Equal("Timing: Classic", label.text);
        Assert.Same(HitWindows.Classic, GamePlayer.Guitar.Judge.Windows);
        Assert.Same(HitWindows.Classic, GamePlayer.Model.Windows);
        Assert.Contains("<timing>Classic</timing>", KeyValueStore.GetString(GameOptions.STORE_KEY));
        Assert.Equal(TimingRule.Classic, GameOptions.Load().timing);
    }
}
