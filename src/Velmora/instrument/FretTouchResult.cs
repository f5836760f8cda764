namespace Velmora.Guitar;

/// <summary>Which string and fret a touch, a chord or a note names; made once and reused by its caller.</summary>
public class FretTouchResult
{
    public FretTouchResult() { }

    public FretTouchResult(int stringIndex, int fretIndex)
    {
        StringIndex = stringIndex;
        FretIndex = fretIndex;
    }

    /// <summary>0 is the top string on the screen (the highest).</summary>
    public int StringIndex { get; set; }

    /// <summary>0 is the open string, 1 to 24 a fret.</summary>
    public int FretIndex { get; set; }

    public override string ToString() => "stringIndex: " + StringIndex + ", fretIndex: " + FretIndex;
}
