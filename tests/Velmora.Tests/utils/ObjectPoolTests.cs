/*
 * Tests ObjectPool, which keeps copies of a template for reuse, and the smaller SimpleObjectPool
 * for plain objects. CreatePool registers a template, Spawn hands out a waiting copy or makes a
 * new one, and Recycle puts it back under the pool's transform. A copy of a template that was
 * never registered is not tracked, and recycling it destroys it. The static calls and the
 * extension forms share the pool behind ObjectPool.instance, which is replaced when a new scene
 * loads.
 */
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Tests.Utils;

[Collection("Engine")]
public class ObjectPoolTests : IDisposable
{
    readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts activations, so a test can tell a copy that was never switched on (0) from one
    /// spawned once (1).
    /// </summary>
    sealed class Counter : Component
    {
        public int Enables { get; private set; }
        protected override void OnEnable() => Enables++;
    }

    static GameObject Template(string name = "Hint")
    {
        var t = new GameObject(name);
        t.AddComponent<Counter>();
        return t;
    }

    [Fact]
    public void Five_pooled_copies_serve_five_spawns_and_the_sixth_is_new()
    {
        GameObject t = Template();
        ObjectPool.CreatePool(t, 5);
        // The list is compared again after the spawns, so the test relies on it keeping its five
        // entries while the pool drains.
        List<GameObject> pooled = ObjectPool.GetPooled(t, null, false);
        Assert.All(pooled, c => Assert.False(c.activeSelf));
        Assert.All(pooled, c => Assert.Equal(0, c.GetComponent<Counter>()!.Enables));
        Assert.True(t.activeSelf);

        var spawned = new List<GameObject>();
        // The x coordinate records the spawn order, so spawned[2] must sit at (2, 1, 0).
        for (int i = 0; i < 6; i++) spawned.Add(ObjectPool.Spawn(t, new Vector3(i, 1, 0)));

        // The first five spawns are the pooled copies in pool order; only the sixth finds the pool
        // empty.
        Assert.Equal(pooled, spawned.Take(5));
        Assert.DoesNotContain(spawned[5], pooled);
        Assert.All(spawned, c => Assert.True(c.activeInHierarchy));
        Assert.Equal(new Vector3(2, 1, 0), spawned[2].transform.localPosition);
        Assert.Equal(6, ObjectPool.CountSpawned(t));
        foreach (GameObject c in spawned) ObjectPool.Recycle(c);
        // The sixth copy joins the other five, so the size given to CreatePool is a starting count
        // and not a limit.
        Assert.Equal(6, ObjectPool.CountPooled(t));
        Assert.Equal(0, ObjectPool.CountSpawned(t));
        Assert.All(spawned, c => Assert.Same(ObjectPool.instance.transform, c.transform.parent));
    }

    [Fact]
    public void Copies_are_reused_in_the_order_they_came_back()
    {
        GameObject t = Template();
        t.CreatePool();
        GameObject a = t.Spawn(), b = t.Spawn();
        b.Recycle();
        a.Recycle();
        // The copy returned first leaves first; last in, first out would give a here.
        Assert.Same(b, t.Spawn());
        Assert.Same(a, t.Spawn());
    }

    [Fact]
    public void A_second_create_pool_changes_nothing()
    {
        GameObject t = Template();
        ObjectPool.CreatePool(t, 3);
        ObjectPool.CreatePool(t, 10);
        // The second size is ignored: three copies, neither ten nor thirteen.
        Assert.Equal(3, ObjectPool.CountPooled(t));
        Assert.Equal(3, ObjectPool.CountAllPooled());
    }

    [Fact]
    public void A_pooled_copy_destroyed_elsewhere_is_skipped()
    {
        GameObject t = Template();
        ObjectPool.CreatePool(t, 2);
        List<GameObject> pooled = ObjectPool.GetPooled(t, null, false);
        // Destroys the first copy in line without telling the pool. Spawn must pass over the dead
        // entry and give the second copy, and the spawn after that has to make a new one.
        Velmora.Platform.Object.DestroyImmediate(pooled[0]);

        Assert.Same(pooled[1], ObjectPool.Spawn(t));
        GameObject fresh = ObjectPool.Spawn(t);
        Assert.True(Velmora.Platform.Object.IsAlive(fresh));
        Assert.True(ObjectPool.IsSpawned(fresh));
        Assert.Equal(0, ObjectPool.CountPooled(t));
    }

    [Fact]
    public void Recycling_an_object_the_pool_did_not_hand_out_destroys_it()
    {
        GameObject t = Template();
        // No CreatePool was called for this template, so Spawn still makes a copy but does not
        // track it.
        GameObject loose = ObjectPool.Spawn(t, new Vector3(1, 2, 0));
        Assert.False(ObjectPool.IsSpawned(loose));

        ObjectPool.Recycle(loose);
        // A null is accepted and changes nothing.
        ObjectPool.Recycle((GameObject?)null);
        // Lets a destruction that is put off until the end of the frame take place before the
        // check.
        host.Step();

        Assert.False(Velmora.Platform.Object.IsAlive(loose));
        Assert.Equal(0, ObjectPool.CountPooled(t));
    }

    [Fact]
    public void Recycle_all_of_one_template_leaves_the_others_spawned()
    {
        GameObject a = Template("A"), b = Template("B");
        a.CreatePool();
        b.CreatePool();
        a.Spawn(); a.Spawn();
        GameObject kept = b.Spawn();

        a.RecycleAll();

        // Both copies of a are back, while the copy of b is untouched until the RecycleAll without
        // a template.
        Assert.Equal(2, a.CountPooled());
        Assert.Equal([kept], b.GetSpawned());
        ObjectPool.RecycleAll();
        Assert.Equal(1, b.CountPooled());
    }

    [Fact]
    public void Destroy_all_empties_the_pool_but_keeps_it()
    {
        GameObject t = Template();
        ObjectPool.CreatePool(t, 2);
        t.Spawn();
        t.DestroyAll();
        host.Step();
        Assert.Equal(0, t.CountPooled());
        Assert.Equal(0, t.CountSpawned());
        // The template is still registered after DestroyAll, so a new copy is tracked, unlike one
        // from a template without a pool.
        Assert.True(ObjectPool.IsSpawned(t.Spawn()));
    }

    /// <summary>
    /// The suffix must follow the name directly: "Hint(Clone)" leads to "Hint", but "Hint (Clone)"
    /// has a space before the suffix and matches no template.
    /// </summary>
    [Theory]
    [InlineData("Hint(Clone)", true)]
    [InlineData("Hint", true)]
    [InlineData("Hint (Clone)", false)]
    [InlineData("Other", false)]
    public void A_template_is_found_by_the_name_of_its_copy(string name, bool found)
    {
        GameObject t = Template();
        t.CreatePool();
        GameObject? byName = ObjectPool.GetTemplateByName(name);
        GameObject? byObject = ObjectPool.GetTemplateByName(new GameObject(name));
        Assert.Equal(found ? t : null, byName);
        Assert.Equal(found ? t : null, byObject);
        // Each failed lookup warns once, and both the string and the object overload were tried.
        Assert.Equal(found ? 0 : 2, host.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_typed_forms_hand_out_the_copy_component()
    {
        Counter template = Template().GetComponent<Counter>()!;
        template.CreatePool(1);
        var parent = new GameObject("Parent");
        Counter c = template.Spawn(parent.transform, new Vector3(0, 3, 0));
        Assert.NotSame(template, c);
        Assert.Same(parent.transform, c.transform.parent);
        // Exactly one activation: neither being made for the pool nor being placed under the
        // parent adds another.
        Assert.Equal(1, c.Enables);
        Assert.Equal([c], template.GetSpawned());
        c.Recycle();
        Assert.Equal([c], template.GetPooled());
    }

    [Fact]
    public void Startup_pools_are_made_when_the_pool_is_created_and_only_once()
    {
        GameObject t = Template();
        var pool = new GameObject("Pool");
        // Inactive while the fields are set, so the pool wakes knowing its mode and its startup
        // list.
        pool.SetActive(false);
        ObjectPool p = pool.AddComponent<ObjectPool>();
        p.startupPools = [new ObjectPool.StartupPool { size = 2, template = t }];
        p.startupPoolMode = ObjectPool.StartupPoolMode.CallManually;
        pool.SetActive(true);
        Assert.Same(p, ObjectPool.instance);
        Assert.Equal(0, ObjectPool.CountPooled(t));

        ObjectPool.CreateStartupPools();
        ObjectPool.DestroyPooled(t);
        // The copies of the first call have been destroyed, so a second run would bring the count
        // back to 2; 0 shows that it did nothing.
        ObjectPool.CreateStartupPools();

        Assert.Equal(0, ObjectPool.CountPooled(t));
    }

    [Fact]
    public void A_new_scene_gets_a_new_pool()
    {
        SceneManager.Register("PoolSceneA", () => { });
        SceneManager.Register("PoolSceneB", () => { });
        host.LoadScene("PoolSceneA");
        ObjectPool first = ObjectPool.instance;
        // Reading instance in a scene without a pool creates one under this name.
        Assert.Equal("ObjectPool", first.name);
        host.LoadScene("PoolSceneB");
        Assert.NotSame(first, ObjectPool.instance);
    }

    [Fact]
    public void A_simple_pool_of_size_zero_makes_then_reuses()
    {
        var pool = new SimpleObjectPool<List<int>>(0);
        List<int> first = pool.SpawnObject();
        Assert.Equal(1, pool.spawnedCount);
        pool.Recycle(first);
        Assert.Equal((1, 0), (pool.pooledCount, pool.spawnedCount));
        Assert.Same(first, pool.SpawnObject());
        // The only waiting object is already out, so this makes a second one, and RecycleAll then
        // takes back both.
        pool.SpawnObject();
        pool.RecycleAll();
        Assert.Equal((2, 0), (pool.pooledCount, pool.spawnedCount));
    }
}
