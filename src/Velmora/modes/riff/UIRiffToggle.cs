using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A toggle pad of the riff screen: its labels turn dark on the lit face, so they read on it.</summary>
public class UIRiffToggle : UIButtonState
{
    public override BUTTON_STATE state
    {
        get => base.state;
        set
        {
            base.state = value;
            RiffPlayerArt.TintLabels(transform, value == BUTTON_STATE.ENABLE);
        }
    }
}
