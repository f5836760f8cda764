/*
 * Turns the registered renderers into draw-list primitives once per frame. Renderers join and
 * leave through Register and Unregister, and each keeps its own list position in registryIndex,
 * which whatever moves an entry must update. RenderFrame sorts first, because that pass also sets
 * the onScreenCanvas flag the camera loop reads. It then draws camera by camera, and last walks
 * each root screen canvas as a tree.
 */
namespace Velmora.Platform;

/// <summary>
/// The draw phase: every enabled renderer on an active object, seen by each enabled camera in depth order,
/// becomes primitives of the frame's <see cref="DrawList"/> in back-to-front order.
/// </summary>
internal static class RenderSystem
{
    static readonly List<Renderer> renderers = new(256);
    static readonly List<Camera> cameras = new(4);
    static readonly List<Canvas> canvases = new(4);
    static readonly Action<DrawList> render = RenderFrame;

    public static Action<DrawList> Render => render;
    public static int Count => renderers.Count;

    public static void Register(Renderer r)
    {
        // An index of 0 or more means already listed, so a repeated call cannot add a renderer
        // twice.
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    public static void Unregister(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        // The last entry fills the gap, so nothing shifts: removing 1 of 5 moves entry 4 to 1.
        // This disturbs the draw order until the next SortRenderers.
        if (i != last) { renderers[i] = renderers[last]; renderers[i].registryIndex = i; }
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    static void RenderFrame(DrawList list)
    {
        Rect view = Screen.viewport;
        // Flips y from bottom-up to top-down: window height 1080, view.y 100 and height 800 give a
        // top of 180.
        list.viewport = new Rect(view.x, Screen.windowHeight - view.y - view.height, view.width, view.height);
        SortRenderers();
        cameras.Clear();
        cameras.AddRange(Camera.Enabled);
        SortCameras();
        if (cameras.Count > 0) list.clearColor = cameras[0].backgroundColor;
        list.windowCameras = 0;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            // The mask holds 64 bits. A shift by 64 would wrap round to bit 0 and mark the first
            // camera.
            if (cameras[ci].drawOverWindow && ci < 64) list.windowCameras |= 1UL << ci;
            var ctx = new RenderContext(cameras[ci], list, ci);
            list.cameraOrder = ci;
            for (int i = 0; i < renderers.Count; i++)
            {
                Renderer r = renderers[i];
                if (r.onScreenCanvas || !ctx.camera.Shows(r.gameObject)) continue;
                DrawOne(r, in ctx);
            }
        }

        canvases.Clear();
        List<Canvas> enabled = Canvas.Enabled;
        // Nested canvases are reached by DrawTree from their root; listing them too would draw
        // them twice.
        for (int i = 0; i < enabled.Count; i++) if (enabled[i].isScreenSpace && enabled[i].isRootCanvas) canvases.Add(enabled[i]);
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            // Canvas orders continue after the cameras: with 2 cameras the first canvas gets 2.
            int order = cameras.Count + i;
            list.cameraOrder = order;
            var ctx = new RenderContext(canvases[i], list, order);
            DrawTree(canvases[i].gameObject, in ctx);
        }
        list.cameraOrder = 0;
        cameras.Clear();
        canvases.Clear();
    }

    /// <summary>
    /// Draws parents before children and siblings in child order, since sort keys are all 0 on a
    /// screen canvas. An inactive object ends its whole branch.
    /// </summary>
    static void DrawTree(GameObject go, in RenderContext ctx)
    {
        if (!go.activeSelf) return;
        List<Component> comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.registryIndex >= 0) DrawOne(r, in ctx);
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i).gameObject, in ctx);
    }

    static void DrawOne(Renderer r, in RenderContext ctx)
    {
        // A renderer that throws is logged and the rest still draw, unless RethrowExceptions lets
        // the exception through.
        try { r.Draw(in ctx); }
        catch (Exception e) when (!Engine.Current.RethrowExceptions)
        {
            Log.Error(r.GetType().Name + ".Draw on " + r.name + ": " + e.Message);
        }
    }

    static void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas item = canvases[i];
            int j = i - 1;
            // The strict comparison keeps canvases of equal sortingOrder in their Canvas.Enabled
            // order.
            while (j >= 0 && canvases[j].sortingOrder > item.sortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = item;
        }
    }

    // Insertion sort on the kept list: frame to frame the order barely changes, so this is close to one pass.
    static void SortRenderers()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            // Depth is read once per frame, so comparisons stay consistent throughout the sort.
            r.sortDepth = r.transform.position.z;
            r.onScreenCanvas = Canvas.Enabled.Count > 0 && Canvas.ScreenCanvasOf(r.gameObject) is not null;
        }
        for (int i = 1; i < renderers.Count; i++)
        {
            Renderer item = renderers[i];
            int layer = item.sortingLayerValue;
            int j = i - 1;
            while (j >= 0)
            {
                Renderer o = renderers[j];
                // Within one layer and order, an item at z 5 moves ahead of one at z 2 and so is
                // drawn first. The serial settles exact ties.
                if (Renderer.CompareDrawOrder(o.sortingLayerValue, o.sortingOrder, o.sortDepth, o.serial, layer, item.sortingOrder, item.sortDepth, item.serial) <= 0) break;
                renderers[j + 1] = o;
                o.registryIndex = j + 1;
                j--;
            }
            renderers[j + 1] = item;
            item.registryIndex = j + 1;
        }
    }

    static void SortCameras()
    {
        for (int i = 1; i < cameras.Count; i++)
        {
            Camera item = cameras[i];
            int j = i - 1;
            while (j >= 0 && (cameras[j].depth > item.depth || (cameras[j].depth == item.depth && cameras[j].serial > item.serial)))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }

    public static void Reset()
    {
        // Indices must return to -1, or Register would later ignore these renderers.
        for (int i = 0; i < renderers.Count; i++) renderers[i].registryIndex = -1;
        renderers.Clear();
        cameras.Clear();
        canvases.Clear();
    }
}
