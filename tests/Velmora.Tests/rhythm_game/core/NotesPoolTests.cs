/*
 * Drives a NotesPool through its whole cycle: filling on wake, spawning, recycling and running
 * dry. Pool builds a pool with one element, so index 0 is the only valid kind in these tests. The
 * host is created per test and disposed after it.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.Tests.RhythmGame.Core;

[Collection("Engine")]
public sealed class NotesPoolTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    static NotesPool Pool(int singles, bool canGrow)
    {
        var template = Templates.Build(() => new GameObject("NoteSingle"));
        var go = new GameObject("NotesPool");
        // The object stays inactive while its fields are set, so waking at SetActive(true) finds
        // the template, size and growth rule in place.
        go.SetActive(false);
        NotesPool pool = go.AddComponent<NotesPool>();
        pool.pooledObjects = [new NotePoolElement { template = template, initPoolSize = singles }];
        pool.canGrow = canGrow;
        go.SetActive(true);
        return pool;
    }

    [Fact]
    public void Views_are_made_when_the_pool_wakes_and_reused_after_recycling()
    {
        NotesPool pool = Pool(3, canGrow: true);
        Assert.Equal(3, pool.FreeCount(0));
        Assert.Equal(3, pool.transform.childCount);

        GameObject a = pool.SpawnObject(0)!;
        Assert.True(a.activeSelf);
        pool.Recycle(a, 0);
        Assert.False(a.activeSelf);
        Assert.Same(a, pool.SpawnObject(0));
        Assert.Equal(3, pool.transform.childCount);
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void An_empty_pool_grows_only_when_allowed(bool canGrow, int spawned)
    {
        NotesPool pool = Pool(3, canGrow);
        int got = 0;
        // Nothing is recycled between spawns, so the fourth request meets an empty pool of three.
        for (int i = 0; i < 4; i++) if (pool.SpawnObject(0) is not null) got++;

        Assert.Equal(spawned, got);
        pool.RecycleAll();
        Assert.Equal(0, pool.UsedCount(0));
        Assert.Null(pool.SpawnObject(5));
    }
}
