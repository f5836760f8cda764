using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// The button that folds the menu's buttons out and back. The menu starts folded: every child of its
/// sibling "DownMenuButtons" is hidden until the clip shows them.
/// </summary>
public class UIDownMenuButton : UIAnimatedButtonClick
{
    public const string BUTTONS = "DownMenuButtons";

    protected override void Start()
    {
        base.Start();
        Transform? buttons = transform.parent?.Find(BUTTONS);
        if (buttons is null) return;
        for (int i = 0; i < buttons.childCount; i++) buttons.GetChild(i).gameObject.SetActive(false);
    }
}
