using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>The settings sheet's way to the timing calibration.</summary>
public class UICalibrateButton : UIButtonClick
{
    public override void ButtonClick() => CalibrationScreen.Open();
}
