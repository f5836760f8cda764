using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// F10 opens the screen's menu, with the keyboard's ring on its first item once it has folded out (and
/// closes it again when it is open).
/// </summary>
public sealed class MenuKey : Component
{
    // Long enough for the fold-out clip; the ring stays on the menu's button if the items never come.
    const int WAIT_FRAMES = 90;

    UIDownMenuButton? opening;
    int waited;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F10) && !KeyHelpOverlay.IsOpen) Toggle();
        if (opening is null) return;
        Transform? items = IsAlive(opening) ? opening.transform.parent?.Find(UIDownMenuButton.BUTTONS) : null;
        // The tap that opens it lands in the coming frames; the items show as the clip plays.
        if (items is null || ++waited > WAIT_FRAMES || (opening.IsOpen && FocusRing.FocusFirstIn(items))) opening = null;
    }

    void Toggle()
    {
        UIDownMenuButton? menu = FindObjectOfType<UIDownMenuButton>();
        if (menu is null || !menu.gameObject.activeInHierarchy) return;
        FocusRing.FocusOn(menu.gameObject);
        opening = menu.IsOpen ? null : menu;
        waited = 0;
        FocusRing.Press(menu.gameObject);
    }
}
