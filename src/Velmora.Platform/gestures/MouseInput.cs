namespace Velmora.Platform;

/// <summary>The mouse (finger 0) as the gesture library's source.</summary>
public sealed class MouseInput : InputSource
{
    protected override bool SuitsDevice => !Input.touchSupported;
    internal override bool Covers(int fingerId) => fingerId == 0;
}
