using Velmora.GuitarGame.Game;
using Velmora.GuitarGame.SaveData;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// A song as the song list shows it: the song, and for a catalogue song its level at each difficulty with
/// the lock and the player's bests. A song of another origin has no levels: it is open at every difficulty
/// once prepared, and nothing is recorded for it.
/// </summary>
public sealed class SongEntry
{
    public static readonly GameModel.DifficultyLevels[] Difficulties =
        [GameModel.DifficultyLevels.Easy, GameModel.DifficultyLevels.Normal, GameModel.DifficultyLevels.Hard];

    readonly Level?[] levels = new Level?[3];
    readonly string?[] unlockHints = new string?[3];

    public SongEntry(ILibrarySong song) => Song = song;

    public ILibrarySong Song { get; }

    public string Title => Song.Title;

    public SongOrigin Origin => Song.Origin;

    /// <summary>The catalogue record of a shipped song, none for the others.</summary>
    public Song? CatalogueSong => (Song as ShippedSong)?.Song;

    /// <summary>The catalogue's level of this song at the difficulty; none when it has none there.</summary>
    public Level? LevelFor(GameModel.DifficultyLevels difficulty) => levels[Index(difficulty)];

    internal void SetLevel(GameModel.DifficultyLevels difficulty, Level level, string? unlockHint)
    {
        int i = Index(difficulty);
        if (levels[i] is not null) return;
        levels[i] = level;
        unlockHints[i] = unlockHint;
    }

    /// <summary>Ready to play: prepared and nothing wrong with it.</summary>
    public bool IsReady => Song.Problem is null && Song.Progress >= 1f;

    /// <summary>Locked at the difficulty: a catalogue level that progress has not opened yet.</summary>
    public bool IsLocked(GameModel.DifficultyLevels difficulty)
    {
        Level? level = LevelFor(difficulty);
        return level is not null && !level.IsUnlock;
    }

    public bool IsPlayable(GameModel.DifficultyLevels difficulty) => IsReady && !IsLocked(difficulty);

    public int Stars(GameModel.DifficultyLevels difficulty) => LevelFor(difficulty)?.Stars ?? OwnBest(difficulty)?.Stars ?? 0;

    public int BestScore(GameModel.DifficultyLevels difficulty) => LevelFor(difficulty)?.BestScore ?? OwnBest(difficulty)?.BestScore ?? 0;

    /// <summary>Whether the game keeps this song's results at the difficulty: a catalogue level, or any song outside the catalogue.</summary>
    public bool IsRecorded(GameModel.DifficultyLevels difficulty) => LevelFor(difficulty) is not null || Origin != SongOrigin.Shipped;

    /// <summary>The records of a song outside the catalogue, as the library read them.</summary>
    internal SongBests? Bests { get; set; }

    SongBests.Record? OwnBest(GameModel.DifficultyLevels difficulty) => Bests?.Find(Origin, Song.Key, difficulty);

    /// <summary>How a locked level is opened, for the list; none when it is open.</summary>
    public string? UnlockHint(GameModel.DifficultyLevels difficulty) =>
        IsLocked(difficulty) ? unlockHints[Index(difficulty)] ?? "Locked" : null;

    static int Index(GameModel.DifficultyLevels difficulty) => Math.Clamp((int)difficulty, 0, 2);
}
