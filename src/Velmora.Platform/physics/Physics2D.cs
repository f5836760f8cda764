namespace Velmora.Platform;

/// <summary>
/// Hit tests against the 2D touch areas. The front-most collider wins: the one whose object's renderer
/// draws in front (sorting layer, then order in layer; an object without a renderer counts as Default, 0),
/// then the one nearest the camera (smaller z), then the one created later. A screen point goes through
/// the cameras from the highest depth down; a camera sees only the objects its culling mask shows.
/// Touch areas on a screen-space <see cref="Canvas"/> are hit before any camera's (see there).
/// </summary>
public static class Physics2D
{
    static readonly List<Collider2D> colliders = new(64);

    public const int AllLayers = -1;

    public static int colliderCount => colliders.Count;

    /// <summary>Puts every enabled touch area into <paramref name="results"/> (cleared first).</summary>
    public static void GetColliders(List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(colliders);
    }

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

        if (Canvas.Enabled.Count > 0 && HitScreenCanvases(screenPosition, ref hit)) return true;

        bool canvases = Canvas.Enabled.Count > 0;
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
                if (!cam.Shows(c.gameObject) || (canvases && Canvas.ScreenCanvasOf(c.gameObject) is not null)) continue;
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

    /// <summary>
    /// A collider's box in view pixels (origin bottom-left, y up), through its screen canvas or else the camera
    /// of the highest depth that shows it; false when none does.
    /// </summary>
    public static bool TryGetScreenRect(Collider2D c, out Rect rect)
    {
        rect = default;
        Bounds b = c.bounds;
        Vector3 lo = b.min, hi = b.max;
        float z = c.transform.position.z;
        Vector2 a, d;
        Canvas? canvas = Canvas.ScreenCanvasOf(c.gameObject);
        if (canvas is not null)
        {
            Vector3 la = canvas.transform.InverseTransformPoint(new Vector3(lo.x, lo.y, z));
            Vector3 ld = canvas.transform.InverseTransformPoint(new Vector3(hi.x, hi.y, z));
            a = canvas.CanvasToScreen(new Vector2(la.x, la.y));
            d = canvas.CanvasToScreen(new Vector2(ld.x, ld.y));
        }
        else
        {
            Camera? best = null;
            List<Camera> cams = Camera.Enabled;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].Shows(c.gameObject) && (best is null || cams[i].depth > best.depth)) best = cams[i];
            if (best is null) return false;
            Vector3 sa = best.WorldToScreenPoint(new Vector3(lo.x, lo.y, z)), sd = best.WorldToScreenPoint(new Vector3(hi.x, hi.y, z));
            a = new Vector2(sa.x, sa.y);
            d = new Vector2(sd.x, sd.y);
        }
        float x0 = MathF.Min(a.x, d.x), y0 = MathF.Min(a.y, d.y);
        rect = new Rect(x0, y0, MathF.Abs(d.x - a.x), MathF.Abs(d.y - a.y));
        return float.IsFinite(rect.x) && float.IsFinite(rect.y) && float.IsFinite(rect.width) && float.IsFinite(rect.height);
    }

    // Screen-space canvases lie over every camera: the highest sorting order wins, then the later in hierarchy order.
    static bool HitScreenCanvases(Vector2 screen, ref RaycastHit2D hit)
    {
        Collider2D? best = null;
        Canvas? bestCanvas = null;
        Vector3 bestPoint = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            Canvas? canvas = Canvas.ScreenCanvasOf(c.gameObject);
            if (canvas is null) continue;
            Vector2 local = canvas.ScreenToCanvas(screen);
            Vector3 world = canvas.transform.TransformPoint(new Vector3(local.x, local.y, c.transform.position.z));
            if (!c.OverlapPoint(world)) continue;
            bool front = best is null || canvas.sortingOrder > bestCanvas!.sortingOrder ||
                (canvas.sortingOrder == bestCanvas.sortingOrder && DrawnAfter(c.transform, best.transform));
            if (!front) continue;
            best = c; bestCanvas = canvas; bestPoint = world;
        }
        if (best is null) return false;
        hit.collider = best;
        hit.point = bestPoint;
        hit.camera = null;
        return true;
    }

    static readonly List<Transform> chainA = new(8), chainB = new(8);

    /// <summary>True when <paramref name="a"/> comes after <paramref name="b"/> walking the tree parents-first.</summary>
    internal static bool DrawnAfter(Transform a, Transform b)
    {
        chainA.Clear(); chainB.Clear();
        for (Transform? t = a; t is not null; t = t.parent) chainA.Add(t);
        for (Transform? t = b; t is not null; t = t.parent) chainB.Add(t);
        int ia = chainA.Count - 1, ib = chainB.Count - 1;
        bool after;
        if (chainA[ia] != chainB[ib]) after = chainA[ia].GetSiblingIndex() > chainB[ib].GetSiblingIndex();
        else
        {
            while (ia > 0 && ib > 0 && chainA[ia - 1] == chainB[ib - 1]) { ia--; ib--; }
            if (ia == 0) after = false;
            else if (ib == 0) after = true;
            else after = chainA[ia - 1].GetSiblingIndex() > chainB[ib - 1].GetSiblingIndex();
        }
        chainA.Clear(); chainB.Clear();
        return after;
    }

    /// <summary>The world point under a screen point on a plane through the main camera (z = <paramref name="worldZ"/>).</summary>
    public static Vector3 ScreenToWorld(Vector2 screenPosition, float worldZ = 0f)
    {
        Camera? cam = Camera.main;
        return cam is null ? new Vector3(screenPosition.x, screenPosition.y, worldZ) : cam.ScreenToWorldPointOnPlane(screenPosition, worldZ);
    }

    /// <summary>True when <paramref name="a"/> is in front of <paramref name="b"/> by the rule above.</summary>
    internal static bool InFront(Collider2D a, Collider2D b)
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
