namespace Velmora.Platform;

/// <summary>
/// Loads assets by path without extension ("Xml/ChordDefs", "Audio/Light/E1") from the providers in order;
/// the first that has the asset wins. Loaded assets are kept, so a data file is read once.
/// </summary>
public static class Resources
{
    static readonly List<IResourceProvider> providers = new();
    static readonly Dictionary<(string, Type), object> cache = new();
    static readonly object gate = new();

    public static IReadOnlyList<IResourceProvider> Providers { get { lock (gate) return providers.ToArray(); } }

    /// <summary>Adds a provider after the others: it is asked only for what they lack.</summary>
    public static void AddProvider(IResourceProvider provider) { lock (gate) { providers.Add(provider); cache.Clear(); } }

    /// <summary>Adds a provider at a place in the order (0 is asked first).</summary>
    public static void InsertProvider(int index, IResourceProvider provider) { lock (gate) { providers.Insert(index, provider); cache.Clear(); } }

    internal static void ClearProviders() { lock (gate) { providers.Clear(); cache.Clear(); } }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at the path (no extension) from the first provider that has it, cached; null with a logged error for an unsafe path.</summary>
    public static object? Load(string path, Type type)
    {
        if (!ResourcePath.Check(path)) return null;
        lock (gate)
        {
            if (cache.TryGetValue((path, type), out object? hit)) return hit;
        }
        IResourceProvider[] list = ProvidersSnapshot();
        for (int i = 0; i < list.Length; i++)
        {
            object? found;
            try { found = list[i].Load(path, type); }
            catch (Exception e)
            {
                Log.Error("Resource \"" + path + "\" could not be read: " + e.Message);
                continue;
            }
            if (found is null || !type.IsInstanceOfType(found)) continue;
            lock (gate) cache[(path, type)] = found;
            return found;
        }
        return null;
    }

    /// <summary>Every asset of that type directly inside the folder, by name.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        if (!ResourcePath.Check(folder)) return Array.Empty<T>();
        var paths = new List<string>();
        IResourceProvider[] list = ProvidersSnapshot();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].List(folder, typeof(T), paths); }
            catch (Exception e) { Log.Error("Resource folder \"" + folder + "\" could not be listed: " + e.Message); }
        }
        var unique = new SortedSet<string>(paths, StringComparer.Ordinal);
        var result = new List<T>(unique.Count);
        foreach (string p in unique)
        {
            T? asset = Load<T>(p);
            if (asset is not null) result.Add(asset);
        }
        return result.ToArray();
    }

    /// <summary>Loads on a worker thread; yield the request from a routine to wait for it.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest();
        if (!ResourcePath.Check(path)) { request.Complete(null); return request; }
        Task.Run(() =>
        {
            object? asset = null;
            try { asset = Load(path, typeof(T)); }
            catch (Exception e) { Log.Error("Resource \"" + path + "\" could not be read: " + e.Message); }
            request.Complete(asset);
        });
        return request;
    }

    /// <summary>Forgets one loaded asset, under whatever path it was loaded; the next load reads it again.</summary>
    public static void UnloadAsset(object? asset)
    {
        if (asset is null) return;
        lock (gate)
        {
            List<(string, Type)>? keys = null;
            foreach (KeyValuePair<(string, Type), object> entry in cache)
                if (ReferenceEquals(entry.Value, asset)) (keys ??= new()).Add(entry.Key);
            if (keys is not null) foreach ((string, Type) key in keys) cache.Remove(key);
        }
    }

    /// <summary>Drops loaded assets that nobody holds; they are read again on the next load.</summary>
    public static void UnloadUnusedAssets() { lock (gate) cache.Clear(); }

    static IResourceProvider[] ProvidersSnapshot() { lock (gate) return providers.ToArray(); }
}

/// <summary>A background load; <see cref="asset"/> is set once <see cref="isDone"/>.</summary>
public sealed class ResourceRequest : CustomYieldInstruction
{
    volatile bool done;
    object? result;

    public bool isDone => done;
    public object? asset => result;
    public override bool keepWaiting => !done;

    internal void Complete(object? a) { result = a; done = true; }
}
