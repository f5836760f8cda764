/*
 * Checks that AdsManager answers its callbacks from the frame loop and not inside the call that
 * hands them over. Each test counts the answers while stepping frames by hand.
 */
using Velmora.Guitar;

namespace Velmora.Tests.App;

[Collection("Engine")]
public sealed class AdsManagerTests
{
    [Fact]
    public void Every_waiting_call_is_answered_exactly_once_on_the_next_frame()
    {
        using var host = new TestHost();
        int started = 0, closed = 0;
        AdsManager.Init(() => started++);
        AdsManager.TryShowInterstitial(() => closed++);
        Assert.Equal((0, 0), (started, closed));

        host.Step();
        Assert.Equal((1, 1), (started, closed));
        // Further frames would raise the counts if an answered callback stayed in the queue.
        host.Step(3);
        Assert.Equal((1, 1), (started, closed));
        Assert.False(AdsManager.BannerVisible);
    }

    [Fact]
    public void A_call_made_while_answering_waits_for_the_frame_after()
    {
        using var host = new TestHost();
        int closed = 0;
        AdsManager.Init(() => AdsManager.TryShowInterstitial(() => closed++));
        host.Step();
        // The first callback ran in this frame and queued the second, which must wait.
        Assert.Equal(0, closed);
        host.Step();
        Assert.Equal(1, closed);
    }
}
