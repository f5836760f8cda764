/*
 * Lets callers write pool operations on a template or a spawned object, as in
 * template.Spawn(parent), by handing each call to the static ObjectPool, which does the work. No
 * state is kept and no argument is checked here, so a null receiver is passed on to ObjectPool.
 * Each operation has a GameObject form and a generic form for components, where T is inferred from
 * the receiver's declared type. Shorter overloads of CreatePool, GetSpawned and GetPooled fill in
 * 0, null or false themselves, while those of Spawn pick the ObjectPool overload with the same
 * arguments.
 */
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>The pool's operations as methods of templates and spawned objects.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// The default size of 0 is set here and again in the component form below, so a change to one
    /// needs the same change in the other.
    /// </summary>
    public static void CreatePool(this GameObject template) => ObjectPool.CreatePool(template, 0);
    public static void CreatePool(this GameObject template, int initialPoolSize) => ObjectPool.CreatePool(template, initialPoolSize);
    public static void CreatePool<T>(this T template) where T : Component => ObjectPool.CreatePool(template, 0);
    public static void CreatePool<T>(this T template, int initialPoolSize) where T : Component => ObjectPool.CreatePool(template, initialPoolSize);

    /// <summary>
    /// Position comes before rotation and both are Vector3, so swapped arguments still compile.
    /// </summary>
    public static GameObject Spawn(this GameObject template, Transform? parent, Vector3 position, Vector3 rotation) => ObjectPool.Spawn(template, parent, position, rotation);
    public static GameObject Spawn(this GameObject template, Transform? parent, Vector3 position) => ObjectPool.Spawn(template, parent, position);
    public static GameObject Spawn(this GameObject template, Vector3 position, Vector3 rotation) => ObjectPool.Spawn(template, position, rotation);
    public static GameObject Spawn(this GameObject template, Transform? parent) => ObjectPool.Spawn(template, parent);
    /// <summary>
    /// A lone Vector3 is taken as the position; to give a rotation, a position must be given too.
    /// </summary>
    public static GameObject Spawn(this GameObject template, Vector3 position) => ObjectPool.Spawn(template, position);
    public static GameObject Spawn(this GameObject template) => ObjectPool.Spawn(template);
    /// <summary>
    /// The result has the receiver's declared type: a template held in a ParticleRecycler variable
    /// gives back a ParticleRecycler, one held as Component only a Component.
    /// </summary>
    public static T Spawn<T>(this T template, Transform? parent, Vector3 position, Vector3 rotation) where T : Component => ObjectPool.Spawn(template, parent, position, rotation);
    public static T Spawn<T>(this T template, Transform? parent, Vector3 position) where T : Component => ObjectPool.Spawn(template, parent, position);
    public static T Spawn<T>(this T template, Vector3 position, Vector3 rotation) where T : Component => ObjectPool.Spawn(template, position, rotation);
    public static T Spawn<T>(this T template, Transform? parent) where T : Component => ObjectPool.Spawn(template, parent);
    public static T Spawn<T>(this T template, Vector3 position) where T : Component => ObjectPool.Spawn(template, position);
    public static T Spawn<T>(this T template) where T : Component => ObjectPool.Spawn(template);

    /// <summary>
    /// Takes the spawned object itself, as ParticleRecycler does with its own gameObject, whereas
    /// RecycleAll, the counts and the lists below take the template.
    /// </summary>
    public static void Recycle(this GameObject obj) => ObjectPool.Recycle(obj);
    public static void Recycle<T>(this T obj) where T : Component => ObjectPool.Recycle(obj);
    public static void RecycleAll(this GameObject template) => ObjectPool.RecycleAll(template);
    public static void RecycleAll<T>(this T template) where T : Component => ObjectPool.RecycleAll(template);

    public static int CountPooled(this GameObject template) => ObjectPool.CountPooled(template);
    public static int CountPooled<T>(this T template) where T : Component => ObjectPool.CountPooled(template);
    public static int CountSpawned(this GameObject template) => ObjectPool.CountSpawned(template);
    public static int CountSpawned<T>(this T template) where T : Component => ObjectPool.CountSpawned(template);

    public static List<GameObject> GetSpawned(this GameObject template, List<GameObject>? list, bool appendList) => ObjectPool.GetSpawned(template, list, appendList);
    /// <summary>
    /// Passes false for appendList; a caller that wants true must use the three-argument form.
    /// </summary>
    public static List<GameObject> GetSpawned(this GameObject template, List<GameObject>? list) => ObjectPool.GetSpawned(template, list, false);
    /// <summary>
    /// With null passed for the list, the caller can reach the result only through the return
    /// value.
    /// </summary>
    public static List<GameObject> GetSpawned(this GameObject template) => ObjectPool.GetSpawned(template, null, false);
    public static List<T> GetSpawned<T>(this T template, List<T>? list, bool appendList) where T : Component => ObjectPool.GetSpawned(template, list, appendList);
    public static List<T> GetSpawned<T>(this T template, List<T>? list) where T : Component => ObjectPool.GetSpawned(template, list, false);
    public static List<T> GetSpawned<T>(this T template) where T : Component => ObjectPool.GetSpawned(template, null, false);

    public static List<GameObject> GetPooled(this GameObject template, List<GameObject>? list, bool appendList) => ObjectPool.GetPooled(template, list, appendList);
    public static List<GameObject> GetPooled(this GameObject template, List<GameObject>? list) => ObjectPool.GetPooled(template, list, false);
    public static List<GameObject> GetPooled(this GameObject template) => ObjectPool.GetPooled(template, null, false);
    public static List<T> GetPooled<T>(this T template, List<T>? list, bool appendList) where T : Component => ObjectPool.GetPooled(template, list, appendList);
    public static List<T> GetPooled<T>(this T template, List<T>? list) where T : Component => ObjectPool.GetPooled(template, list, false);
    public static List<T> GetPooled<T>(this T template) where T : Component => ObjectPool.GetPooled(template, null, false);

    public static void DestroyPooled(this GameObject template) => ObjectPool.DestroyPooled(template);
    /// <summary>
    /// Inside a component's own code these need an explicit receiver, as in this.DestroyPooled(),
    /// because C# finds extension methods only through one.
    /// </summary>
    public static void DestroyPooled<T>(this T template) where T : Component => ObjectPool.DestroyPooled(template);
    public static void DestroyAll(this GameObject template) => ObjectPool.DestroyAll(template);
    public static void DestroyAll<T>(this T template) where T : Component => ObjectPool.DestroyAll(template);
}
