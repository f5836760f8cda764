namespace Velmora.GuitarGame.Game;

/// <summary>An entry of the chart: where and when it is hit, and the bonus mark its view shows.</summary>
public abstract class Note
{
    public delegate void NoteAction();
    public delegate void NoteIntAction(int index);

    /// <summary>Raised with the chart index of every completed note or chord.</summary>
    public static event NoteIntAction? OnStreak;

    /// <summary>Song time at which the note comes into view on its string.</summary>
    public float StartTime;

    /// <summary>Song time at which the note is to be hit.</summary>
    public float EndTime;

    /// <summary>Time from the Note On to its Note Off; a long note's hold time.</summary>
    public float NoteLength;

    public NoteType type;

    // The chart's own times, kept in double so that long files print exactly.
    internal double hitSeconds;
    internal double lengthSeconds;

    public int StringId;

    /// <summary>The note's view, told when <see cref="IsBonus"/> changes.</summary>
    public NoteAction? OnBonusChange;

    protected int index;
    protected bool isBonus;

    public virtual bool IsBonus
    {
        get => isBonus;
        set
        {
            isBonus = value;
            OnBonusChange?.Invoke();
        }
    }

    public virtual int Index
    {
        get => index;
        set => index = value;
    }

    /// <summary>Detaches the view; called when the view is recycled and when a game starts.</summary>
    public virtual void Reset() => OnBonusChange = null;

    public virtual void Hit() => OnStreak?.Invoke(Index);

    /// <summary>Whether this passage of the miss line is the one that reports the miss.</summary>
    public virtual bool ReachEndPath() => true;

    internal static void ResetStatics() => OnStreak = null;
}
