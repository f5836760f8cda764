namespace Velmora.Platform;

/// <summary>RGBA pixels drawn by code; backends upload it again whenever <see cref="version"/> changes.</summary>
public sealed class Texture2D : Object
{
    public readonly int width;
    public readonly int height;
    /// <summary>RGBA bytes, row 0 at the top.</summary>
    public readonly byte[] pixels;
    public int version { get; private set; }
    public bool smooth = true;
    public bool repeat;

    public Texture2D(int width, int height, string name = "")
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width));
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    /// <summary>Marks the pixels changed so the backend uploads them again.</summary>
    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static Texture2D? white;

    /// <summary>A 1×1 white texture for plain coloured quads and lines.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white is not null) return white;
            var t = new Texture2D(1, 1, "white");
            t.SetPixel(0, 0, Color.white);
            t.Apply();
            return white = t;
        }
    }
}
