using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The player's options for the rhythm game, stored under "GameOptions": the timing rule. A document that
/// cannot be read leaves the defaults (and is kept aside by the store); a value out of range is put back in
/// range with a warning.
/// </summary>
public sealed class GameOptions
{
    public const string STORE_KEY = "GameOptions";

    /// <summary>The timing rule a game is judged by.</summary>
    public TimingRule timing = TimingRule.Precise;

    static GameOptions? current;

    /// <summary>The stored options, read once.</summary>
    public static GameOptions Current => current ??= Load();

    /// <summary>The windows of the chosen timing rule.</summary>
    public HitWindows Windows => HitWindows.For(timing);

    public static event Action? OnChange;

    public static GameOptions Load()
    {
        GameOptions? loaded = SerializationExtensions.LoadFromKeyValueStore<GameOptions>(STORE_KEY);
        if (loaded is null) return new GameOptions();
        if (loaded.Repair())
        {
            Log.Warning(STORE_KEY + ": values out of range were repaired");
            loaded.Save();
        }
        return loaded;
    }

    /// <summary>Puts values a reader could not use back in range; true when something changed.</summary>
    public bool Repair()
    {
        bool changed = false;
        if (timing is not (TimingRule.Classic or TimingRule.Precise)) { timing = TimingRule.Precise; changed = true; }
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

    /// <summary>"Precise" or "Classic", as the options show it.</summary>
    public static string Name(TimingRule rule) => rule == TimingRule.Classic ? "Classic" : "Precise";

    /// <summary>Forgets the document read; a new engine reads its own store.</summary>
    internal static void ResetStatics()
    {
        current = null;
        OnChange = null;
    }
}
