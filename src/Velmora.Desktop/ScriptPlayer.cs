using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// Plays an <see cref="InputScript"/> against the program's clock: before each frame, every step that is
/// due goes to the platform. A click or key press is released on the frame after it went down.
/// </summary>
public sealed class ScriptPlayer
{
    readonly IReadOnlyList<ScriptEvent> events;
    readonly List<KeyCode> keysToRelease = new(4);
    int next;
    bool clickToRelease;
    Vector2 clickPosition;

    public ScriptPlayer(InputScript script) => events = script.Events;

    public bool QuitRequested { get; private set; }

    /// <summary>True once every step was played.</summary>
    public bool Finished => next >= events.Count && !clickToRelease && keysToRelease.Count == 0;

    /// <summary>Plays the steps due at <paramref name="time"/> seconds (the clock of the frame about to run).</summary>
    public void Advance(double time, IScriptTarget target)
    {
        if (clickToRelease)
        {
            clickToRelease = false;
            target.Touch(clickPosition, TouchPhase.Ended);
        }
        for (int i = 0; i < keysToRelease.Count; i++) target.Key(keysToRelease[i], false);
        keysToRelease.Clear();

        // A small tolerance so "at 1.0" fires on the frame whose clock reads 0.99999…
        while (next < events.Count && events[next].Time <= time + 1e-6)
        {
            ScriptEvent e = events[next++];
            Vector2 at = new(e.X, target.WindowHeight - e.Y);
            switch (e.Action)
            {
                case ScriptAction.Click:
                    target.Touch(at, TouchPhase.Began);
                    clickToRelease = true;
                    clickPosition = at;
                    break;
                case ScriptAction.Down: target.Touch(at, TouchPhase.Began); break;
                case ScriptAction.Move: target.Touch(at, TouchPhase.Moved); break;
                case ScriptAction.Up: target.Touch(at, TouchPhase.Ended); break;
                case ScriptAction.Key:
                    target.Key(e.Key, true);
                    keysToRelease.Add(e.Key);
                    break;
                case ScriptAction.KeyDown: target.Key(e.Key, true); break;
                case ScriptAction.KeyUp: target.Key(e.Key, false); break;
                case ScriptAction.Screenshot: target.Screenshot(e.File!); break;
                case ScriptAction.Quit: QuitRequested = true; break;
            }
        }
    }
}
