namespace Velmora.GuitarGame.Import;

/// <summary>
/// A note of an imported song: when it sounds and ends (seconds from the start), its key and velocity, and
/// the channel's volume (CC7 with expression CC11, 0 to 1) and pan (CC10, −1 left to 1 right) as it starts.
/// </summary>
public readonly record struct SongNote(double Start, double End, int Key, int Velocity, float Volume, float Pan)
{
    public double Length => End - Start;
}
