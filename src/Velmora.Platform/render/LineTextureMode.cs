namespace Velmora.Platform;

/// <summary>Stretch maps the texture once along the whole line; Tile repeats it once per world unit of length.</summary>
public enum LineTextureMode { Stretch, Tile }
