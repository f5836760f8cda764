using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>Drives the headless platform from a script; it has no picture, so screenshots are skipped.</summary>
public sealed class HeadlessScriptTarget : IScriptTarget
{
    readonly HeadlessPlatform platform;

    public HeadlessScriptTarget(HeadlessPlatform platform) => this.platform = platform;

    public int WindowHeight => platform.ScreenHeight;

    public void Touch(Vector2 windowPosition, TouchPhase phase) => platform.QueueTouch(0, windowPosition, phase);

    public void Key(KeyCode key, bool down) => platform.QueueKey(key, down);

    public void Screenshot(string file) => Log.Warning("No picture in headless mode: screenshot \"" + file + "\" skipped.");
}
