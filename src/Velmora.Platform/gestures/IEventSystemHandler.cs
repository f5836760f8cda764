namespace Velmora.Platform;

/// <summary>
/// Marks components that take pointer events. The element under a pointer is the object of the front-most
/// 2D collider there (see <see cref="Physics2D"/>); an event goes to the first object from that one up
/// through its parents that has an enabled handler of the event's kind, and to every such handler on it.
/// </summary>
public interface IEventSystemHandler { }
