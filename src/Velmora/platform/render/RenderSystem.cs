/*
 * Keeps the registered renderers and draws them, camera by camera, into the frame's DrawList. A
 * renderer's registryIndex is its slot in the list; registration, removal and sorting all have to
 * keep the two in step. Each frame sorts the renderers in place, then a copy of the enabled
 * cameras, and each camera then walks the whole renderer list.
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
    static readonly Action<DrawList> render = RenderFrame;

    public static Action<DrawList> Render => render;
    public static int Count => renderers.Count;

    public static void Register(Renderer r)
    {
        // An index of zero or more means already registered, so a repeated call adds nothing.
        if (r.registryIndex >= 0) return;
        r.registryIndex = renderers.Count;
        renderers.Add(r);
    }

    public static void Unregister(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        // The last renderer fills the freed slot, which avoids shifting the rest; draw order is
        // restored by the next frame's sort.
        if (i != last) { renderers[i] = renderers[last]; renderers[i].registryIndex = i; }
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    static void RenderFrame(DrawList list)
    {
        Rect view = Screen.viewport;
        // Measures y from the opposite window edge: height 720, y 20 and view height 600 give 100.
        list.viewport = new Rect(view.x, Screen.windowHeight - view.y - view.height, view.width, view.height);
        SortRenderers();
        cameras.Clear();
        cameras.AddRange(Camera.Enabled);
        SortCameras();
        // The camera with the lowest depth sets the background; with no camera the list's
        // clearColor stays untouched.
        if (cameras.Count > 0) list.clearColor = cameras[0].backgroundColor;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var ctx = new RenderContext(cameras[ci], list, ci);
            list.cameraOrder = ci;
            for (int i = 0; i < renderers.Count; i++)
            {
                Renderer r = renderers[i];
                if (!ctx.camera.Shows(r.gameObject)) continue;
                // One failing renderer is logged and the others still draw, unless
                // RethrowExceptions lets the exception through.
                try { r.Draw(in ctx); }
                catch (Exception e) when (!Engine.Current.RethrowExceptions)
                {
                    Log.Error(r.GetType().Name + ".Draw on " + r.name + ": " + e.Message);
                }
            }
        }
        list.cameraOrder = 0;
        cameras.Clear();
    }

    // Insertion sort on the kept list: frame to frame the order barely changes, so this is close to one pass.
    static void SortRenderers()
    {
        // Depths are read once up front, so all comparisons in this sort use the same values.
        for (int i = 0; i < renderers.Count; i++) renderers[i].sortDepth = renderers[i].transform.position.z;
        for (int i = 1; i < renderers.Count; i++)
        {
            Renderer item = renderers[i];
            int layer = item.sortingLayerValue;
            int j = i - 1;
            while (j >= 0)
            {
                Renderer o = renderers[j];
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
            // Cameras of equal depth go by serial, lower first.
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
        // Marks the renderers as unregistered; otherwise a later Register would ignore them.
        for (int i = 0; i < renderers.Count; i++) renderers[i].registryIndex = -1;
        renderers.Clear();
        cameras.Clear();
    }
}
