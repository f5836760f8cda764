/*
 * Passes a tap to the enclosing ChordsPanel, which can tell adding from deleting by the
 * buttonType.
 */
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The browser's add and delete buttons.</summary>
public class ChordLibraryEditButton : UIButtonClick
{
    public enum ButtonTypes { Add = 0, Delete = 1 }

    public ButtonTypes buttonType = ButtonTypes.Add;
    public ChordsPanel? chordsPanel;

    public override void ButtonClick()
    {
        chordsPanel ??= GetComponentInParent<ChordsPanel>();
        chordsPanel?.ButtonClickAction(this);
    }
}
