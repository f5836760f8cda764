namespace Velmora.Platform;

/// <summary>Puts the input, gesture and drawing systems on a freshly booted engine and clears their shared state.</summary>
internal static class PlatformServices
{
    public static void Install(Engine engine)
    {
        Input.Reset();
        Screen.Reset();
        SystemInfo.ResetOverrides();
        Handheld.Reset();
        Application.Reset();
        QualitySettings.Reset();
        SortingLayer.Reset();
        Camera.Reset();
        Physics2D.Reset();
        RenderSystem.Reset();
        Canvas.Reset();
        TouchRouter.Reset();
        engine.InputRouter = TouchRouter.Route;
        engine.Renderer = RenderSystem.Render;
    }
}
