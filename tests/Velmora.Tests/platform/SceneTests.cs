/*
 * Checks when scene loads and object destruction take effect, using a host whose Step runs one
 * frame. A load or a Destroy is only noted when called, so each test looks at the state straight
 * after the call and again after Step. Probe adds its callbacks to one static list, and a test
 * that compares that list clears it first.
 */
using Velmora.Platform;

namespace Velmora.Tests.Platform;

[Collection("Engine")]
public sealed class SceneTests
{
    sealed class Probe : Component
    {
        public static readonly List<string> Calls = new();
        protected override void OnDisable() => Calls.Add(name + " OnDisable");
        protected override void OnDestroy() => Calls.Add(name + " OnDestroy");
    }

    [Fact]
    public void A_load_lands_at_the_end_of_the_frame_and_keeps_objects_marked_to_stay()
    {
        using var host = new TestHost();
        SceneManager.Register("First", () => new GameObject("A").AddComponent<Probe>());
        SceneManager.Register("Second", () => new GameObject("B"));
        host.LoadScene("First");
        var keeper = new GameObject("Keeper");
        Velmora.Platform.Object.DontDestroyOnLoad(keeper);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name + ":" + (GameObject.Find("B") is not null));

        // Cleared after "First" has loaded, so the list holds only what the switch to "Second"
        // causes.
        Probe.Calls.Clear();
        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("A"));
        host.Step();
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("A"));
        Assert.NotNull(GameObject.Find("B"));
        Assert.True(Velmora.Platform.Object.IsAlive(keeper));
        Assert.Equal(["A OnDisable", "A OnDestroy"], Probe.Calls);
        // The handler looks for B at the moment it is called, so "True" proves that the new
        // scene's objects exist before sceneLoaded is raised.
        Assert.Equal(["Second:True"], loaded);
    }

    [Fact]
    public void An_unregistered_scene_is_refused_and_logged()
    {
        using var host = new TestHost();
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.True(host.Log.Contains(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded because it has not been registered."));
    }

    [Fact]
    public void Destroy_lands_at_the_end_of_the_frame_and_a_delayed_one_after_its_game_time()
    {
        using var host = new TestHost();
        Probe.Calls.Clear();
        var now = new GameObject("Now");
        now.AddComponent<Probe>();
        var child = new GameObject("Child");
        child.AddComponent<Probe>();
        child.transform.SetParent(now.transform);
        var later = new GameObject("Later");
        later.AddComponent<Probe>();

        Velmora.Platform.Object.Destroy(now);
        Velmora.Platform.Object.Destroy(later, 0.5f);
        Assert.NotNull(GameObject.Find("Now"));
        host.Step();
        Assert.Null(GameObject.Find("Now"));
        Assert.False(Velmora.Platform.Object.IsAlive(child));
        // Only the parent was passed to Destroy, yet the child goes first, and each object gets
        // both callbacks before the next one starts.
        Assert.Equal(["Child OnDisable", "Child OnDestroy", "Now OnDisable", "Now OnDestroy"], Probe.Calls);
        Assert.True(Velmora.Platform.Object.IsAlive(later));
        // The single Step above left "Later" alive because its half second of game time had not
        // yet passed.
        host.StepSeconds(0.5f);
        Assert.False(Velmora.Platform.Object.IsAlive(later));
    }
}
