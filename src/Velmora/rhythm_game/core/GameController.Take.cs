using Velmora.GuitarGame.Library;
using Velmora.Platform;
using Velmora.Recording;

namespace Velmora.GuitarGame.Game;

public partial class GameController
{
    /// <summary>
    /// A take picked to play, as the game to play: its chart and its recording as the guitar track, over a
    /// silent backing as long as the take. None when no take is waiting or it has nothing to play (then the level's own).
    /// </summary>
    static GameModel? PendingTakeModel(GameManager progress)
    {
        TakeGame? take = TakeGame.Pending;
        if (take is null) return null;
        if (progress.currentGameModel is GameModel current && ReferenceEquals(current.LibrarySong, take)) return current;
        take.BuildChart(GameOptions.Current.FallingTimeFor(GameModel.FALLING_TIME_DOTS), out string? problem);
        if (problem is not null)
        {
            Log.Error("The take \"" + take.Name + "\" cannot be played: " + problem);
            TakeGame.Pending = null;
            return null;
        }
        return progress.PlaySong(new SongEntry(take), take.Difficulty);
    }
}
