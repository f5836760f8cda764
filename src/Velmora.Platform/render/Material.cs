namespace Velmora.Platform;

/// <summary>How a renderer paints: a texture with offset and scale (in texture repeats) and a tint.</summary>
public sealed class Material
{
    public string name = "";
    public Texture2D? mainTexture;
    /// <summary>Shift of the texture in texture widths and heights (x to the right, y upwards).</summary>
    public Vector2 mainTextureOffset = Vector2.zero;
    /// <summary>How many times the texture repeats across the drawn shape.</summary>
    public Vector2 mainTextureScale = Vector2.one;
    public Color color = Color.white;

    public Material() { }

    public Material(Material source)
    {
        name = source.name;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        color = source.color;
    }

    public Material(Texture2D texture) { mainTexture = texture; name = texture.name; }

    /// <summary>Texture properties by name; only the main texture exists, so every name means it.</summary>
    public void SetTextureOffset(string propertyName, Vector2 offset) => mainTextureOffset = offset;
    public void SetTextureScale(string propertyName, Vector2 scale) => mainTextureScale = scale;
    public Vector2 GetTextureOffset(string propertyName) => mainTextureOffset;
    public Vector2 GetTextureScale(string propertyName) => mainTextureScale;
}
