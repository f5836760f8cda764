using Velmora.GuitarGame.Library;

namespace Velmora.GuitarGame.Import;

/// <summary>The player's MIDI files in the "songs" folder as songs of the library ("My songs").</summary>
public sealed class MySongSource : ISongSource
{
    public SongOrigin Origin => SongOrigin.MySong;

    public IReadOnlyList<ILibrarySong> Songs() => MySongsFolder.Instance.Songs();
}
