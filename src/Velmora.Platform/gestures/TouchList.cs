namespace Velmora.Platform;

/// <summary>A read-only view of a gesture's touches; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct TouchList
{
    readonly List<TouchPoint>? list;

    internal TouchList(List<TouchPoint> list) { this.list = list; }

    public int Count => list?.Count ?? 0;
    public TouchPoint this[int index] => list![index];
    public List<TouchPoint>.Enumerator GetEnumerator() => (list ?? Empty).GetEnumerator();

    static readonly List<TouchPoint> Empty = new(0);
}
