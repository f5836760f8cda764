namespace Velmora.Platform;

public enum ImageType { Simple, Sliced, Tiled, Filled }
