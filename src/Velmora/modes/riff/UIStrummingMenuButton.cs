using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>Opens and folds the strumming menu; the menu starts folded, only its backing sprite showing.</summary>
public class UIStrummingMenuButton : UIAnimatedButtonClick
{
    public const string BUTTONS = "StrummingMenuButtons";
    public const string SPRITE = "Sprite";

    protected override void Awake()
    {
        base.Awake();
        if (transform.parent?.Find(BUTTONS) is not { } menu) return;
        for (int i = 0; i < menu.childCount; i++)
        {
            var child = menu.GetChild(i).gameObject;
            if (child.name != SPRITE) child.SetActive(false);
        }
    }
}
