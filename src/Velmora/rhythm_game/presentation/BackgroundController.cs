using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The song's picture behind the guitar, sized to what the camera sees: an upright picture fills the
/// width, a wide one fills the height and drifts slowly from side to side.
/// </summary>
public sealed class BackgroundController : Component, IGameBackground
{
    public enum BgAnimations { BackgroundIdle = 0, BackgroundHorizontalIdle = 1 }

    /// <summary>Pictures are this wide (upright) or tall (wide) at scale 1.</summary>
    public const float PICTURE_UNITS = 10.24f;
    /// <summary>The width, in the stretched units of the wide animation, that its drift was made for.</summary>
    public const float WIDE_ANIMATION_WIDTH = 23.71968f;
    const float DRIFT_PERIOD = 40f;

    public SpriteRenderer? bgSprite;
    public BgAnimations currentBgType;
    public CameraController? cameraController;
    /// <summary>The stage's picture across the whole window, behind its lights: it shows the song's wide drawing too.</summary>
    public SpriteRenderer? windowPicture;
    /// <summary>The stage's lights over the whole window; laid into the song's drawing where there is one.</summary>
    public SpriteRenderer? windowLights;

    Sprite[] loaded = Array.Empty<Sprite>();
    string loadedAtlas = "";
    CameraController.CameraAction? sizeHandler;
    float driftTime;
    float visibleWidth;

    /// <summary>The animation clip playing: named like the member of <see cref="BgAnimations"/>.</summary>
    public string PlayingClip => currentBgType.ToString();

    protected override void OnEnable()
    {
        CameraController.OnUpdate += sizeHandler ??= UpdateSize;
        UpdateSize();
    }

    protected override void OnDisable() => CameraController.OnUpdate -= sizeHandler;

    /// <summary>Shows the sprite of that name from the atlas "Textures/" + <paramref name="atlasName"/>.</summary>
    public void LoadBg(string atlasName, string spriteName)
    {
        LoadWindowPicture(spriteName);
        if (bgSprite is null) return;
        Texture2D? current = bgSprite.sprite?.texture;
        if (current is not null && current.name != atlasName)
        {
            // The old atlas is no longer shown: let its pictures go.
            for (int i = 0; i < loaded.Length; i++) Resources.UnloadAsset(loaded[i]);
            loaded = Array.Empty<Sprite>();
        }

        Sprite[] sprites = Resources.LoadAll<Sprite>("Textures/" + atlasName);
        Sprite? found = null;
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i].name == spriteName) { found = sprites[i]; break; }
        if (found is null)
        {
            Log.Warning("Background not found: " + atlasName + "/" + spriteName);
            return;
        }
        loaded = sprites;
        loadedAtlas = atlasName;
        bgSprite.sprite = found;
        currentBgType = found.rect.width > found.rect.height ? BgAnimations.BackgroundHorizontalIdle : BgAnimations.BackgroundIdle;
        driftTime = 0f;
        UpdateSize();
    }

    public string LoadedAtlas => loadedAtlas;

    // Beside the column the window shows the song's drawing under the stage; without one, the bare stage.
    void LoadWindowPicture(string spriteName)
    {
        if (windowPicture is null) return;
        float lightsAlpha = windowLights?.color.a ?? 0f;
        Texture2D? texture = windowLights is null ? GameArt.SongBackground(spriteName) : GameArt.SongBackgroundUnderLights(spriteName, lightsAlpha);
        windowPicture.gameObject.SetActive(texture is not null);
        if (texture is not null) windowPicture.sharedMaterial = new Material(texture);
        windowLights?.gameObject.SetActive(texture is null);
    }

    /// <summary>Scales the picture to the camera's view at the background's depth.</summary>
    public void UpdateSize()
    {
        Camera? cam = cameraController?.mainCamera ?? Camera.main;
        if (cam is null || bgSprite is null) return;
        float height = cam.orthographic
            ? cam.orthographicSize * 2f
            : 2f * MathF.Max(transform.position.z - cam.transform.position.z, 1e-3f) * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = cam.aspect;
        visibleWidth = height * aspect;
        Vector3 own = bgSprite.transform.localScale;
        if (currentBgType == BgAnimations.BackgroundIdle)
        {
            float s = height * aspect / PICTURE_UNITS;
            transform.localScale = new Vector3(s, s, 1f);
            bgSprite.transform.localScale = Vector3.one;
        }
        else
        {
            float s = height / PICTURE_UNITS;
            float k = WIDE_ANIMATION_WIDTH / (height * aspect);
            transform.localScale = new Vector3(k * s, s, 1f);
            bgSprite.transform.localScale = new Vector3(1f / k, own.y, own.z);
        }
    }

    protected override void Update()
    {
        if (bgSprite is null || currentBgType != BgAnimations.BackgroundHorizontalIdle) return;
        // The wide picture drifts to and fro within the part that lies beyond the view.
        driftTime += Time.unscaledDeltaTime;
        float s = transform.localScale.y, stretched = transform.localScale.x;
        if (s <= 0f || stretched <= 0f) return;
        float pictureWidth = bgSprite.sprite is Sprite sprite ? sprite.size.x : PICTURE_UNITS;
        float spare = MathF.Max(0f, pictureWidth * s - visibleWidth) * 0.5f;
        float x = spare / stretched * MathF.Sin(driftTime * MathF.PI * 2f / DRIFT_PERIOD);
        Vector3 p = bgSprite.transform.localPosition;
        bgSprite.transform.localPosition = new Vector3(x, p.y, p.z);
    }
}
