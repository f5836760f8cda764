namespace Velmora.Platform;

/// <summary>The control the keyboard acts on, if any: marked <c>"focused": true</c> in a scene dump.</summary>
public static class KeyFocus
{
    public static GameObject? current { get; set; }
}
