namespace Velmora.Platform;

/// <summary>
/// Hit tests against the 2D touch areas. The front-most collider wins: the one whose object's renderer
/// draws in front (sorting layer, then order in layer; an object without a renderer counts as Default, 0),
/// then the one nearest the camera (smaller z), then the one created later. A screen point goes through
/// the cameras from the highest depth down; a camera sees only the objects its culling mask shows.
/// </summary>
public static class Physics2D
{
    static readonly List<Collider2D> colliders = new(64);

    public const int AllLayers = -1;

    public static int colliderCount => colliders.Count;

    internal static void Register(Collider2D c)
    {
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
    }

    internal static void Unregister(Collider2D c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        if (i != last) { colliders[i] = colliders[last]; colliders[i].registryIndex = i; }
        colliders.RemoveAt(last);
        c.registryIndex = -1;
    }

    /// <summary>The front-most collider containing the world point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0 || !c.OverlapPoint(worldPoint)) continue;
            if (best is null || InFront(c, best)) best = c;
        }
        return best;
    }

    /// <summary>Every collider containing the point, front-most first; returns the count.</summary>
    public static int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0 || !c.OverlapPoint(worldPoint)) continue;
            int at = results.Count;
            while (at > 0 && InFront(c, results[at - 1])) at--;
            results.Insert(at, c);
        }
        return results.Count;
    }

    /// <summary>
    /// The front-most collider under a screen point (view pixels) through the cameras. Without a hit,
    /// <paramref name="hit"/> still carries the world point on the plane z = 0 of the main camera.
    /// </summary>
    public static bool HitTest(Vector2 screenPosition, out RaycastHit2D hit)
    {
        hit = default;
        hit.screenPosition = screenPosition;
        List<Camera> cams = Camera.Enabled;
        Camera? main = Camera.main;
        if (main is not null) { hit.camera = main; hit.point = main.ScreenToWorldPointOnPlane(screenPosition, 0f); }

        float bestDepth = float.NegativeInfinity;
        bool found = false;
        for (int ci = 0; ci < cams.Count; ci++)
        {
            Camera cam = cams[ci];
            if (found && cam.depth <= bestDepth) continue;
            Collider2D? best = null;
            Vector3 bestPoint = default;
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider2D c = colliders[i];
                if (!cam.Shows(c.gameObject)) continue;
                Vector3 world = cam.ScreenToWorldPointOnPlane(screenPosition, c.transform.position.z);
                if (!c.OverlapPoint(world)) continue;
                if (best is null || InFront(c, best)) { best = c; bestPoint = world; }
            }
            if (best is null) continue;
            found = true;
            bestDepth = cam.depth;
            hit.collider = best;
            hit.point = bestPoint;
            hit.camera = cam;
        }
        return found;
    }

    /// <summary>The world point under a screen point on a plane through the main camera (z = <paramref name="worldZ"/>).</summary>
    public static Vector3 ScreenToWorld(Vector2 screenPosition, float worldZ = 0f)
    {
        Camera? cam = Camera.main;
        return cam is null ? new Vector3(screenPosition.x, screenPosition.y, worldZ) : cam.ScreenToWorldPointOnPlane(screenPosition, worldZ);
    }

    /// <summary>True when <paramref name="a"/> is in front of <paramref name="b"/> by the rule above.</summary>
    public static bool InFront(Collider2D a, Collider2D b)
    {
        SortOf(a, out int la, out int oa);
        SortOf(b, out int lb, out int ob);
        if (la != lb) return la > lb;
        if (oa != ob) return oa > ob;
        float za = a.transform.position.z, zb = b.transform.position.z;
        if (za != zb) return za < zb;
        return a.serial > b.serial;
    }

    static void SortOf(Collider2D c, out int layer, out int order)
    {
        Renderer? r = c.gameObject.GetComponent<Renderer>();
        if (r is null) { layer = 0; order = 0; return; }
        layer = r.sortingLayerValue;
        order = r.sortingOrder;
    }

    internal static void Reset()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].registryIndex = -1;
        colliders.Clear();
    }
}
