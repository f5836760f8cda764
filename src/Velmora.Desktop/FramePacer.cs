namespace Velmora.Desktop;

/// <summary>
/// When the next frame is due where the display does not hold frames to its rate. Frames keep a steady grid
/// of one period, the few tenths of a millisecond that a wait oversleeps included; a frame run early for a
/// press, or one that came late, starts a new grid, so the frame after it still waits a whole period.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How late a frame may start and still keep the grid.</summary>
    public const double SLACK = 0.002;

    readonly double period;

    public FramePacer(double period) => this.period = period;

    /// <summary>The time the next frame is due, seconds of the clock given to <see cref="FrameStarted"/>.</summary>
    public double Due { get; private set; } = double.NegativeInfinity;

    public void FrameStarted(double time) => Due = time + period - Math.Clamp(time - Due, 0, SLACK);

    /// <summary>
    /// True when frames came faster than the display's rate, so nothing holds them to it. Judged by the middle
    /// of the stretch's <paramref name="intervals"/> (sorted in place): start-up frames and hitches do not hide
    /// a loop that spins, and a frame that costs most of a period already shows as one.
    /// </summary>
    public static bool NeedsPacing(double[] intervals, double period)
    {
        Array.Sort(intervals);
        return intervals[intervals.Length / 2] < 0.9 * period;
    }
}
