using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Chord mode and the riff player on the computer keyboard: J K L ; (the right hand's home keys) play the
/// four strings of the active chord, from the top string on screen (G) to the lowest (E), as touches on
/// them do. The left hand's keys stay the riff player's (S sync, B backing, Space strums).
/// </summary>
public sealed class ChordModeKeyboard : Component
{
    public static readonly KeyCode[] StringKeys = [KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon];

    public ChordsModeController? controller;

    protected override void Awake() => controller ??= GetComponent<ChordsModeController>() ?? FindObjectOfType<ChordsModeController>();

    protected override void Update()
    {
        if (controller is null || VelmoraGUI.KeyHelpOverlay.IsOpen || InstrumentKeys.ControlHeld) return;
        int count = Input.keyEventCount;
        for (int i = 0; i < count; i++)
        {
            KeyEvent e = Input.GetKeyEvent(i);
            if (!e.down) continue;
            int s = Array.IndexOf(StringKeys, e.key);
            // A muted string sounds open, as a touch on it does; the note starts at once (see SoloModeKeyboard).
            if (s >= 0) controller.PlayString(s, true);
        }
    }
}
