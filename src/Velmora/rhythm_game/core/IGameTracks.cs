namespace Velmora.GuitarGame.Game;

/// <summary>The volumes of the two song recordings, which misses and completed notes change.</summary>
public interface IGameTracks
{
    void SetGuitarVolume(float volume);
    void SetBackingVolume(float volume);
}
