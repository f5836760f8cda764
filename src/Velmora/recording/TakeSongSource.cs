/*
 * Lists the take folder afresh on each call and wraps each name in a song, keeping the listing's
 * order.
 */
using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.Library;

namespace Velmora.Recording;

/// <summary>The recorded takes as songs of the library, newest first.</summary>
public sealed class TakeSongSource : ISongSource
{
    public SongOrigin Origin => SongOrigin.Take;

    public IReadOnlyList<ILibrarySong> Songs()
    {
        // Must precede the listing, so a take repaired now is already on disk when names are read.
        TakeFolder.RepairInterruptedOnce();
        List<string> names = TakeFolder.List();
        var songs = new List<ILibrarySong>(names.Count);
        foreach (string name in names) songs.Add(new TakeGame(name, GameModel.DifficultyLevels.Normal));
        return songs;
    }
}
