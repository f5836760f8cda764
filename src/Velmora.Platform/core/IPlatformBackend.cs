namespace Velmora.Platform;

/// <summary>The outside world of one platform: a clock, the screen, input and the picture.</summary>
public interface IPlatformBackend
{
    /// <summary>Real seconds since start-up (a fake clock on the headless platform).</summary>
    double RealTime { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }

    /// <summary>Fills this frame's touches and keys.</summary>
    void PollInput(InputFrame frame);

    /// <summary>Shows the frame's draw list.</summary>
    void Present(DrawList drawList);
}

/// <summary>Work the engine runs at fixed points of every frame (audio command flush, input routing, drawing).</summary>
public interface IFrameSystem
{
    /// <summary>After the clock advanced and input was read, before gestures and Update.</summary>
    void OnFrameStart();

    /// <summary>After destroys and a scene load, before drawing.</summary>
    void OnFrameEnd();
}
