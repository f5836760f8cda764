/*
 * Pointer events feed two separate paths: press and release tint the sprites, while a click runs
 * the callback list. Assigning State also sets a look, chosen by UpdateState among three
 * overridable methods. Tint and look both end in SetSpritesColor, which remembers no earlier
 * colour, so the latest call wins.
 */
using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A button driven by the engine's pointer events that calls the callbacks assigned in the scene. Its
/// click calls them whatever the state; the state only changes the sprites' colour when asked to.
/// </summary>
public class UIEventButton : Component, IKeyControl, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public enum TransformType { None = 0, Alpha = 1 }

    public enum States { Normal = 0, Disabled = 1, Selected = 2 }

    public static readonly Color DISABLED_COLOR = new(1f, 1f, 1f, 0.3f);

    /// <summary>The callbacks a click calls, in order.</summary>
    public List<Action> clickEvent = new();

    public TransformType onPressTransformType = TransformType.None;
    public TransformType disabledTransformType = TransformType.None;

    [SerializeField] States state = States.Normal;
    [SerializeField] Color onDownColor = new(0.8f, 0.8f, 0.8f, 1f);

    readonly List<SpriteRenderer> sprites = new(4);

    public States State
    {
        get => state;
        set
        {
            // Stored first because UpdateState reads the field. Equal values are not filtered out,
            // so assigning the same state again reapplies its look.
            state = value;
            UpdateState();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Skipped while disabled, so a press does not replace the faded look. The default tint
        // keeps alpha at 1 and darkens to 0.8 instead of fading.
        if (state != States.Disabled && onPressTransformType == TransformType.Alpha) SetSpritesColor(onDownColor);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (state != States.Disabled && onPressTransformType == TransformType.Alpha) SetSpritesColor(Color.white);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { }

    public virtual void OnPointerExit(PointerEventData eventData) { }

    public virtual void OnPointerClick(PointerEventData eventData) => ButtonClick();

    public virtual void UpdateState()
    {
        switch (state)
        {
            case States.Normal: SetNormalState(); break;
            case States.Disabled: SetDisabledState(); break;
            case States.Selected: SetSelectedState(); break;
        }
    }

    public virtual void SetNormalState()
    {
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(Color.white);
    }

    public virtual void SetDisabledState()
    {
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(DISABLED_COLOR);
    }

    public virtual void SetSelectedState()
    {
        // Same colour as the normal look; a subclass overrides this to make selection visible.
        if (disabledTransformType == TransformType.Alpha) SetSpritesColor(Color.white);
    }

    /// <summary>Colours every sprite of the button and its children.</summary>
    public virtual void SetSpritesColor(Color color)
    {
        // One list is reused across calls to spare allocations, and emptied afterwards so that it
        // keeps no sprites referenced.
        sprites.Clear();
        gameObject.GetComponentsInChildren(sprites, true);
        for (int i = 0; i < sprites.Count; i++) sprites[i].color = color;
        sprites.Clear();
    }

    public virtual void ButtonClick()
    {
        // Count is read again on each pass, so a callback appended during the click also runs in
        // it. An exception from one callback skips those after it.
        for (int i = 0; i < clickEvent.Count; i++) clickEvent[i]();
    }
}
