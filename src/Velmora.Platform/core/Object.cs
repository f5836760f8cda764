namespace Velmora.Platform;

/// <summary>Base of everything that lives in a scene: named, destroyable, copyable.</summary>
public abstract class Object
{
    internal bool destroyed;

    public virtual string name { get; set; } = "";

    /// <summary>False once destroyed (the destroy itself lands at the end of the frame).</summary>
    public static bool IsAlive(Object? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for tests, editors and teardown only.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.keepAcrossLoads = true;
    }

    public static GameObject Instantiate(GameObject original) => ObjectCloner.Clone(original, null, null);
    public static GameObject Instantiate(GameObject original, Transform? parent) => ObjectCloner.Clone(original, parent, null);
    public static GameObject Instantiate(GameObject original, Vector3 position, Transform? parent = null) => ObjectCloner.Clone(original, parent, position);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject copy = ObjectCloner.Clone(original.gameObject, parent, null);
        return copy.GetComponent<T>()!;
    }

    /// <summary>The first live, active component of that type in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => name;
}
