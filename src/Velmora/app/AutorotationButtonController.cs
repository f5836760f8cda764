/*
 * Paints the on or off sprite from the stored auto-rotation setting when enabled, then repaints on
 * each change event until disabled.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>Shows on its button whether the screen may rotate.</summary>
public class AutorotationButtonController : Component
{
    public Sprite? OnSprite;
    public Sprite? OffSprite;

    protected override void OnEnable()
    {
        Settings? settings = GameManager.Instance?.Settings;
        // With no game manager or settings the button shows off.
        Show(settings is not null && settings.GetBoolValue(Settings.SettingsValuesNames.AutoRotation));
        GUISceneManager.OnAutorotationChange += Show;
    }

    protected override void OnDisable() => GUISceneManager.OnAutorotationChange -= Show;

    void Show(bool isOn)
    {
        Sprite? sprite = isOn ? OnSprite : OffSprite;
        // A SpriteRenderer wins; the Image is tried only without one.
        SpriteRenderer? own = GetComponent<SpriteRenderer>();
        if (own is not null) { own.sprite = sprite; return; }
        Image? image = GetComponent<Image>();
        if (image is not null) image.sprite = sprite;
    }
}
