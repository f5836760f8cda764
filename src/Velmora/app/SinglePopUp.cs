namespace Velmora.Guitar;

/// <summary>A pop-up of which at most one is open at a time: asking again while it is open gives the open one.</summary>
public abstract class SinglePopUp<T> : PopUp where T : SinglePopUp<T>
{
    static T? current;

    /// <summary>The open pop-up of this kind, if any; one that is closing no longer counts.</summary>
    public static T? Current => IsAlive(current) && !current!.closing ? current : null;

    bool closing;

    protected override void Awake()
    {
        base.Awake();
        current = (T)this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (current == this) current = null;
    }

    /// <summary>The open one, or a new copy of <paramref name="template"/>.</summary>
    protected static T? ShowOnce(string template) => Current ?? Open<T>(template);

    public override void Close()
    {
        closing = true;
        base.Close();
    }
}
