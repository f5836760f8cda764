using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>A toggle that bubbles in when switched on and out when switched off; it never holds a list.</summary>
public class UIButtonStateBubble : UIButtonState
{
    public const string BUBBLE_IN = "ButtonBubbleIn";
    public const string BUBBLE_OUT = "ButtonBubbleOut";

    public ClipAnimation? animatorButton;

    protected override void Awake()
    {
        base.Awake();
        animatorButton ??= GetComponent<ClipAnimation>();
    }

    public override void OnPressed(RaycastHit2D hit)
    {
        if (!hit.isHit || _currentState == BUTTON_STATE.DISABLE) return;
        if (_currentState == BUTTON_STATE.ENABLE)
        {
            animatorButton?.Play(BUBBLE_OUT);
            state = BUTTON_STATE.NORMAL;
        }
        else
        {
            animatorButton?.Play(BUBBLE_IN);
            state = BUTTON_STATE.ENABLE;
        }
        ButtonClick();
    }
}
