using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The player's options for the rhythm game, stored under "GameOptions": the timing rule, the note speed (how
/// long a note falls), the keys of the four lanes and of the power-up. A document that
/// cannot be read leaves the defaults (and is kept aside by the store); a value out of range is put back in
/// range with a warning.
/// </summary>
public sealed class GameOptions
{
    public const string STORE_KEY = "GameOptions";

    public const float MIN_FALLING_TIME = 0.8f;
    public const float MAX_FALLING_TIME = 2.5f;
    public const float FALLING_TIME_STEP = 0.1f;

    public static readonly KeyCode[] DEFAULT_LANE_KEYS = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];
    public const KeyCode DEFAULT_POWER_UP_KEY = KeyCode.Space;

    /// <summary>Keys the game keeps for itself: pausing, help, restart, the loop, play again, the focus ring, full screen.</summary>
    public static readonly KeyCode[] RESERVED_KEYS =
    [
        KeyCode.Escape, KeyCode.F1, KeyCode.F10, KeyCode.F11, KeyCode.Tab, KeyCode.Return, KeyCode.R,
        KeyCode.LeftBracket, KeyCode.RightBracket, KeyCode.Backspace, KeyCode.PadStart, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2, KeyCode.None,
    ];

    /// <summary>The timing rule a game is judged by.</summary>
    public TimingRule timing = TimingRule.Precise;

    /// <summary>Seconds a note falls from the top of its lane to the hit line; 0 is the difficulty's own (1.5, 1.3, 1.1 s).</summary>
    public float fallingTime;

    /// <summary>The keys of the lanes, left to right.</summary>
    public KeyCode[] laneKeys = (KeyCode[])DEFAULT_LANE_KEYS.Clone();

    /// <summary>The key that uses the front power-up.</summary>
    public KeyCode powerUpKey = DEFAULT_POWER_UP_KEY;

    static GameOptions? current;

    /// <summary>The stored options, read once.</summary>
    public static GameOptions Current => current ??= Load();

    /// <summary>The windows of the chosen timing rule.</summary>
    public HitWindows Windows => HitWindows.For(timing);

    public static event Action? OnChange;

    public static GameOptions Load() =>
        SerializationExtensions.LoadRepaired<GameOptions>(STORE_KEY, o => o.Repair(), o => o.Save());

    /// <summary>Puts values a reader could not use back in range; true when something changed.</summary>
    public bool Repair()
    {
        bool changed = false;
        if (timing is not (TimingRule.Classic or TimingRule.Precise)) { timing = TimingRule.Precise; changed = true; }
        if (!float.IsFinite(fallingTime) || fallingTime < 0) { fallingTime = 0; changed = true; }
        else if (fallingTime != 0 && (fallingTime < MIN_FALLING_TIME || fallingTime > MAX_FALLING_TIME))
        {
            fallingTime = Math.Clamp(fallingTime, MIN_FALLING_TIME, MAX_FALLING_TIME);
            changed = true;
        }
        // Keys that clash, are missing or are the game's own go back to the defaults, all together.
        var keys = new List<KeyCode>(laneKeys ?? []) { powerUpKey };
        bool keysOk = laneKeys is not null && laneKeys.Length == DEFAULT_LANE_KEYS.Length && keys.Distinct().Count() == keys.Count
            && !keys.Any(k => Array.IndexOf(RESERVED_KEYS, k) >= 0 || !Enum.IsDefined(k));
        if (!keysOk)
        {
            laneKeys = (KeyCode[])DEFAULT_LANE_KEYS.Clone();
            powerUpKey = DEFAULT_POWER_UP_KEY;
            changed = true;
        }
        return changed;
    }

    public void Save()
    {
        try
        {
            this.SaveToKeyValueStore(STORE_KEY);
        }
        catch (IOException)
        {
            // The store has logged the failed write; the previous document is still there, whole.
        }
        OnChange?.Invoke();
    }

    /// <summary>Chooses a timing rule and stores it.</summary>
    public void SetTiming(TimingRule rule)
    {
        timing = rule;
        Save();
    }

    /// <summary>The falling time a game of the difficulty's <paramref name="own"/> falling time plays with.</summary>
    public float FallingTimeFor(float own) => fallingTime > 0 ? fallingTime : own;

    /// <summary>One step of the note speed: +1 falls longer (slower notes), −1 shorter; from the difficulty's own to 0.8 s and on to 2.5 s.</summary>
    public void StepFallingTime(int direction, float own)
    {
        float now = FallingTimeFor(own);
        float next = MathF.Round((now + Math.Sign(direction) * FALLING_TIME_STEP) * 10f) / 10f;
        fallingTime = Math.Clamp(next, MIN_FALLING_TIME, MAX_FALLING_TIME);
        Save();
    }

    /// <summary>Back to the difficulty's own falling time.</summary>
    public void ResetFallingTime()
    {
        fallingTime = 0;
        Save();
    }

    /// <summary>"as the difficulty (1.3 s)" or "1.6 s".</summary>
    public string FallingTimeText(float own) => fallingTime > 0 ? Seconds(fallingTime) : "as the difficulty (" + Seconds(own) + ")";

    static string Seconds(float s) => s.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>
    /// Binds a key to a lane (0 to 3) or, with <paramref name="lane"/> −1, to the power-up. A key already in use
    /// or kept by the game is refused: the reason comes back and nothing changes.
    /// </summary>
    public string? Bind(int lane, KeyCode key)
    {
        string what = lane < 0 ? "the power-up" : "lane " + (lane + 1);
        if (Array.IndexOf(RESERVED_KEYS, key) >= 0) return KeyName(key) + " is kept by the game; choose another key for " + what;
        for (int i = 0; i < laneKeys.Length; i++)
            if (i != lane && laneKeys[i] == key) return KeyName(key) + " is already the key of lane " + (i + 1);
        if (lane >= 0 && powerUpKey == key) return KeyName(key) + " is already the key of the power-up";
        if (lane < 0) powerUpKey = key;
        else if (lane < laneKeys.Length) laneKeys[lane] = key;
        else return "There is no lane " + (lane + 1);
        Save();
        return null;
    }

    /// <summary>A key as a player reads it ("D", "1", ";", "Space").</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Semicolon => ";",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Quote => "'",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        _ => key.ToString(),
    };

    /// <summary>"Precise" or "Classic", as the options show it.</summary>
    public static string Name(TimingRule rule) => rule == TimingRule.Classic ? "Classic" : "Precise";

    static int escapeFrame = -1;
    static Engine? escapeEngine;

    /// <summary>The options screen is open over the game: its keys are its own.</summary>
    public static bool IsEditing { get; set; }

    /// <summary>True when the options screen takes the back key this frame: open, or just closed by it.</summary>
    public static bool TakesEscape => IsEditing || (escapeFrame == Time.frameCount && escapeEngine == Engine.Current);

    /// <summary>The options screen used this frame's back key: the game must not act on it too.</summary>
    public static void MarkEscapeTaken()
    {
        escapeFrame = Time.frameCount;
        escapeEngine = Engine.Current;
    }

    /// <summary>Forgets the document read; a new engine reads its own store.</summary>
    internal static void ResetStatics()
    {
        current = null;
        OnChange = null;
        IsEditing = false;
        escapeFrame = -1;
        escapeEngine = null;
    }
}
