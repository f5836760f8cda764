using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The picture behind the guitar and beside it: the song's background (its atlas and sprite name the
/// picture) under the stage's lights. A picture that does not exist leaves the plain stage.
/// </summary>
public class GameBackground : Component, IGameBackground
{
    public SpriteRenderer? picture;
    public SpriteRenderer? lights;

    public string AtlasName { get; private set; } = "";
    public string SpriteName { get; private set; } = "";

    public void LoadBg(string atlasName, string spriteName)
    {
        AtlasName = atlasName;
        SpriteName = spriteName;
        Texture2D? texture = GameArt.SongBackground(spriteName);
        if (texture is null)
        {
            if (spriteName.Length > 0) Log.Warning("Game background \"" + atlasName + "/" + spriteName + "\" not found; the plain stage is shown");
            texture = GameArt.StageTexture;
        }
        if (picture is not null) picture.sharedMaterial = new Material(texture);
    }
}
