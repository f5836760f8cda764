namespace Velmora.Platform;

/// <summary>Drawing quality the application may lower on small machines; backends read it.</summary>
public static class QualitySettings
{
    /// <summary>0 draws textures at full size, 1 at half size, 2 at a quarter.</summary>
    public static int globalTextureMipmapLimit { get; set; }

    /// <summary>The older name of <see cref="globalTextureMipmapLimit"/>.</summary>
    public static int masterTextureLimit { get => globalTextureMipmapLimit; set => globalTextureMipmapLimit = value; }

    /// <summary>Multisample count: 0 (off), 2, 4 or 8.</summary>
    public static int antiAliasing { get; set; }

    public static int vSyncCount { get; set; } = 1;

    internal static void Reset()
    {
        globalTextureMipmapLimit = 0;
        antiAliasing = 0;
        vSyncCount = 1;
    }
}
