namespace Velmora.GuitarGame.Game;

/// <summary>A note that is tapped once.</summary>
public class NoteSingle : Note
{
    public NoteSingle() => type = NoteType.SingleNote;
}
