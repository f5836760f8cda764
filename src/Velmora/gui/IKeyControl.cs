namespace Velmora.VelmoraGUI;

/// <summary>
/// A control the keyboard can reach (<see cref="FocusRing"/>): its object's touch area is what the ring
/// goes round and what Enter or Space taps. Buttons and sliders are such controls; so is anything else a
/// finger presses (a level plate, an icon) that says so.
/// </summary>
public interface IKeyControl
{
    /// <summary>Left (−1) or right (+1) on the focused control; true when the control used it (a slider steps).</summary>
    bool KeyStep(int direction) => false;

    /// <summary>Enter or Space on the focused control; false lets the ring tap it as a finger would.</summary>
    bool KeyActivate() => false;
}
