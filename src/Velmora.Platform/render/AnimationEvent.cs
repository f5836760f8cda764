namespace Velmora.Platform;

/// <summary>
/// A call made when playback passes <see cref="time"/> (in either direction): the callback, or else the
/// method named <see cref="functionName"/> (no parameters) on every component of the animated object that has one.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    public Action? callback;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName) { this.time = time; this.functionName = functionName; }
    public AnimationEvent(float time, Action callback) { this.time = time; this.callback = callback; }
}
