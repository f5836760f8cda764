using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// A tappable interface element of the game's canvas: it shrinks a little while pressed and calls its
/// click handlers when the pointer is lifted over it. Its touch area is the collider on its object, which
/// the keyboard's focus ring reaches as well.
/// </summary>
public sealed class GameButton : Component, VelmoraGUI.IKeyControl, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
    const float PRESSED_SCALE = 0.92f;

    public readonly List<Action> onClick = new();
    Vector3 restScale = Vector3.one;
    bool pressed;

    /// <summary>Whether taps reach the button.</summary>
    public bool interactable
    {
        get => GetComponent<BoxCollider2D>() is BoxCollider2D c && c.enabled;
        set { if (GetComponent<BoxCollider2D>() is BoxCollider2D c) c.enabled = value; }
    }

    protected override void Awake() => restScale = transform.localScale;

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressed) return;
        pressed = true;
        restScale = transform.localScale;
        transform.localScale = restScale * PRESSED_SCALE;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Runs the click handlers, as a tap does.</summary>
    public void Click()
    {
        for (int i = 0; i < onClick.Count; i++) onClick[i]();
    }

    void Release()
    {
        if (!pressed) return;
        pressed = false;
        transform.localScale = restScale;
    }
}
