/*
 * Reports presses through a static event and lets other code switch the toggle between DISABLE and
 * a remembered state. The face colour does not follow the state by itself: UpdateColor sets it,
 * while the inherited state setter tints only the labels.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The sync toggle: on (ENABLE) locks riffs to the backing track's grid; it can be greyed out and brought back as it was.</summary>
public class UISyncButton : UIRiffToggle
{
    public delegate void SyncClickAction(BUTTON_STATE state);

    public static event SyncClickAction? OnClicked;

    public Color activeColor = new(0.78f, 0.8f, 0.86f, 1f);
    public Color inActiveColor = new(0.45f, 0.45f, 0.48f, 1f);
    public BUTTON_STATE lastState = BUTTON_STATE.ENABLE;
    public MainMenuController? controller;

    protected override void Awake()
    {
        base.Awake();
        controller = GetComponentInParent<MainMenuController>();
    }

    public override void ButtonClick()
    {
        UpdateColor();
        lastState = _currentState;
        base.ButtonClick();
        // Read after the base handler, so listeners get the state the press leaves.
        OnClicked?.Invoke(_currentState);
    }

    public void UpdateColor()
    {
        if (SpriteRenderer is not { } sr) return;
        Color c = _currentState switch
        {
            BUTTON_STATE.DISABLE => inActiveColor,
            BUTTON_STATE.ENABLE => Color.white,
            _ => activeColor,
        };
        // The sprite's present alpha is kept, so recolouring does not undo a fade.
        c.a = sr.color.a;
        sr.color = c;
    }

    public void SetActive(bool value)
    {
        // Disabling leaves lastState alone, ready for a later call with true.
        state = value ? lastState : BUTTON_STATE.DISABLE;
        UpdateColor();
    }
}
