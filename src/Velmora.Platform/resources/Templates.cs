namespace Velmora.Platform;

/// <summary>
/// Named factories that build an object tree in code. The first load builds the template once, outside
/// every scene; <see cref="Object.Instantiate(GameObject)"/> makes live copies of it.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> built = new(StringComparer.Ordinal);
    [ThreadStatic] static int building;

    /// <summary>True while a factory runs: objects created now are template objects, not scene objects.</summary>
    internal static bool IsBuilding => building > 0;

    /// <summary>Makes <paramref name="path"/> load as a template built by <paramref name="factory"/> on first use.</summary>
    public static void Register(string path, Func<GameObject> factory)
    {
        lock (factories) { factories[path] = factory; built.Remove(path); }
    }

    public static bool IsRegistered(string path) { lock (factories) return factories.ContainsKey(path); }

    public static IReadOnlyList<string> RegisteredPaths { get { lock (factories) return factories.Keys.ToArray(); } }

    /// <summary>The template at that path, built on first use; null when none is registered.</summary>
    public static GameObject? Get(string path)
    {
        Func<GameObject>? factory;
        lock (factories)
        {
            if (built.TryGetValue(path, out GameObject? done)) return done;
            if (!factories.TryGetValue(path, out factory)) return null;
        }
        GameObject go;
        building++;
        try { go = factory(); }
        finally { building--; }
        go.isTemplate = true;
        lock (factories) built[path] = go;
        return go;
    }

    /// <summary>Builds an object tree as a template (outside every scene) with the given factory.</summary>
    public static GameObject Build(Func<GameObject> factory)
    {
        building++;
        try { GameObject go = factory(); go.isTemplate = true; return go; }
        finally { building--; }
    }

    /// <summary>Forgets built templates so the next load builds them again (a new engine).</summary>
    internal static void ClearBuilt() { lock (factories) built.Clear(); }

    internal static void ClearRegistrations() { lock (factories) { factories.Clear(); built.Clear(); } }
}

/// <summary>Serves registered templates as GameObject resources.</summary>
internal sealed class TemplateResourceProvider : IResourceProvider
{
    public object? Load(string path, Type type) =>
        type == typeof(GameObject) || type == typeof(object) ? Templates.Get(path) : null;

    public void List(string folder, Type type, List<string> paths)
    {
        if (type != typeof(GameObject)) return;
        string prefix = folder + "/";
        foreach (string p in Templates.RegisteredPaths)
            if (p.StartsWith(prefix, StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0) paths.Add(p);
    }
}
