using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// The keyboard's way through a screen: Tab and Shift+Tab move a ring through the controls a finger could
/// press now, in reading order (rows top to bottom, each left to right); the arrow keys move among the
/// controls of one group (the children of one parent: a row of buttons, a list, a grid), Up and Down on
/// to the next row when the group has none there; Enter or Space presses the control as a tap would.
/// A control is reachable when a tap at its middle lands on it, so what lies under an open pop-up, sheet
/// or overlay is not, and while one is open only its own controls are. While the ring is shown it takes those keys from the screens (Left and Right only on
/// a slider or in a group, so a lone button leaves them to the screen); a press of the mouse hides it.
/// One lives on the app manager's object and serves every scene; a screen may put it on a control
/// (<see cref="FocusOn"/>), as a pop-up does on its first button.
/// </summary>
public sealed class FocusRing : Component
{
    public const string NAME = "FocusRing";
    public const int CANVAS_ORDER = 1000;
    /// <summary>Thickness of the ring and its gap to the control, in pixels.</summary>
    const float LINE = 3f, GAP = 3f;
    static readonly Color RingColour = new(0.45f, 0.85f, 1f, 1f);

    static FocusRing? instance;

    readonly List<Collider2D> scratch = new(64);
    readonly List<Collider2D> order = new(32);
    readonly List<Collider2D> history = new(8);
    readonly List<Rect> rects = new(32);
    Collider2D? focused;
    KeyLayer? keys;
    Canvas? canvas;
    readonly SpriteRenderer?[] sides = new SpriteRenderer?[4];

    /// <summary>The ring of the running app, if any.</summary>
    public static FocusRing? Instance => IsAlive(instance) ? instance : null;

    /// <summary>The control the ring is on; null while it is hidden.</summary>
    public Collider2D? Focused => IsAlive(focused) ? focused : null;

    /// <summary>Puts the ring on a control (its touch area, or one among its children), shown at once.</summary>
    public static bool FocusOn(GameObject control)
    {
        FocusRing? ring = Instance;
        if (ring is null || !IsAlive(control)) return false;
        Collider2D? area = control.GetComponent<Collider2D>() ?? control.GetComponentInChildren<Collider2D>();
        if (area is null) return false;
        ring.Set(area);
        return true;
    }

    /// <summary>Puts the ring on the first control in reading order under <paramref name="group"/>; false while none is reachable.</summary>
    public static bool FocusFirstIn(Transform group)
    {
        FocusRing? ring = Instance;
        if (ring is null) return false;
        int n = ring.Collect();
        for (int i = 0; i < n; i++)
        {
            if (!ring.order[i].transform.IsChildOf(group)) continue;
            ring.Set(ring.order[i]);
            return true;
        }
        return false;
    }

    /// <summary>Presses a control as Enter does on it.</summary>
    public static void Press(GameObject control)
    {
        Collider2D? area = IsAlive(control) ? control.GetComponent<Collider2D>() : null;
        if (area is not null) Activate(area);
    }

    /// <summary>Hides the ring (the mouse took over, or a screen asks).</summary>
    public void Hide() => Set(null);

    protected override void Awake()
    {
        instance = this;
        keys = gameObject.AddComponent<KeyLayer>();
        // In front of every layer: while the ring is shown its keys are the ring's, whatever is open.
        keys.order = int.MaxValue;
    }

    Action<Scene>? loadedHandler;

    // A new screen starts without the ring: its keys are the screen's until Tab is pressed there.
    protected override void OnEnable() => SceneManager.sceneLoaded += loadedHandler ??= OnSceneLoaded;

    protected override void OnDisable()
    {
        if (loadedHandler is not null) SceneManager.sceneLoaded -= loadedHandler;
    }

    void OnSceneLoaded(Scene scene)
    {
        history.Clear();
        Set(null);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(KeyFocus.current, focused?.gameObject)) KeyFocus.current = null;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1)) Set(null);
        if (focused is not null && (!Reachable(focused) || !InFrontLayer(focused))) Recover();

        if (Input.GetKeyDown(KeyCode.Tab))
        {
            bool back = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
            Step(back ? -1 : 1);
        }
        // A game controller has no Tab: its d-pad or bottom button brings the ring out.
        else if (Focused is null && (Pad(KeyCode.PadUp) || Pad(KeyCode.PadDown) || Pad(KeyCode.PadLeft) || Pad(KeyCode.PadRight) || Pad(KeyCode.PadSouth)))
            Step(1);
        else if (Focused is Collider2D c && !ScreenArrows(c))
        {
            if (Input.GetKeyDown(KeyCode.UpArrow) || Pad(KeyCode.PadUp)) Move(c, 0, 1);
            else if (Input.GetKeyDown(KeyCode.DownArrow) || Pad(KeyCode.PadDown)) Move(c, 0, -1);
            else if (Input.GetKeyDown(KeyCode.LeftArrow) || Pad(KeyCode.PadLeft)) Sideways(c, -1);
            else if (Input.GetKeyDown(KeyCode.RightArrow) || Pad(KeyCode.PadRight)) Sideways(c, 1);
            else if (Pressed()) Activate(c);
        }
        else if (Focused is Collider2D own && Pressed()) Activate(own);
    }

    protected override void LateUpdate()
    {
        TakeKeys();
        Draw();
    }

    static bool Pressed() => Input.GetKeyDown(KeyCode.Return) || Pad(KeyCode.PadSouth) || (Input.GetKeyDown(KeyCode.Space) && !SpacePlays);

    /// <summary>A game controller's button as a key of the ring's, unless the screen plays on it (the rhythm game's lanes, the song list).</summary>
    static bool Pad(KeyCode key) => Input.GetKeyDown(key) && !Guitar.InstrumentKeys.Claims(key);

    /// <summary>Space plays on screens that strum with it; Enter still presses there.</summary>
    static bool SpacePlays => Guitar.InstrumentKeys.Claims(KeyCode.Space);

    void Set(Collider2D? area)
    {
        if (focused is not null && area != focused && IsAlive(focused))
        {
            history.Remove(focused);
            history.Add(focused);
            if (history.Count > 8) history.RemoveAt(0);
        }
        focused = area;
        KeyFocus.current = area is null ? null : area.gameObject;
        TakeKeys();
        Draw();
    }

    /// <summary>The ring's control went away or under a new layer: back to the last one reachable again, else the first.</summary>
    void Recover()
    {
        int n = Collect();
        for (int i = history.Count - 1; i >= 0; i--)
        {
            Collider2D h = history[i];
            if (!IsAlive(h)) { history.RemoveAt(i); continue; }
            if (!order.Contains(h)) continue;
            history.RemoveAt(i);
            Set(h);
            return;
        }
        Set(n > 0 ? order[0] : null);
    }

    /// <summary>Tab: the next (or previous) control in reading order, round the end.</summary>
    void Step(int direction)
    {
        int n = Collect();
        if (n == 0) { Set(null); return; }
        // A list is one stop: its row with the ring, else its chosen row, else its first in view.
        stops.Clear();
        Collider2D? current = Focused;
        for (int i = 0; i < n; i++)
        {
            Collider2D c = order[i];
            UIBaseListView? list = ListOf(c);
            if (list is null) { stops.Add(c); continue; }
            if (StopOf(list) >= 0) continue;
            Collider2D stop = c;
            for (int j = i; j < n; j++)
            {
                if (ListOf(order[j]) != list) continue;
                if (order[j] == current) { stop = order[j]; break; }
                if (order[j].gameObject.GetComponent<UIBaseButton>() is { state: UIBaseButton.BUTTON_STATE.ENABLE } && stop == c) stop = order[j];
            }
            stops.Add(stop);
        }
        int at = current is null ? -1 : stops.IndexOf(current);
        int m = stops.Count;
        int next = at < 0 ? (direction > 0 ? 0 : m - 1) : ((at + direction) % m + m) % m;
        Set(stops[next]);
    }

    readonly List<Collider2D> stops = new(32);

    int StopOf(UIBaseListView list)
    {
        for (int i = 0; i < stops.Count; i++) if (ListOf(stops[i]) == list) return i;
        return -1;
    }

    /// <summary>A row of a list whose screen walks it by the arrows itself.</summary>
    static bool ScreenArrows(Collider2D c) => ListOf(c) is { screenTakesArrows: true };

    /// <summary>The list view a row lies in, if any.</summary>
    static UIBaseListView? ListOf(Collider2D c) => c.transform.parent?.gameObject.GetComponentInParent<UIBaseListView>();

    /// <summary>In a list, the row beyond the last one in view: the list scrolls to show it.</summary>
    bool ScrollOn(Collider2D from, int dx, int dy)
    {
        if (ListOf(from) is not UIListView list || list.listObject is null || from.transform.parent != list.listObject.transform) return false;
        bool vertical = list.orientationState == UIBaseListView.ListOrientation.VERTICAL;
        int step = vertical ? -dy : dx;
        if (step == 0) return false;
        Transform content = list.listObject.transform;
        int index = from.transform.GetSiblingIndex() + step;
        if (index < 0 || index >= content.childCount) return false;
        GameObject row = content.GetChild(index).gameObject;
        Collider2D? area = row.GetComponent<Collider2D>();
        BoxCollider2D? view = list.gameObject.GetComponent<BoxCollider2D>();
        if (area is null || view is null || !row.activeInHierarchy) return false;
        Bounds r = area.bounds, v = view.bounds;
        float shift = vertical
            ? (r.max.y > v.max.y ? v.max.y - r.max.y : r.min.y < v.min.y ? v.min.y - r.min.y : 0f)
            : (r.max.x > v.max.x ? v.max.x - r.max.x : r.min.x < v.min.x ? v.min.x - r.min.x : 0f);
        list.StopListMovingCorountines();
        list.ContentPosition += shift;
        if (!Reachable(area)) return false;
        Set(area);
        return true;
    }

    void Sideways(Collider2D c, int direction)
    {
        if (ControlOf(c) is IKeyControl k && k.KeyStep(direction)) return;
        Move(c, direction, 0);
    }

    /// <summary>The nearest control of the same group in a direction; Up and Down go on in reading order past the group's edge.</summary>
    void Move(Collider2D from, int dx, int dy)
    {
        int n = Collect();
        int at = order.IndexOf(from);
        if (at < 0) { Set(n > 0 ? order[0] : null); return; }
        Rect a = rects[at];
        Vector2 pa = Centre(a);
        Transform? group = from.transform.parent;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (i == at || order[i].transform.parent != group) continue;
            Vector2 d = Centre(rects[i]) - pa;
            float along = dx != 0 ? d.x * dx : d.y * dy;
            float across = dx != 0 ? MathF.Abs(d.y) : MathF.Abs(d.x);
            if (along <= 1f) continue;
            // Straight on beats diagonal: a grid's next column, not the row below it.
            float score = along + across * 3f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) { Set(order[best]); return; }
        if (ScrollOn(from, dx, dy)) return;
        // A list's ends hold the ring; elsewhere Up and Down go on to the row before or after.
        if (dy != 0 && ListOf(from) is null) Set(order[((at - dy) % n + n) % n]);
    }

    static void Activate(Collider2D c)
    {
        if (ControlOf(c) is IKeyControl k && k.KeyActivate()) return;
        if (Physics2D.TryGetScreenRect(c, out Rect r)) Input.Tap(Centre(r));
    }

    /// <summary>Fills <see cref="order"/> with the reachable controls in reading order; their screen boxes in <see cref="rects"/>.</summary>
    int Collect()
    {
        Physics2D.GetColliders(scratch);
        order.Clear();
        // An open sheet, pop-up or overlay is the ring's whole world until it closes.
        KeyLayer? layer = KeyLayer.Frontmost(keys);
        for (int i = 0; i < scratch.Count; i++)
            if (Reachable(scratch[i]) && (layer is null || layer.Holds(scratch[i].transform))) order.Add(scratch[i]);
        order.Sort(ByCentreHeight);
        // Rows: a control whose middle lies within half a height of the row's first joins it; each row left to right.
        int start = 0;
        while (start < order.Count)
        {
            Physics2D.TryGetScreenRect(order[start], out Rect first);
            float rowY = first.y + first.height * 0.5f, tolerance = MathF.Max(4f, first.height * 0.5f);
            int end = start + 1;
            while (end < order.Count)
            {
                Physics2D.TryGetScreenRect(order[end], out Rect r);
                if (MathF.Abs(r.y + r.height * 0.5f - rowY) > tolerance) break;
                end++;
            }
            order.Sort(start, end - start, LeftToRight);
            start = end;
        }
        rects.Clear();
        for (int i = 0; i < order.Count; i++)
        {
            Physics2D.TryGetScreenRect(order[i], out Rect r);
            rects.Add(r);
        }
        return order.Count;
    }

    static readonly Comparer<Collider2D> ByCentreHeight = Comparer<Collider2D>.Create((a, b) => CentreY(b).CompareTo(CentreY(a)));
    static readonly Comparer<Collider2D> LeftToRight = Comparer<Collider2D>.Create((a, b) => CentreX(a).CompareTo(CentreX(b)));

    static float CentreY(Collider2D c) => Physics2D.TryGetScreenRect(c, out Rect r) ? r.y + r.height * 0.5f : 0f;
    static float CentreX(Collider2D c) => Physics2D.TryGetScreenRect(c, out Rect r) ? r.x + r.width * 0.5f : 0f;
    static Vector2 Centre(Rect r) => new(r.x + r.width * 0.5f, r.y + r.height * 0.5f);

    /// <summary>A control's own component for the keyboard, when its object has one.</summary>
    static IKeyControl? ControlOf(Collider2D c) => c.gameObject.GetComponent<IKeyControl>();

    /// <summary>A live control on the view whose middle a tap would reach.</summary>
    static bool Reachable(Collider2D c)
    {
        if (!IsAlive(c) || !c.enabled || !c.gameObject.activeInHierarchy || ControlOf(c) is null) return false;
        if (ControlOf(c) is Component control && !control.enabled) return false;
        if (!Physics2D.TryGetScreenRect(c, out Rect r) || r.width < 1f || r.height < 1f) return false;
        Vector2 mid = Centre(r);
        if (mid.x < 0f || mid.y < 0f || mid.x > Screen.width || mid.y > Screen.height) return false;
        // A row scrolled out of its list's view is not there to press.
        if (ListOf(c) is UIBaseListView list && list.gameObject.GetComponent<BoxCollider2D>() is BoxCollider2D view && view.enabled)
        {
            Bounds b = c.bounds, v = view.bounds;
            Vector3 centre = b.center;
            if (centre.x < v.min.x || centre.x > v.max.x || centre.y < v.min.y || centre.y > v.max.y) return false;
        }
        if (!Physics2D.HitTest(mid, out RaycastHit2D hit) || hit.collider is null) return false;
        return hit.collider == c || hit.collider.transform.IsChildOf(c.transform);
    }

    bool InFrontLayer(Collider2D c) => KeyLayer.Frontmost(keys) is not KeyLayer layer || layer.Holds(c.transform);

    void TakeKeys()
    {
        if (keys is null) return;
        keys.keys.Clear();
        keys.keys.Add(KeyCode.Tab);
        if (Focused is not Collider2D c) return;
        keys.Take(KeyCode.Return);
        TakePad(KeyCode.PadSouth);
        if (!SpacePlays) keys.Take(KeyCode.Space);
        if (ScreenArrows(c)) return;
        keys.Take(KeyCode.UpArrow, KeyCode.DownArrow);
        TakePad(KeyCode.PadUp);
        TakePad(KeyCode.PadDown);
        if (ControlOf(c) is UISlider || GroupSize(c) > 1)
        {
            keys.Take(KeyCode.LeftArrow, KeyCode.RightArrow);
            TakePad(KeyCode.PadLeft);
            TakePad(KeyCode.PadRight);
        }
    }

    void TakePad(KeyCode key)
    {
        if (!Guitar.InstrumentKeys.Claims(key)) keys!.Take(key);
    }

    int GroupSize(Collider2D c)
    {
        Transform? group = c.transform.parent;
        if (group is null) return 1;
        int n = 0;
        for (int i = 0; i < group.childCount; i++)
            if (group.GetChild(i).gameObject.GetComponent<Collider2D>() is Collider2D other && Reachable(other)) n++;
        return n;
    }

    void Draw()
    {
        Collider2D? c = Focused;
        if (c is null || !Physics2D.TryGetScreenRect(c, out Rect r))
        {
            if (canvas is not null) canvas.gameObject.SetActive(false);
            return;
        }
        EnsureView();
        canvas!.gameObject.SetActive(true);
        OverlayCanvas.Fit(canvas);
        float s = MathF.Max(canvas.scaleFactor, 1e-4f);
        float x0 = r.x - GAP - LINE, y0 = r.y - GAP - LINE, x1 = r.x + r.width + GAP + LINE, y1 = r.y + r.height + GAP + LINE;
        Side(0, x0, y1 - LINE, x1, y1, s);
        Side(1, x0, y0, x1, y0 + LINE, s);
        Side(2, x0, y0, x0 + LINE, y1, s);
        Side(3, x1 - LINE, y0, x1, y1, s);
    }

    void Side(int i, float x0, float y0, float x1, float y1, float scale)
    {
        SpriteRenderer sr = sides[i]!;
        float w = Screen.width, h = Screen.height;
        sr.transform.localPosition = new Vector3(((x0 + x1) * 0.5f - w * 0.5f) / scale, ((y0 + y1) * 0.5f - h * 0.5f) / scale, 0f);
        sr.size = new Vector2((x1 - x0) / scale, (y1 - y0) / scale);
    }

    void EnsureView()
    {
        if (canvas is not null && IsAlive(canvas)) return;
        GameObject view = OverlayCanvas.Create("FocusRingView", out _);
        view.transform.SetParent(transform, false);
        canvas = view.GetComponent<Canvas>();
        canvas!.sortingOrder = CANVAS_ORDER;
        for (int i = 0; i < sides.Length; i++)
        {
            sides[i] = GuiWidgets.Quad(view.transform, "Side" + i, Vector3.zero, Vector2.one, RingColour, 0);
            sides[i]!.sortingLayerName = Guitar.ShellStage.LAYER_LOADING;
        }
    }

    /// <summary>Forgets the ring; a new engine starts without the last one's.</summary>
    internal static void ResetStatics() => instance = null;
}
