using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Scene data of one kind of note view: its template and how many to make when the scene loads.</summary>
public class NotePoolElement
{
    public GameObject? template;
    public int initPoolSize;
}
