namespace Velmora.Platform;

/// <summary>Touches of a touch screen (every finger) as the gesture library's source.</summary>
public sealed class TouchInput : InputSource
{
    protected override bool SuitsDevice => Input.touchSupported;
    internal override bool Covers(int fingerId) => true;
}
