using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>Turns the back key (Escape) into one class-wide event per frame in which it is released.</summary>
public class UIEscapeAction : Component
{
    public delegate void EscapeAction();

    public static event EscapeAction? OnEscape;

    // Two of these in one frame (a scene's and a kept one) must not go back twice.
    static int raisedFrame = -1;
    static Engine? raisedEngine;

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        if (raisedFrame == Time.frameCount && raisedEngine == Engine.Current) return;
        raisedFrame = Time.frameCount;
        raisedEngine = Engine.Current;
        OnEscape?.Invoke();
    }
}
