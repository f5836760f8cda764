namespace Velmora.Platform;

/// <summary>Scenes registered by name with a builder; a load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    static readonly List<string> order = new();

    /// <summary>Raised after a scene was built, with the new scene.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Makes the scene <paramref name="name"/> loadable; its builder creates the scene's objects.</summary>
    public static void Register(string name, Action builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    public static IReadOnlyList<string> RegisteredScenes => order;

    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    /// <summary>Asks for the scene to replace the current one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered.");
            return;
        }
        Engine.Current.RequestSceneLoad(name);
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= order.Count)
        {
            Log.Error("Scene with build index " + buildIndex + " couldn't be loaded because it has not been registered.");
            return;
        }
        LoadScene(order[buildIndex]);
    }

    internal static bool TryGetBuilder(string name, out Action builder, out int index)
    {
        index = order.IndexOf(name);
        return builders.TryGetValue(name, out builder!);
    }

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s);

    internal static void ResetEvents() => sceneLoaded = null;

    /// <summary>Forgets every registration (tests start from a clean registry).</summary>
    internal static void ClearRegistrations()
    {
        builders.Clear();
        order.Clear();
        sceneLoaded = null;
    }
}
