namespace Velmora.Platform;

/// <summary>Simple draws the sprite at its own size; Sliced stretches it to <c>size</c>; Tiled repeats it across <c>size</c>.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }
