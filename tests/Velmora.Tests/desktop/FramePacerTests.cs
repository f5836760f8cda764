using Velmora.Desktop;

namespace Velmora.Tests.Desktop;

public class FramePacerTests
{
    const double Period = 1.0 / 60;

    [Theory]
    [InlineData(0.0, Period)]                            // on time: the grid goes on
    [InlineData(0.0011, Period)]                         // a wait that overslept keeps the grid
    [InlineData(-0.008, Period - 0.008)]                 // run early for a press: a whole period after it
    [InlineData(0.010, 0.010 + Period - FramePacer.SLACK)] // late: a new grid, no catching up
    public void The_next_frame_is_due_a_period_after_the_grid_or_after_an_early_or_late_frame(double startAfterDue, double nextAfterDue)
    {
        var pacer = new FramePacer(Period);
        pacer.FrameStarted(5.0);
        double due = pacer.Due;
        pacer.FrameStarted(due + startAfterDue);
        Assert.Equal(due + nextAfterDue, pacer.Due, 9);
    }

    [Theory]
    [InlineData(2.0, 0, 0.0, true)]      // a fast card without vsync
    [InlineData(12.3, 20, 45.0, true)]   // a software renderer: slow start-up frames and hitches do not hide it
    [InlineData(14.5, 0, 0.0, true)]     // most of a period's work, still not held
    [InlineData(16.6, 0, 0.0, false)]    // vsync
    [InlineData(16.7, 25, 33.4, false)]  // vsync missing every other frame
    public void A_stretch_needs_pacing_when_its_middle_frame_came_faster_than_the_display(double typicalMs, int slowFrames, double slowMs, bool needs)
    {
        var intervals = new double[60];
        for (int i = 0; i < intervals.Length; i++) intervals[i] = (i < slowFrames ? slowMs : typicalMs) / 1000;
        Assert.Equal(needs, FramePacer.NeedsPacing(intervals, Period));
    }
}
