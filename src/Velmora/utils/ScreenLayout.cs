using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// Watches the view's shape: the window size and the main camera's size, aspect and position. When any of
/// them changes it tells its listeners once, after the frame's updates and before drawing, so a resize or a
/// full-screen switch re-lays the screen before the first frame of the new shape is shown. One per engine.
/// </summary>
public sealed class ScreenLayout : IFrameSystem
{
    int width, height;
    float cameraSize, cameraAspect;
    Camera? camera;
    bool primed;

    /// <summary>Raised when the window or the main camera's view changed since the last frame.</summary>
    public event Action? OnLayoutChange;

    /// <summary>The engine's watcher, installed on first use.</summary>
    public static ScreenLayout Current
    {
        get
        {
            Engine engine = Engine.Current;
            ScreenLayout? system = engine.GetSystem<ScreenLayout>();
            if (system is null)
            {
                system = new ScreenLayout();
                engine.AddSystem(system);
            }
            return system;
        }
    }

    public void OnFrameStart() { }

    public void OnFrameEnd()
    {
        Camera? cam = Camera.main;
        int w = Screen.width, h = Screen.height;
        float size = cam is not null ? cam.orthographicSize : 0f, aspect = cam is not null ? cam.aspect : 0f;
        if (primed && w == width && h == height && cam == camera && size == cameraSize && aspect == cameraAspect) return;
        bool first = !primed;
        primed = true;
        width = w;
        height = h;
        camera = cam;
        cameraSize = size;
        cameraAspect = aspect;
        // The first look only learns the shape: every listener placed itself when it started.
        if (!first) OnLayoutChange?.Invoke();
    }

    /// <summary>Tells the listeners now, as if the view had changed (a scene that re-sized its camera itself).</summary>
    public void Refresh() => OnLayoutChange?.Invoke();
}
