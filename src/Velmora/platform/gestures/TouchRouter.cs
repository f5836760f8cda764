namespace Velmora.Platform;

/// <summary>The gesture phase of the frame: reads the touches, then feeds gestures and pointer events.</summary>
internal static class TouchRouter
{
    static readonly Action route = RouteFrame;

    public static Action Route => route;

    static void RouteFrame()
    {
        Input.Process(Engine.Current.InputFrame);
    }

    public static void Reset() { }
}
