namespace Velmora.Platform;

/// <summary>
/// Routes pointers to the interface handlers (<see cref="IPointerDownHandler"/> and the others). A finger
/// going down over an element sends enter, then down; moving sends exit and enter as it crosses elements,
/// and begin-drag/drag once it moved <see cref="pixelDragThreshold"/> pixels; lifting sends up to the element
/// that took the down, click when it lifts over that same element, end-drag, then exit.
/// The mouse hovering without a button sends enter and exit as pointer −1.
/// </summary>
internal sealed class EventSystem
{
    const float MULTI_CLICK_TIME = 0.3f;

    static EventSystem instance = new();

    // One record per pointer id, kept after a lift: the next touch of that finger reuses it (and its click count).
    readonly List<PointerEventData> pointers = new(4);
    readonly List<GameObject> scratchChain = new(8);

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem current => instance;

    /// <summary>How far (view pixels) a pointer must move before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>True when the pointer (−1 = the mouse, else a finger id) is over an element with a collider.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        for (int i = 0; i < pointers.Count; i++)
            if (pointers[i].pointerId == pointerId) return pointers[i].pointerEnter is not null;
        return false;
    }

    internal static void Reset() => instance = new EventSystem();

    PointerEventData Get(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].pointerId == id) return pointers[i];
        var data = new PointerEventData { pointerId = id };
        pointers.Add(data);
        return data;
    }

    internal void ProcessTouch(TouchPoint t)
    {
        PointerEventData data = Get(t.id);
        data.ResetUsed();
        Vector2 before = data.position;
        data.position = t.position;
        data.delta = t.began ? Vector2.zero : t.position - before;
        RaycastHit2D hit = t.hit;
        GameObject? over = hit.gameObject;
        data.pointerCurrentRaycast = new RaycastResult { gameObject = over, worldPosition = hit.point, screenPosition = t.position };
        data.enterEventCamera = hit.camera;

        if (t.began)
        {
            EnterExit(data, over);
            Press(data, over, hit.camera);
        }
        else
        {
            if (t.moved) EnterExit(data, over);
            if (data.pointerDrag is GameObject dragObject && Object.IsAlive(dragObject) && t.moved)
            {
                if (!data.dragging && (!data.useDragThreshold || (data.position - data.pressPosition).sqrMagnitude >= (float)pixelDragThreshold * pixelDragThreshold))
                {
                    data.dragging = true;
                    Execute<IBeginDragHandler>(dragObject, data);
                    if (data.pointerPress is GameObject pressed && pressed != dragObject)
                    {
                        Execute<IPointerUpHandler>(pressed, data);
                        data.eligibleForClick = false;
                        data.pointerPress = null;
                        data.rawPointerPress = null;
                    }
                }
                if (data.dragging) Execute<IDragHandler>(dragObject, data);
            }
        }

        if (t.ended)
        {
            Lift(data, over);
            EnterExit(data, null);
        }
    }

    internal void ProcessHover(Vector2 position, bool fingerDown)
    {
        PointerEventData data = Get(-1);
        data.ResetUsed();
        data.delta = position - data.position;
        data.position = position;
        if (fingerDown) { EnterExit(data, null); return; }
        Physics2D.HitTest(position, out RaycastHit2D hit);
        data.pointerCurrentRaycast = new RaycastResult { gameObject = hit.gameObject, worldPosition = hit.point, screenPosition = position };
        data.enterEventCamera = hit.camera;
        EnterExit(data, hit.gameObject);
    }

    void Press(PointerEventData data, GameObject? over, Camera? camera)
    {
        data.eligibleForClick = true;
        data.dragging = false;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.pressEventCamera = camera;
        data.rawPointerPress = over;
        data.pointerPress = null;
        data.pointerDrag = null;
        if (over is null) return;
        GameObject? handled = ExecuteHierarchy<IPointerDownHandler>(over, data);
        data.pointerPress = handled ?? GetEventHandler<IPointerClickHandler>(over);
        data.pointerDrag = GetEventHandler<IDragHandler>(over);
    }

    void Lift(PointerEventData data, GameObject? over)
    {
        GameObject? pressed = data.pointerPress;
        if (pressed is not null && Object.IsAlive(pressed))
        {
            Execute<IPointerUpHandler>(pressed, data);
            GameObject? clickTarget = over is null ? null : GetEventHandler<IPointerClickHandler>(over);
            if (data.eligibleForClick && clickTarget == pressed)
            {
                float now = Time.realtimeSinceStartup;
                data.clickCount = now - data.clickTime < MULTI_CLICK_TIME ? data.clickCount + 1 : 1;
                data.clickTime = now;
                Execute<IPointerClickHandler>(pressed, data);
            }
        }
        if (data.dragging && data.pointerDrag is GameObject drag && Object.IsAlive(drag)) Execute<IEndDragHandler>(drag, data);
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
    }

    void EnterExit(PointerEventData data, GameObject? target)
    {
        if (target == data.pointerEnter && (target is null || Object.IsAlive(target))) return;
        List<GameObject> hovered = data.hovered;
        if (target is null)
        {
            for (int i = 0; i < hovered.Count; i++) if (Object.IsAlive(hovered[i])) Execute<IPointerExitHandler>(hovered[i], data);
            hovered.Clear();
            data.pointerEnter = null;
            return;
        }

        // Leave what is not an ancestor of the new element, then enter the new element's chain below the common part.
        scratchChain.Clear();
        for (Transform? tr = target.transform; tr is not null; tr = tr.parent) scratchChain.Add(tr.gameObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            GameObject g = hovered[i];
            if (scratchChain.Contains(g) || !Object.IsAlive(g)) continue;
            Execute<IPointerExitHandler>(g, data);
        }
        data.pointerEnter = target;
        for (int i = 0; i < scratchChain.Count; i++)
        {
            GameObject g = scratchChain[i];
            if (hovered.Contains(g)) continue;
            Execute<IPointerEnterHandler>(g, data);
        }
        hovered.Clear();
        hovered.AddRange(scratchChain);
        scratchChain.Clear();
    }

    /// <summary>Sends the event to every enabled handler of that kind on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject target, PointerEventData data) where T : class, IEventSystemHandler
    {
        bool any = false;
        List<Component> list = target.components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            if (list[i] is not T handler || !list[i].isActiveAndEnabled) continue;
            any = true;
            try { Dispatch(handler, data); }
            catch (Exception e) when (!Engine.Current.RethrowExceptions) { Log.Error(typeof(T).Name + " on " + target.name + ": " + e); }
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="start"/> up that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject start, PointerEventData data) where T : class, IEventSystemHandler
    {
        GameObject? target = GetEventHandler<T>(start);
        if (target is not null) Execute<T>(target, data);
        return target;
    }

    /// <summary>The first object from <paramref name="start"/> up through its parents with an enabled handler of that kind.</summary>
    public static GameObject? GetEventHandler<T>(GameObject start) where T : class, IEventSystemHandler
    {
        for (Transform? tr = start.transform; tr is not null; tr = tr.parent)
        {
            List<Component> list = tr.gameObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].isActiveAndEnabled) return tr.gameObject;
        }
        return null;
    }

    static void Dispatch<T>(T handler, PointerEventData data) where T : class, IEventSystemHandler
    {
        switch (handler)
        {
            case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(data); break;
            case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(data); break;
            case IPointerEnterHandler h when typeof(T) == typeof(IPointerEnterHandler): h.OnPointerEnter(data); break;
            case IPointerExitHandler h when typeof(T) == typeof(IPointerExitHandler): h.OnPointerExit(data); break;
            case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(data); break;
            case IBeginDragHandler h when typeof(T) == typeof(IBeginDragHandler): h.OnBeginDrag(data); break;
            case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(data); break;
            case IEndDragHandler h when typeof(T) == typeof(IEndDragHandler): h.OnEndDrag(data); break;
        }
    }
}
