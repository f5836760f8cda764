namespace Velmora.Content.Songs;

/// <summary>The songs the program makes itself besides the demo song, in catalogue order (ids 2, 3, …, by rising difficulty).</summary>
internal static class ShippedSongs
{
    public static readonly GeneratedSong[] All =
    [
        new SlowTide(),
        new QuietLighthouse(),
        new LanternWaltz(),
        new MidnightWalk(),
        new RustBeltShuffle(),
        new SignalFire(),
        new CopperWire(),
        new StaticSprint(),
    ];

    public static GeneratedSong? ById(int id)
    {
        foreach (GeneratedSong song in All)
            if (song.Id == id) return song;
        return null;
    }
}
