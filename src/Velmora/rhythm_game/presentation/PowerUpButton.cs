using Velmora.Platform;

namespace Velmora.GuitarGame.Game;

/// <summary>Makes a power-up icon tappable; its picture takes touches only while the button is enabled.</summary>
public sealed class PowerUpButton : Component, IPointerClickHandler
{
    public Image? image;
    public Action? OnClick;

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable() => SetTouchable(true);

    protected override void OnDisable() => SetTouchable(false);

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>What a tap does: the click handler, while the button is enabled.</summary>
    public void Click()
    {
        if (!isActiveAndEnabled) return;
        OnClick?.Invoke();
    }

    void SetTouchable(bool value)
    {
        if (image is not null) image.raycastTarget = value;
        if (GetComponent<BoxCollider2D>() is BoxCollider2D area) area.enabled = value;
    }
}
