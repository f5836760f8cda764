namespace Velmora.Platform;

/// <summary>How an interface image fills its rectangle.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }
