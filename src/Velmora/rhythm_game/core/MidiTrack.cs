namespace Velmora.GuitarGame.Game;

/// <summary>One track of an imported song: its name (the first track-name meta event) and its channel events in file order.</summary>
public sealed class MidiTrack
{
    public string Name { get; internal set; } = "";
    public List<MidiChannelEvent> Events { get; } = new();
}
