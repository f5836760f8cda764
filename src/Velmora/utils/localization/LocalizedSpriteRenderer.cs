/*
 * Shows the sprite that LocalizationManager finds under atlasName and spriteName in the current
 * language. Awake takes the object's renderer, adding one if needed, and ReloadResources repeats
 * the lookup after a language change.
 */
using Velmora.Platform;

namespace Velmora.Utils.Localization;

/// <summary>Replaces the sprite placed in the scene by the current language's sprite of the same name, when there is one.</summary>
public class LocalizedSpriteRenderer : LocalizedResource
{
    public string atlasName = "";
    public string spriteName = "";

    SpriteRenderer? spriteRenderer;
    Sprite? currentSpriteAssigned;

    public Sprite? CurrentSpriteAssigned => currentSpriteAssigned;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>() ?? gameObject.AddComponent<SpriteRenderer>();
        currentSpriteAssigned = spriteRenderer.sprite;
        // A renderer that starts without a sprite is left blank until ReloadResources is called.
        if (currentSpriteAssigned is not null) LoadSpriteFromResources();
    }

    public override void ReloadResources() => LoadSpriteFromResources();

    void LoadSpriteFromResources()
    {
        // ReloadResources may be called before Awake has found the renderer.
        if (spriteRenderer is null) return;
        Sprite? sprite = LocalizationManager.Instance.GetSpriteFromResources(this);
        // A failed lookup keeps the sprite shown so far.
        if (sprite is null) return;
        spriteRenderer.sprite = sprite;
        currentSpriteAssigned = sprite;
    }
}
