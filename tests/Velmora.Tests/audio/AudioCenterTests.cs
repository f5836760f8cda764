/*
 * Checks that AudioCenter hands out NO_SOUND and takes play and unload calls with that id, logging
 * a single warning for all of them.
 */
using Velmora.Platform;

namespace Velmora.Tests.Audio;

[Collection("Engine")]
public class AudioCenterTests
{
    [Fact]
    public void The_desktop_bridge_plays_nothing_and_says_so_once()
    {
        using var host = new TestHost();
        // Without the reset, a warning already given in an earlier test could be missing from this
        // host's log.
        AudioCenter.Reset();

        int id = AudioCenter.Instance.LoadSound("Click");
        AudioCenter.Instance.PlaySound(id);
        AudioCenter.Instance.PlaySound(id, 0.5f);
        AudioCenter.Instance.PlaySound(id, 1f, 1f, 1, 0, 1f);
        AudioCenter.Instance.UnloadSound(id);

        Assert.Equal(AudioCenter.NO_SOUND, id);
        Assert.Same(AudioCenter.Instance, AudioCenter.Instance);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == AudioCenter.NOT_AVAILABLE);
    }
}
