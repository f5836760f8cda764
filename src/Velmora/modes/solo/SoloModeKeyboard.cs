using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>
/// Solo mode on the computer keyboard: four rows of keys are the four strings (the number row the G
/// string, Q… the D string, A… the A string, Z… the E string), each key one fret, counted from the
/// first fret in view so the keys lie over what the screen shows. A held key holds its string; with
/// Shift it bends a semitone up. The arrows move the view a fret, Page Up/Down jump.
/// </summary>
public sealed class SoloModeKeyboard : Component
{
    public const int KEYS_PER_ROW = 10;

    /// <summary>Rows from the top string (G) down to the lowest (E).</summary>
    public static readonly KeyCode[][] Rows =
    [
        [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9, KeyCode.Alpha0],
        [KeyCode.Q, KeyCode.W, KeyCode.E, KeyCode.R, KeyCode.T, KeyCode.Y, KeyCode.U, KeyCode.I, KeyCode.O, KeyCode.P],
        [KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.G, KeyCode.H, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Semicolon],
        [KeyCode.Z, KeyCode.X, KeyCode.C, KeyCode.V, KeyCode.B, KeyCode.N, KeyCode.M, KeyCode.Comma, KeyCode.Period, KeyCode.Slash],
    ];

    static readonly KeyCode[] AllKeys = AllOf(Rows);

    // A plain loop: this runs while the scene is built, where every generic helper first costs its compilation.
    static KeyCode[] AllOf(KeyCode[][] rows)
    {
        int count = 0;
        for (int r = 0; r < rows.Length; r++) count += rows[r].Length;
        var all = new KeyCode[count];
        for (int r = 0, at = 0; r < rows.Length; at += rows[r].Length, r++) rows[r].CopyTo(all, at);
        return all;
    }

    public SoloModeStringsTouch? strings;
    public SoloModeCamera? soloCamera;

    /// <summary>Per string, the key holding it (None when free) and the fret it plays.</summary>
    readonly KeyCode[] heldKey = new KeyCode[4];
    readonly int[] heldFret = new int[4];
    readonly bool[] bent = new bool[4];

    protected override void Awake()
    {
        strings ??= GetComponent<SoloModeStringsTouch>() ?? FindObjectOfType<SoloModeStringsTouch>();
        soloCamera ??= FindObjectOfType<SoloModeCamera>();
    }

    protected override void OnEnable() => InstrumentKeys.Claim(AllKeys);

    protected override void OnDisable()
    {
        InstrumentKeys.Release(AllKeys);
        for (int s = 0; s < heldKey.Length; s++) LetGo(s);
    }

    /// <summary>The fret the first key of each row plays: the first fret the view shows from its left edge (where it is gliding to).</summary>
    public int FirstFret
    {
        get
        {
            if (strings is null || soloCamera is null) return 0;
            float left = soloCamera.TargetX - soloCamera.CameraWidth * 0.5f;
            return strings.FirstFretFrom(left);
        }
    }

    /// <summary>The string and fret a key plays now; false for keys off the rows.</summary>
    public bool TryGetNote(KeyCode key, out int stringIndex, out int fret)
    {
        for (int s = 0; s < Rows.Length; s++)
        {
            int i = Array.IndexOf(Rows[s], key);
            if (i < 0) continue;
            stringIndex = s;
            fret = FirstFret + i;
            return true;
        }
        stringIndex = fret = -1;
        return false;
    }

    protected override void Update()
    {
        if (strings is null) return;
        // Ctrl turns the letters into commands (metronome, recording), Alt and the help belong to others.
        bool commands = InstrumentKeys.ControlHeld;
        int count = Input.keyEventCount;
        for (int i = 0; i < count; i++)
        {
            KeyEvent e = Input.GetKeyEvent(i);
            if (e.down) KeyDown(e.key, commands);
            else KeyUp(e.key);
        }
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        for (int s = 0; s < heldKey.Length; s++)
        {
            if (heldKey[s] == KeyCode.None || bent[s] == shift) continue;
            bent[s] = shift;
            strings.BendKey(s, heldFret[s], shift);
        }
    }

    void KeyDown(KeyCode key, bool commands)
    {
        switch (key)
        {
            case KeyCode.LeftArrow: Move(SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Left); return;
            case KeyCode.RightArrow: Move(SoloModeCamera.CameraMovesTypes.SingleStep, SoloModeCamera.CameraMoveDirection.Right); return;
            case KeyCode.PageUp: Move(SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Right); return;
            case KeyCode.PageDown: Move(SoloModeCamera.CameraMovesTypes.BigJump, SoloModeCamera.CameraMoveDirection.Left); return;
        }
        if (commands || KeyHelpOverlay.IsOpen || !TryGetNote(key, out int s, out int fret)) return;
        if (fret > strings!.MaxFret) return;
        heldKey[s] = key;
        heldFret[s] = fret;
        bent[s] = false;
        // Started at once: a key's time is the middle of the poll interval it came in, a millisecond or so
        // before this update when it came while the frame waited, up to a picture's time when it came while
        // one was drawn; placing it on the audio clock at that time plus the longest age would only add
        // latency without spacing notes much truer.
        strings.PlayKey(s, fret);
    }

    void KeyUp(KeyCode key)
    {
        for (int s = 0; s < heldKey.Length; s++)
            if (heldKey[s] == key) LetGo(s);
    }

    /// <summary>The key lets the string go as a lifted finger does: a bend springs back, the note rings on.</summary>
    void LetGo(int s)
    {
        if (heldKey[s] == KeyCode.None) return;
        heldKey[s] = KeyCode.None;
        if (bent[s]) strings?.BendKey(s, heldFret[s], false);
        bent[s] = false;
    }

    void Move(SoloModeCamera.CameraMovesTypes type, SoloModeCamera.CameraMoveDirection direction)
    {
        if (KeyHelpOverlay.IsOpen) return;
        soloCamera?.Move(type, direction);
    }
}
