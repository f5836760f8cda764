using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// F10 opens the screen's menu (the button "DownMenuButton" beside its items "DownMenuButtons"), with the
/// keyboard's ring on its first item once it has folded out; on an open menu it brings the ring in, and a
/// second F10 folds it.
/// </summary>
public sealed class MenuKey : Component
{
    public const string BUTTON = "DownMenuButton";
    // Long enough for the fold-out clip; the ring stays on the menu's button if the items never come.
    const int WAIT_FRAMES = 90;

    Transform? opening;
    int waited;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F10) && !KeyHelpOverlay.IsOpen) Toggle();
        if (opening is null) return;
        // The tap that opens it lands in the coming frames; the items show as the clip plays.
        if (!IsAlive(opening.gameObject) || ++waited > WAIT_FRAMES || (IsOpen(opening) && FocusRing.FocusFirstIn(opening))) opening = null;
    }

    static bool IsOpen(Transform items)
    {
        if (!items.gameObject.activeInHierarchy) return false;
        for (int i = 0; i < items.childCount; i++) if (items.GetChild(i).gameObject.activeInHierarchy) return true;
        return false;
    }

    void Toggle()
    {
        GameObject? button = GameObject.Find(BUTTON);
        Transform? items = button?.transform.parent?.Find(UIDownMenuButton.BUTTONS);
        if (button is null || items is null || !button.activeInHierarchy) return;
        if (IsOpen(items))
        {
            // Open already: F10 brings the ring into it, and folds it when the ring is there.
            Transform? ringed = FocusRing.Instance?.Focused?.transform;
            if (ringed is not null && ringed.IsChildOf(items)) { FocusRing.FocusOn(button); FocusRing.Press(button); }
            else FocusRing.FocusFirstIn(items);
            return;
        }
        FocusRing.FocusOn(button);
        opening = items;
        waited = 0;
        FocusRing.Press(button);
    }
}
