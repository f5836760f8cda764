using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>The platform a script drives: finger 0, the keyboard and the picture.</summary>
public interface IScriptTarget
{
    /// <summary>The window's height in pixels, to turn top-left script positions into screen positions.</summary>
    int WindowHeight { get; }

    /// <summary>A finger-0 event for the coming frame, in window pixels, origin bottom-left, y up.</summary>
    void Touch(Vector2 windowPosition, TouchPhase phase);

    void Key(KeyCode key, bool down);

    /// <summary>Saves the coming frame's picture to <paramref name="file"/>.</summary>
    void Screenshot(string file);
}
