/*
 * Represents one scene object as a list of components with its Transform first, plus an active
 * flag of its own. Whether it really is active depends on the flags up the parent chain, and a
 * change of that result, not of the flag alone, is handed to Lifecycle, which runs the hooks.
 * Adding a component to an active object wakes it before the call returns. The lookups walk this
 * component list and the transform tree and skip destroyed components.
 */
namespace Velmora.Platform;

/// <summary>A node of the scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal bool keepAcrossLoads;
    /// <summary>
    /// A template is never active in the hierarchy nor registered as a root, so its components get
    /// no hooks.
    /// </summary>
    internal bool isTemplate;
    bool selfActive = true;

    public Transform transform { get; }
    public string tag = "Untagged";
    public int layer;

    /// <summary>The scene this object belongs to (null for templates).</summary>
    public Scene? scene { get; internal set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] componentTypes)
    {
        this.name = name;
        // Objects made while a template is being built become part of it, without the caller
        // saying so.
        isTemplate = Templates.IsBuilding;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        // Comes before the components are added, so that their Awake finds the object already
        // among the roots.
        if (!isTemplate) Engine.Current.RegisterRoot(this);
        foreach (Type t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// Here the caller decides about being a template, whatever Templates.IsBuilding says.
    /// </summary>
    internal GameObject(string name, bool asTemplate)
    {
        this.name = name;
        isTemplate = asTemplate;
        transform = new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        if (!isTemplate) Engine.Current.RegisterRoot(this);
    }

    public GameObject gameObject => this;

    public bool activeSelf => selfActive;

    public bool activeInHierarchy
    {
        get
        {
            // Active means that this object and every ancestor have their own flag set. One
            // inactive grandparent is enough for false.
            if (destroyed || isTemplate) return false;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.gameObject.selfActive) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Compared before and after because the flag may change nothing: under an inactive parent
        // it is only stored, and no hooks run until the parent is activated.
        bool before = activeInHierarchy;
        selfActive = value;
        bool after = activeInHierarchy;
        if (before != after) Lifecycle.PropagateActive(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        return AddComponent(c);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A GameObject has exactly one Transform.");
        c.AttachTo(this);
        components.Add(c);
        // Attached and listed by now, so Awake can use gameObject and find its siblings. On an
        // inactive object the hooks wait until it is activated.
        if (activeInHierarchy) Lifecycle.Activate(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which GetComponentsInChildren relies on to gather a
    /// whole tree.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates never count as active, so they are let through here; otherwise nothing could
        // be found in them.
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Looks at the own flag only, so inactive ancestors above the starting object do not
        // matter. Each inactive child cuts off its subtree.
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this object itself, so the nearest match wins. Inactive objects are searched
        // too.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Finds an active object by name, or by a path "A/B/C" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.FindGameObject(nameOrPath);

    /// <summary>
    /// Sets the flag without running hooks; the caller answers for their state.
    /// </summary>
    internal void SetActiveSelfRaw(bool v) => selfActive = v;
}
