using Velmora.Platform;

namespace Velmora.Desktop;

/// <summary>
/// One timed step of an input script. <see cref="X"/> and <see cref="Y"/> are window pixels from the
/// top-left corner, as measured on a screenshot.
/// </summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, float X, float Y, KeyCode Key, string? File, int Line);
