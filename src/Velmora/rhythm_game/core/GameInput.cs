namespace Velmora.GuitarGame.Game;

/// <summary>A press or a release on a lane at a song time: all the judgement ever learns of the player.</summary>
public readonly struct GameInput
{
    /// <summary>Song time of the event, seconds.</summary>
    public readonly double time;
    public readonly int lane;
    public readonly bool down;

    public GameInput(double time, int lane, bool down)
    {
        this.time = time;
        this.lane = lane;
        this.down = down;
    }

    public override string ToString() => (down ? "down " : "up ") + lane + " @" + time.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
}
