using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>F10 opens the screen's menu (and closes it again), with the keyboard's ring on its button.</summary>
public sealed class MenuKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F10) || KeyHelpOverlay.IsOpen) return;
        UIDownMenuButton? menu = FindObjectOfType<UIDownMenuButton>();
        if (menu is null || !menu.gameObject.activeInHierarchy) return;
        FocusRing.FocusOn(menu.gameObject);
        FocusRing.Press(menu.gameObject);
    }
}
