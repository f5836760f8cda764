using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// A row of the chord library's lists: a tap picks it; a drag that starts on it scrolls the list instead.
/// It is lit while it is the list's choice.
/// </summary>
public class ChordLibraryButton : UIGestureButton
{
    public enum ButtonTypes { KeyNote = 0, Name = 1, Derivation = 2 }

    /// <summary>What a row shows for the plain major chord, whose name is empty.</summary>
    public const string MAJOR_LABEL = "major";

    public ButtonTypes buttonType = ButtonTypes.KeyNote;
    public TextRenderer? text;
    public ChordLibraryUIList? chordLibraryUIList;
    [SerializeField] string textValue = "";
    bool moved;

    public string TextValue
    {
        get => textValue;
        set
        {
            textValue = value ?? "";
            if (text is not null) text.text = textValue.Length == 0 && buttonType == ButtonTypes.Name ? MAJOR_LABEL : textValue;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        text ??= GetComponentInChildren<TextRenderer>(true);
        chordLibraryUIList ??= GetComponentInParent<ChordLibraryUIList>();
    }

    public override void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit || _currentState == BUTTON_STATE.DISABLE) return;
        moved = false;
        TouchDown(hit);
    }

    public override void OnPanned(RaycastHit2D hit)
    {
        moved = true;
        TouchMove(hit);
    }

    public override void OnReleased(RaycastHit2D hit)
    {
        TouchUp(hit);
        if (!moved && hit.isHit && _currentState != BUTTON_STATE.DISABLE) ButtonClick();
        moved = false;
    }

    public override void ButtonClick()
    {
        chordLibraryUIList ??= GetComponentInParent<ChordLibraryUIList>();
        chordLibraryUIList?.ButtonClickAction(this);
    }

    /// <summary>Lit or not; a row never shrinks, it only changes its face.</summary>
    protected override void ApplyLook(BUTTON_STATE value)
    {
        Sprite? sprite = value == BUTTON_STATE.ENABLE ? enabledIcon : defaultIcon;
        if (sprite is not null) SetOwnSprite(sprite);
        if (text is not null) text.color = value == BUTTON_STATE.ENABLE ? ChordModeArt.ChosenText : ChordModeArt.RowText;
    }
}
