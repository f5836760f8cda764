/*
 * Moves copies of templates between two records held by the scene's pool: a list of inactive
 * copies for each template, and a map from each copy in use to its template. Spawn takes a copy
 * out of the list and enters it in the map; Recycle does the reverse. The static methods reach
 * this state through the instance property, which makes a pool when there is none. CreatePool
 * should come before Spawn, because a template without a pool gets plain copies that are not
 * tracked and that Recycle destroys. The counting, listing and destroying methods work on the same
 * two records.
 */
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>
/// Keeps ready, inactive copies of templates so that objects which come and go during play are reused
/// instead of created and destroyed. Templates are told apart by identity, not by name. Each scene has its
/// own pool; <see cref="instance"/> finds or makes it.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>
    /// Chooses whether the startup pools are made in Awake, in Start, or only when other code calls
    /// CreateStartupPools.
    /// </summary>
    public enum StartupPoolMode { WhenCreated = 0, WhenStarted = 1, CallManually = 2 }

    [Serializable]
    public class StartupPool
    {
        public int size;
        public GameObject? template;
    }

    static ObjectPool? _instance;
    /// <summary>
    /// Scratch list for the RecycleAll methods, emptied after each use. Recycling removes entries
    /// from spawnedObjects, which must not change while it is being enumerated.
    /// </summary>
    static readonly List<GameObject> tempList = new();

    /// <summary>
    /// Keyed by template. Copies join at the end of the list and leave from the front, so the one
    /// that has waited longest is reused first.
    /// </summary>
    readonly Dictionary<GameObject, List<GameObject>> pooledObjects = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps each copy in use to its template, which is how Recycle finds the right list from the
    /// object alone.
    /// </summary>
    readonly Dictionary<GameObject, GameObject> spawnedObjects = new(ReferenceEqualityComparer.Instance);

    public StartupPoolMode startupPoolMode;
    public StartupPool[]? startupPools;
    bool startupPoolsCreated;

    protected override void Awake()
    {
        // Set before the startup pools are made, since CreateStartupPools looks the pool up
        // through instance.
        _instance = this;
        if (startupPoolMode == StartupPoolMode.WhenCreated) CreateStartupPools();
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.WhenStarted) CreateStartupPools();
    }

    protected override void OnDestroy()
    {
        // Only the current pool clears the field; an older pool destroyed after a new one has
        // woken must not unset the new one.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The scene's pool: the current one, else the first in the scene, else a new "ObjectPool" object.</summary>
    public static ObjectPool instance
    {
        get
        {
            // The static field can still refer to a pool that was destroyed, so being non-null is
            // not enough.
            if (_instance is not null && IsAlive(_instance)) return _instance;
            _instance = FindObjectOfType<ObjectPool>();
            if (_instance is null)
            {
                var go = new GameObject("ObjectPool");
                _instance = go.AddComponent<ObjectPool>();
            }
            return _instance;
        }
    }

    public static void CreateStartupPools()
    {
        ObjectPool pool = instance;
        if (pool.startupPoolsCreated) return;
        // Set before the work, so the startup pools are made at most once per pool object,
        // whichever of Awake, Start or a manual call comes first.
        pool.startupPoolsCreated = true;
        StartupPool[]? pools = pool.startupPools;
        if (pools is null) return;
        for (int i = 0; i < pools.Length; i++)
            if (pools[i] is not null) CreatePool(pools[i].template, pools[i].size);
    }

    /// <summary>Gives the template a pool once, with that many copies made ahead; later calls do nothing.</summary>
    public static void CreatePool(GameObject? template, int initialPoolSize)
    {
        if (template is null) return;
        ObjectPool pool = instance;
        if (pool.pooledObjects.ContainsKey(template)) return;
        var list = new List<GameObject>(Math.Max(0, initialPoolSize));
        // Registered even when the size is zero or negative: the template then starts with an
        // empty list, and its spawned copies are tracked and can be reused.
        pool.pooledObjects.Add(template, list);
        if (initialPoolSize <= 0) return;
        // Copies are born inactive so none of their start-up code runs before they are spawned.
        bool active = template.activeSelf;
        template.SetActive(false);
        Transform parent = pool.transform;
        while (list.Count < initialPoolSize)
        {
            GameObject copy = Instantiate(template);
            copy.transform.SetParent(parent, true);
            list.Add(copy);
        }
        // Puts back the template's own state, so a template that was active in the scene stays
        // active.
        template.SetActive(active);
    }

    public static void CreatePool<T>(T? template, int initialPoolSize) where T : Component => CreatePool(template?.gameObject, initialPoolSize);

    /// <summary>A copy of the template under the parent at the local position and rotation (Euler degrees).</summary>
    public static GameObject Spawn(GameObject template, Transform? parent, Vector3 position, Vector3 rotation)
    {
        ObjectPool pool = instance;
        GameObject? obj;
        if (pool.pooledObjects.TryGetValue(template, out List<GameObject>? list))
        {
            obj = null;
            while (list.Count > 0)
            {
                // Taken out before the check, so a destroyed copy leaves the list for good and the
                // loop ends once the list is empty.
                GameObject candidate = list[0];
                list.RemoveAt(0);
                // Copies destroyed behind the pool's back (with their scene, say) are dropped.
                if (IsAlive(candidate))
                {
                    obj = candidate;
                    break;
                }
            }
            if (obj is not null)
            {
                // Placed while still inactive, so code that runs on activation already sees the
                // final parent and position.
                Place(obj, parent, position, rotation);
                obj.SetActive(true);
            }
            else
            {
                // The list held no usable copy, so a new one is made. It is tracked like the
                // others and joins the list when recycled, so a pool of 5 with 8 copies in use at
                // once later holds 8.
                obj = Instantiate(template, parent);
                Place(obj, parent, position, rotation);
            }
            pool.spawnedObjects[obj] = template;
            return obj;
        }
        // The template has no pool: this copy is not entered in spawnedObjects, so Recycle will
        // destroy it instead of keeping it.
        obj = Instantiate(template, parent);
        Place(obj, parent, position, rotation);
        return obj;
    }

    public static GameObject Spawn(GameObject template, Transform? parent, Vector3 position) => Spawn(template, parent, position, Vector3.zero);
    public static GameObject Spawn(GameObject template, Vector3 position, Vector3 rotation) => Spawn(template, null, position, rotation);
    public static GameObject Spawn(GameObject template, Transform? parent) => Spawn(template, parent, Vector3.zero, Vector3.zero);
    public static GameObject Spawn(GameObject template, Vector3 position) => Spawn(template, null, position, Vector3.zero);
    public static GameObject Spawn(GameObject template) => Spawn(template, null, Vector3.zero, Vector3.zero);

    /// <summary>
    /// The object spawned is a copy of the one carrying the template component, so GetComponent is
    /// expected to find the same type on it. If the object carries several components of type T,
    /// the result need not be the counterpart of the given one.
    /// </summary>
    public static T Spawn<T>(T template, Transform? parent, Vector3 position, Vector3 rotation) where T : Component =>
        Spawn(template.gameObject, parent, position, rotation).GetComponent<T>()!;
    public static T Spawn<T>(T template, Transform? parent, Vector3 position) where T : Component => Spawn(template, parent, position, Vector3.zero);
    public static T Spawn<T>(T template, Vector3 position, Vector3 rotation) where T : Component => Spawn(template, null, position, rotation);
    public static T Spawn<T>(T template, Transform? parent) where T : Component => Spawn(template, parent, Vector3.zero, Vector3.zero);
    public static T Spawn<T>(T template, Vector3 position) where T : Component => Spawn(template, null, position, Vector3.zero);
    public static T Spawn<T>(T template) where T : Component => Spawn(template, null, Vector3.zero, Vector3.zero);

    /// <summary>Back into its pool; an object the pool did not hand out is destroyed instead.</summary>
    public static void Recycle(GameObject? obj)
    {
        if (obj is null) return;
        ObjectPool pool = instance;
        // Call this once per spawn. The first call removes the object from the map, so a second
        // one would take the other branch and destroy a copy that is waiting in the pool.
        if (pool.spawnedObjects.TryGetValue(obj, out GameObject? template)) Recycle(obj, template);
        else Destroy(obj);
    }

    public static void Recycle<T>(T? obj) where T : Component
    {
        if (obj is not null) Recycle(obj.gameObject);
    }

    /// <summary>
    /// Trusts the caller on both arguments: the object must be a copy of this template and must not
    /// be in the list already, or it would be handed out twice. A template without a pool gets one
    /// here.
    /// </summary>
    public static void Recycle(GameObject obj, GameObject template)
    {
        ObjectPool pool = instance;
        if (!pool.pooledObjects.TryGetValue(template, out List<GameObject>? list))
        {
            list = new List<GameObject>();
            pool.pooledObjects.Add(template, list);
        }
        list.Add(obj);
        pool.spawnedObjects.Remove(obj);
        obj.transform.SetParent(pool.transform, false);
        obj.SetActive(false);
    }

    public static void RecycleAll(GameObject template)
    {
        ObjectPool pool = instance;
        // The matching copies are collected first and recycled afterwards, because Recycle changes
        // the map being walked.
        foreach (KeyValuePair<GameObject, GameObject> item in pool.spawnedObjects)
            if (ReferenceEquals(item.Value, template)) tempList.Add(item.Key);
        for (int i = 0; i < tempList.Count; i++) Recycle(tempList[i]);
        tempList.Clear();
    }

    public static void RecycleAll<T>(T template) where T : Component => RecycleAll(template.gameObject);

    public static void RecycleAll()
    {
        ObjectPool pool = instance;
        tempList.AddRange(pool.spawnedObjects.Keys);
        for (int i = 0; i < tempList.Count; i++) Recycle(tempList[i]);
        tempList.Clear();
    }

    public static bool IsSpawned(GameObject obj) => instance.spawnedObjects.ContainsKey(obj);

    /// <summary>
    /// Asking about a template without a pool gives 0 and does not create one.
    /// </summary>
    public static int CountPooled(GameObject template) =>
        instance.pooledObjects.TryGetValue(template, out List<GameObject>? list) ? list.Count : 0;

    public static int CountPooled<T>(T template) where T : Component => CountPooled(template.gameObject);

    /// <summary>
    /// Walks the copies in use of all templates, so the cost grows with everything spawned, not
    /// just with this template's share.
    /// </summary>
    public static int CountSpawned(GameObject template)
    {
        int count = 0;
        foreach (GameObject t in instance.spawnedObjects.Values)
            if (ReferenceEquals(t, template)) count++;
        return count;
    }

    public static int CountSpawned<T>(T template) where T : Component => CountSpawned(template.gameObject);

    public static int CountAllPooled()
    {
        int count = 0;
        foreach (List<GameObject> list in instance.pooledObjects.Values) count += list.Count;
        return count;
    }

    /// <summary>
    /// Fills the caller's list, or a new one for null, with references; changing that list does not
    /// change the pool. With 3 pooled copies and 2 entries already in the list, appending gives 5
    /// and not appending gives 3.
    /// </summary>
    public static List<GameObject> GetPooled(GameObject template, List<GameObject>? list, bool appendList)
    {
        list ??= new List<GameObject>();
        if (!appendList) list.Clear();
        if (instance.pooledObjects.TryGetValue(template, out List<GameObject>? pooled)) list.AddRange(pooled);
        return list;
    }

    public static List<T> GetPooled<T>(T template, List<T>? list, bool appendList) where T : Component
    {
        list ??= new List<T>();
        if (!appendList) list.Clear();
        if (instance.pooledObjects.TryGetValue(template.gameObject, out List<GameObject>? pooled))
            for (int i = 0; i < pooled.Count; i++)
            {
                // Copies without the component are left out, so the result can be shorter than
                // CountPooled.
                T? c = pooled[i].GetComponent<T>();
                if (c is not null) list.Add(c);
            }
        return list;
    }

    public static List<GameObject> GetSpawned(GameObject template, List<GameObject>? list, bool appendList)
    {
        list ??= new List<GameObject>();
        if (!appendList) list.Clear();
        foreach (KeyValuePair<GameObject, GameObject> item in instance.spawnedObjects)
            if (ReferenceEquals(item.Value, template)) list.Add(item.Key);
        return list;
    }

    /// <summary>
    /// Reads the map of copies in use and leaves it unchanged; as in GetPooled, copies lacking the
    /// component are skipped.
    /// </summary>
    public static List<T> GetSpawned<T>(T template, List<T>? list, bool appendList) where T : Component
    {
        list ??= new List<T>();
        if (!appendList) list.Clear();
        foreach (KeyValuePair<GameObject, GameObject> item in instance.spawnedObjects)
        {
            if (!ReferenceEquals(item.Value, template.gameObject)) continue;
            T? c = item.Key.GetComponent<T>();
            if (c is not null) list.Add(c);
        }
        return list;
    }

    /// <summary>Destroys the template's inactive copies; the template keeps its empty pool.</summary>
    public static void DestroyPooled(GameObject template)
    {
        if (!instance.pooledObjects.TryGetValue(template, out List<GameObject>? list)) return;
        // Copies in use are not in this list, so they stay alive and can still be recycled into it
        // later.
        for (int i = 0; i < list.Count; i++) Destroy(list[i]);
        list.Clear();
    }

    public static void DestroyPooled<T>(T template) where T : Component => DestroyPooled(template.gameObject);

    public static void DestroyAll(GameObject template)
    {
        // Recycling comes first so that the copies in use are in the list when DestroyPooled
        // empties it; in the other order they would survive as pooled copies.
        RecycleAll(template);
        DestroyPooled(template);
    }

    public static void DestroyAll<T>(T template) where T : Component => DestroyAll(template.gameObject);

    /// <summary>The pooled template named like the object, a trailing "(Clone)" cut off; null (logged) when none.</summary>
    public static GameObject? GetTemplateByName(GameObject obj)
    {
        GameObject? found = FindTemplate(StripClone(obj.name));
        if (found is null) Log.Warning("No pooled template found with the name of the object: " + obj.name);
        return found;
    }

    public static GameObject? GetTemplateByName(string name)
    {
        GameObject? found = FindTemplate(StripClone(name));
        if (found is null) Log.Warning("No pooled template named: " + name);
        return found;
    }

    /// <summary>
    /// Cuts the 7 characters of one suffix, with exact case: "Note(Clone)" gives "Note", while
    /// "Note(Clone)(Clone)" gives "Note(Clone)".
    /// </summary>
    static string StripClone(string name) =>
        name.EndsWith("(Clone)", StringComparison.Ordinal) ? name.Substring(0, name.Length - 7) : name;

    static GameObject? FindTemplate(string name)
    {
        // A destroyed template can remain as a key, so it is checked for life before its name is
        // read. If several templates share the name, the first one met is returned.
        foreach (GameObject template in instance.pooledObjects.Keys)
            if (IsAlive(template) && template.name == name) return template;
        return null;
    }

    static void Place(GameObject obj, Transform? parent, Vector3 position, Vector3 rotation)
    {
        Transform t = obj.transform;
        // The parent is set before the position and rotation because those are local to it; with
        // no parent they are relative to the scene. Scale is not set here, so code that changes a
        // copy's scale has to restore it itself.
        if (t.parent != parent) t.SetParent(parent, false);
        t.localPosition = position;
        t.localEulerAngles = rotation;
    }
}
