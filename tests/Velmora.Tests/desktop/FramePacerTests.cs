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
}
