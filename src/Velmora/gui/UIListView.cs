/*
 * Moves listObject along one axis by drag, fling, spring and mouse wheel, and tracks where its end
 * rows are. Layout takes three steps that build on each other: ListFirstCalculate puts the content
 * at its origin, ListSecondSetupCalculate places and measures the rows from there, and
 * ListLastCalculate starts the repeated edge measurement. Gestures lead to TouchDown, TouchMove
 * and TouchUp, and FingerOutOfList then chooses between a fling and CheckDirectionForBounce.
 * Drags, flings and springs all write ContentPosition, which is why StopListMovingCorountines runs
 * before a drag, fling or row scroll takes over.
 */
using System.Collections;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A list the finger drags one to one, that flings on with inertia when let go quickly, slows down, and
/// springs back when an end row has been pulled past the middle of the view; the mouse wheel scrolls it by
/// rows. Rows outside the view are not drawn.
/// </summary>
public class UIListView : UIBaseListView
{
    /// <summary>
    /// SmoothDamp only nears its target, so SpringTo counts this distance, in world units, as
    /// arrived and then sets the target exactly.
    /// </summary>
    const float SPRING_DONE = 0.0001f;
    const float MOVE_TO_ROW_TIME = 0.05f;

    public float startXLocal, startYLocal;
    public float rowsDifference;
    public bool blockListIfSmallerThanCollider;
    public bool setupListOnCenterIfSmallerThanCollider;

    PressGesture? pressGesture;
    PanGesture? panGesture;
    ReleaseGesture? releaseGesture;
    EventHandler? pressHandler, panHandler, releaseHandler;
    /// <summary>
    /// One handle per kind of movement, so each can be stopped alone. The edges routine only
    /// measures, so StopListMovingCorountines leaves it out.
    /// </summary>
    Coroutine? flingRoutine, bounceRoutine, moveRoutine, edgesRoutine;
    float springVelocity;
    bool fingerOutside;
    bool smallerThanCollider;
    readonly List<Renderer> rowRenderers = new();

    public bool SmallerThanCollider { get => smallerThanCollider; set => smallerThanCollider = value; }
    public bool IsFlinging => flingRoutine is not null;
    public bool IsBouncing => bounceRoutine is not null;

    /// <summary>The content's coordinate along the scroll axis, world units.</summary>
    public float ContentPosition
    {
        get
        {
            if (listObject is null) return 0f;
            Vector3 p = listObject.transform.position;
            return Vertical ? p.y : p.x;
        }
        set
        {
            if (listObject is null) return;
            Vector3 p = listObject.transform.position;
            listObject.transform.position = Vertical ? new Vector3(p.x, value, p.z) : new Vector3(value, p.y, p.z);
        }
    }

    protected override void Awake()
    {
        pressGesture = GetComponent<PressGesture>();
        panGesture = GetComponent<PanGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        // Touches that begin on a row are the row's until it hands them over.
        if (pressGesture is not null) pressGesture.ignoreChildren = true;
        if (releaseGesture is not null) releaseGesture.ignoreChildren = true;
    }

    protected override void OnEnable()
    {
        // Each delegate is made once and kept, so enabling again allocates nothing and OnDisable
        // removes the same one that was added.
        if (pressGesture is not null) pressGesture.Pressed += pressHandler ??= PressHandler;
        if (panGesture is not null) panGesture.Panned += panHandler ??= PanHandler;
        if (releaseGesture is not null) releaseGesture.Released += releaseHandler ??= ReleaseHandler;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (pressGesture is not null) pressGesture.Pressed -= pressHandler;
        if (panGesture is not null) panGesture.Panned -= panHandler;
        if (releaseGesture is not null) releaseGesture.Released -= releaseHandler;
        StopListMovingCorountines();
        edgesRoutine = null;
    }

    public virtual void StopListMovingCorountines()
    {
        StopRoutine(ref flingRoutine);
        StopRoutine(ref bounceRoutine);
        StopRoutine(ref moveRoutine);
    }

    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    // ---- layout ----

    public override void ListFirstCalculate()
    {
        base.ListFirstCalculate();
        flingRoutine = bounceRoutine = moveRoutine = edgesRoutine = null;
        // LayOut reads this flag before CalculateLocalBounds sets it, so a value left from the
        // last build could centre the new rows by the old listHeight.
        smallerThanCollider = false;
        ListMovingBlocked = false;
        if (listObject is null) return;
        Vector3 local = listObject.transform.localPosition;
        // The rows are measured with the content resting here; content that was still scrolled
        // would shift both scroll limits.
        listObject.transform.localPosition = new Vector3(0f, 0f, local.z);
    }

    public override void ListSecondSetupCalculate()
    {
        if (listObject is null) return;
        LayOut();
        Transform content = listObject.transform;
        // The old measuring components live until the end of the frame, so UIRow.On could hand
        // back a dying one. FreshRow therefore adds new ones to the end rows.
        for (int i = 0; i < content.childCount; i++)
        {
            UIRow? row = content.GetChild(i).gameObject.GetComponent<UIRow>();
            if (row is not null) Destroy(row);
        }
        Transform? first = null, last = null;
        for (int i = 0; i < content.childCount; i++)
        {
            Transform t = content.GetChild(i);
            // The strict comparisons keep the earlier child on a tie. With a single row both ends
            // are that row, and it is measured by one shared component.
            if (first is null || t.localPosition.y > first.localPosition.y) first = t;
            if (last is null || t.localPosition.y < last.localPosition.y) last = t;
        }
        if (first is null || last is null) return;
        firstRowParams = FreshRow(first.gameObject);
        lastRowParams = ReferenceEquals(first, last) ? firstRowParams : FreshRow(last.gameObject);
        CalculateLocalBounds();
        // Centring needs listHeight and smallerThanCollider, which are known only after the first
        // layout has been measured. If the rows turn out longer than the view, this pass puts them
        // back where they were.
        if (setupListOnCenterIfSmallerThanCollider) LayOut();
        CullRows();
    }

    /// <summary>A row's measuring component, new (the old one goes at the end of the frame).</summary>
    static UIRow FreshRow(GameObject row)
    {
        UIRow r = row.AddComponent<UIRow>();
        r.Measure();
        return r;
    }

    void LayOut()
    {
        if (listObject is null) return;
        Transform content = listObject.transform;
        // Centres the rows on the content's origin: three rows 2 high without gaps give listHeight
        // 6 and y0 = 3 - 1 = 2, so they stand at 2, 0 and -2.
        float y0 = setupListOnCenterIfSmallerThanCollider && smallerThanCollider ? listHeight * 0.5f - rowSize.y * 0.5f : startYLocal;
        for (int k = 0; k < content.childCount; k++)
        {
            Transform row = content.GetChild(k);
            float z = row.localPosition.z;
            row.localPosition = Vertical
                ? new Vector3(startXLocal, y0 - k * (rowSize.y + rowsDifference), z)
                : new Vector3(startXLocal + k * (rowSize.x + rowsDifference), startYLocal, z);
        }
    }

    /// <summary>
    /// Finds the content positions, in world units despite the field names, at which an end row
    /// meets the edge of the view. Vertical example: centre 0, view height 10, first top at 1 and
    /// last bottom at -19 give limits 5 - 1 = 4 and -5 + 19 = 14. At 4 the first row's top is at 5,
    /// and at 14 the last row's bottom is at -5.
    /// </summary>
    void CalculateLocalBounds()
    {
        if (firstRowParams is null || lastRowParams is null) return;
        float centre = Vertical ? listObjectCenter.y : listObjectCenter.x;
        float f = Vertical ? firstRowParams.boundsMax.y - centre : firstRowParams.boundsMin.x - centre;
        float l = Vertical ? lastRowParams.boundsMin.y - centre : lastRowParams.boundsMax.x - centre;
        float h = Vertical ? listColliderHeight : listColliderWidth;
        listHeight = MathF.Abs(f - l);
        // Rows that exactly fill the view count as smaller too. Both limits become the centre, so
        // a spring to either end brings the content back there.
        if (listHeight <= h)
        {
            firstRowLocalPositionConst = lastRowLocalPositionConst = centre;
            if (Vertical)
            {
                smallerThanCollider = true;
                if (blockListIfSmallerThanCollider) ListMovingBlocked = true;
            }
            return;
        }
        if (Vertical)
        {
            lastRowLocalPositionConst = centre - h * 0.5f - l;
            firstRowLocalPositionConst = centre + h * 0.5f - f;
        }
        else
        {
            lastRowLocalPositionConst = centre + h * 0.5f - l;
            firstRowLocalPositionConst = centre - h * 0.5f - f;
        }
    }

    public override void ListLastCalculate()
    {
        // The routine waits before its first pass, so the edges are measured once here to be valid
        // at once.
        RefreshEdges();
        edgesRoutine = StartCoroutine(RefreshEdgesRoutine());
    }

    static readonly WaitForSeconds edgesWait = new(UIConstants.RowPositionCheckTimeCorountine);

    IEnumerator RefreshEdgesRoutine()
    {
        while (true)
        {
            yield return edgesWait;
            RefreshEdges();
        }
    }

    void RefreshEdges()
    {
        // The end rows may have been destroyed since the last layout; the edges then keep their
        // last values.
        if (firstRowParams is null || lastRowParams is null || !IsAlive(firstRowParams) || !IsAlive(lastRowParams)) return;
        firstRowParams.Measure();
        if (!ReferenceEquals(firstRowParams, lastRowParams)) lastRowParams.Measure();
        firstRowTopOrLeftBounds = Vertical ? firstRowParams.boundsMax.y : firstRowParams.boundsMin.x;
        lastRowBotOrRightBounds = Vertical ? lastRowParams.boundsMin.y : lastRowParams.boundsMax.x;
    }

    /// <summary>
    /// LateUpdate follows the frame's Update calls, so rows are judged after those have run.
    /// </summary>
    protected override void LateUpdate() => CullRows();

    /// <summary>The mouse wheel over the list scrolls it a row per notch.</summary>
    protected override void Update()
    {
        float wheel = Input.mouseScrollDelta.y;
        if (wheel == 0f || ListMovingBlocked || listCollider is null || listChildCounts == 0 || listWasTouched) return;
        Vector3 p = Physics2D.ScreenToWorld(Input.mousePosition, transform.position.z);
        if (!listCollider.OverlapPoint(p)) return;
        // A fractional turn still scrolls: 0.3 rounds to 0 and is raised to 1 row, while 1.6 gives
        // 2.
        int notches = Math.Max(1, (int)MathF.Round(MathF.Abs(wheel)));
        // Wheel up shows the rows above.
        MoveListAtRows(wheel > 0f ? -notches : notches);
    }

    /// <summary>Rows wholly outside the view are not drawn; the frame around the list hides the part of a row that sticks out.</summary>
    void CullRows()
    {
        if (listObject is null || listCollider is null) return;
        Bounds view = listCollider.bounds;
        Transform content = listObject.transform;
        for (int i = 0; i < content.childCount; i++)
        {
            GameObject row = content.GetChild(i).gameObject;
            SpriteRenderer? face = row.GetComponent<SpriteRenderer>();
            if (face is null) continue;
            Bounds b = face.bounds;
            // A row that only touches the edge is outside: with a view from -5 to 5, a row from 5
            // to 7 is hidden.
            bool inside = Vertical
                ? b.max.y > view.min.y && b.min.y < view.max.y
                : b.max.x > view.min.x && b.min.x < view.max.x;
            // The row's own sprite remembers the last result, so its children are searched only
            // when the row crosses the edge. Its renderers are all switched together, so a child
            // renderer turned off separately comes back on when the row re-enters.
            if (face.enabled == inside) continue;
            rowRenderers.Clear();
            row.GetComponentsInChildren(rowRenderers, true);
            for (int k = 0; k < rowRenderers.Count; k++) rowRenderers[k].enabled = inside;
            rowRenderers.Clear();
        }
    }

    // ---- touches ----

    bool OnList(RaycastHit2D hit) => hit.collider is not null && hit.collider.transform.IsChildOf(transform);

    void PressHandler(object? sender, EventArgs e)
    {
        if (sender is Gesture g && g.numTouches > 0) TouchDown(g.activeTouches[0].hit);
    }

    void PanHandler(object? sender, EventArgs e)
    {
        if (sender is Gesture g && g.numTouches > 0) TouchMove(g.activeTouches[0].hit);
    }

    void ReleaseHandler(object? sender, EventArgs e)
    {
        if (sender is Gesture g && g.numTouches > 0) TouchUp(g.activeTouches[0].hit);
    }

    public override void TouchDown(RaycastHit2D hit)
    {
        if (!hit.isHit || ListMovingBlocked) return;
        // Touching a moving list catches it; a coroutine left running would pull the content from
        // under the finger.
        StopListMovingCorountines();
        RecordStart(hit);
        listMoved = false;
        fingerOutside = false;
    }

    public override void TouchMove(RaycastHit2D hit)
    {
        if (ListMovingBlocked) return;
        if (!OnList(hit))
        {
            // Leaving the list ends the drag once. Further moves outside must not call
            // FingerOutOfList again, as that would restart the fling.
            if (fingerOutside) return;
            fingerOutside = true;
            FingerOutOfList();
            return;
        }
        fingerOutside = false;
        fingerLastPos = new Vector2(hit.point.x, hit.point.y);
        fingerMoveDifferenceX = fingerStartPos.x - fingerLastPos.x;
        fingerMoveDifferenceY = fingerStartPos.y - fingerLastPos.y;
        if (!listCanMove) return;
        float along = Vertical ? fingerMoveDifferenceY : fingerMoveDifferenceX;
        // The threshold only decides whether the release may fling; the content follows smaller
        // drags as well. Once set, the flag stays set even if the finger returns to its start.
        if (MathF.Abs(along) >= UIConstants.ListSensitivity) listMoved = true;
        StopListMovingCorountines();
        Vector2 step = fingerLastPos - slideStartPosition;
        ContentPosition += Vertical ? step.y : step.x;
        // Each step counts from the previous point: a finger going from 1.0 to 1.3 to 1.5 moves
        // the content by 0.3 and then 0.2.
        slideStartPosition = fingerLastPos;
    }

    public override void TouchUp(RaycastHit2D hit)
    {
        if (ListMovingBlocked) return;
        if (hit.isHit) fingerLastPos = new Vector2(hit.point.x, hit.point.y);
        // A finger that had already left the list has had its fling or spring, so lifting it does
        // not start another.
        if (!fingerOutside) FingerOutOfList();
        fingerOutside = false;
        SetButtonsTouchAreas(true);
        listCanMove = true;
    }

    public override void BlockListMoving(RaycastHit2D hit)
    {
        base.BlockListMoving(hit);
        StopRoutine(ref flingRoutine);
        StopRoutine(ref bounceRoutine);
        // Clearing both flags makes a later release start from a clean drag, with no fling left
        // over from the interrupted one.
        fingerOutside = false;
        listMoved = false;
    }

    public override void UnblockListMoving(RaycastHit2D hit, bool moveList)
    {
        base.UnblockListMoving(hit, moveList);
        StopRoutine(ref bounceRoutine);
    }

    /// <summary>The finger left the list or lifted: a quick enough drag flings on, anything else springs back if needed.</summary>
    public override void FingerOutOfList()
    {
        fingerMoveTimeDifference = MathF.Abs(fingerStartTime - Time.time);
        fingerMoveDifferenceX = fingerStartPos.x - fingerLastPos.x;
        fingerMoveDifferenceY = fingerStartPos.y - fingerLastPos.y;
        SetButtonsTouchAreas(true);
        listWasTouched = false;
        float along = Vertical ? fingerMoveDifferenceY : fingerMoveDifferenceX;
        // The average speed over the whole drag, or zero if no time has passed, which avoids
        // dividing by zero. A finger rising 2 units in 0.5 s gives -2 / 0.5 = -4 before the
        // constant is applied; the sign is opposite to the motion, so MoveList subtracts it.
        fingerMoveSpeed = fingerMoveTimeDifference > 0f ? along / fingerMoveTimeDifference * UIConstants.ListMoveSpeed : 0f;
        if (listMoved && MathF.Abs(fingerMoveSpeed) >= UIConstants.ListMoveSensitivity)
        {
            StopListMovingCorountines();
            flingRoutine = StartCoroutine(MoveListRoutine());
        }
        else CheckDirectionForBounce();
    }

    /// <summary>One fling step per frame.</summary>
    public virtual void MoveList()
    {
        ContentPosition -= fingerMoveSpeed * UIConstants.DistanceMoveMultiplier;
        // The content has just moved, so edges from the timed routine would be out of date for the
        // test below.
        RefreshEdges();
        float centre = Vertical ? listObjectCenter.y : listObjectCenter.x;
        bool straddles = Vertical
            ? firstRowTopOrLeftBounds > centre && lastRowBotOrRightBounds < centre
            : firstRowTopOrLeftBounds < centre && lastRowBotOrRightBounds > centre;
        // While the rows still span the middle of the view the slowdown is constant; past an end
        // speedMultiplier takes over. That factor is scaled on every step, also before the end is
        // reached, so its effect depends on how long the fling has run.
        fingerMoveSpeed *= straddles ? UIConstants.SpeedSlowdownListMultiplier : speedMultiplier;
        speedMultiplier *= UIConstants.SecondSlowdownMultiplier;
    }

    IEnumerator MoveListRoutine()
    {
        // FingerOutOfList also accepts a speed equal to the limit; such a fling takes no step and
        // goes straight to the bounce check.
        while (MathF.Abs(fingerMoveSpeed) > UIConstants.ListMoveSensitivity)
        {
            MoveList();
            yield return null;
        }
        flingRoutine = null;
        CheckDirectionForBounce();
    }

    /// <summary>Springs back when an end row has passed the middle of the view.</summary>
    public virtual void CheckDirectionForBounce()
    {
        if (listChildCounts == 0 || firstRowParams is null) return;
        RefreshEdges();
        float centre = Vertical ? listObjectCenter.y : listObjectCenter.x;
        if (Vertical)
        {
            // With the view's middle at 0 and its top at 5, a first row pulled down to 3 stays
            // there, but at 0 or lower it springs back to the top. If both ends qualify, the first
            // row wins.
            if (firstRowTopOrLeftBounds <= centre) Bounce(firstRowLocalPositionConst);
            else if (lastRowBotOrRightBounds >= centre) Bounce(lastRowLocalPositionConst);
        }
        else
        {
            if (firstRowTopOrLeftBounds >= centre) Bounce(firstRowLocalPositionConst);
            else if (centre >= lastRowBotOrRightBounds) Bounce(lastRowLocalPositionConst);
        }
    }

    public virtual void Bounce(float target)
    {
        StopRoutine(ref bounceRoutine);
        bounceRoutine = StartCoroutine(SpringTo(target, UIConstants.BounceListTime, true));
    }

    IEnumerator SpringTo(float target, float smoothTime, bool bounce)
    {
        // The velocity is a field because an iterator cannot have ref parameters; zeroing it keeps
        // a new spring from inheriting the speed of the last one.
        springVelocity = 0f;
        while (MathF.Abs(ContentPosition - target) > SPRING_DONE)
        {
            ContentPosition = Mathf.SmoothDamp(ContentPosition, target, ref springVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
            yield return null;
        }
        ContentPosition = target;
        // The flag tells which handle this run owns, so that finishing does not clear the other
        // one.
        if (bounce) bounceRoutine = null;
        else moveRoutine = null;
    }

    // ---- rows added and removed ----

    public const string INDEX_WARNING = "Index out of exception";

    /// <summary>A copy of the row object, last among the rows.</summary>
    public virtual void AddRowAtLast(GameObject row) => AddAt(row, int.MaxValue);

    /// <summary>A copy of the row object, first among the rows.</summary>
    public virtual void AddRowAtStart(GameObject row) => AddAt(row, 0);

    /// <summary>A copy of the row object at that place; beyond the last row it warns and does nothing.</summary>
    public virtual void AddAtIndex(GameObject row, int index)
    {
        int count = listObject?.transform.childCount ?? 0;
        // An index equal to the count is allowed and appends. Without a list object the count is
        // 0, and AddAt then does nothing for index 0.
        if (index < 0 || index > count)
        {
            Log.Warning(INDEX_WARNING);
            return;
        }
        AddAt(row, index);
    }

    void AddAt(GameObject row, int index)
    {
        if (listObject is null) return;
        GameObject copy = Instantiate(row, Vector3.zero, listObject.transform);
        // LayOut places rows in child order, so the sibling index decides where the copy appears.
        // The copy is already counted: with three rows before, int.MaxValue becomes 4 - 1 = 3, the
        // last place.
        copy.transform.SetSiblingIndex(Math.Min(index, listObject.transform.childCount - 1));
        AfterRowsChanged();
    }

    /// <summary>
    /// With no rows or no list object the index is -1, which RemoveAt ignores.
    /// </summary>
    public virtual void RemoveRowAtLast() => RemoveAt((listObject?.transform.childCount ?? 0) - 1);

    /// <summary>Removes the first row; the argument is not used.</summary>
    public virtual void RemoveRowAStart(GameObject? row) => RemoveAt(0);

    /// <summary>Removes the row at that place; an index beyond the rows does nothing. The row argument is not used.</summary>
    public virtual void RemoveAtIndex(GameObject? row, int index) => RemoveAt(index);

    void RemoveAt(int index)
    {
        if (listObject is null || index < 0 || index >= listObject.transform.childCount) return;
        GameObject gone = listObject.transform.GetChild(index).gameObject;
        // Detached and destroyed at once, because a row waiting for the end of the frame would
        // still be among the children during the rebuild.
        gone.transform.SetParent(null, false);
        DestroyImmediate(gone);
        AfterRowsChanged();
    }

    void AfterRowsChanged()
    {
        RebuildList();
        // Checked after the rebuild, since fewer rows can leave an end past the middle of the
        // view.
        CheckDirectionForBounce();
    }

    /// <summary>Scrolls by whole rows, never past either end.</summary>
    public void MoveListAtRows(int rowsCount)
    {
        // Counts from where the content is now, even in the middle of a scroll. In a vertical list
        // with limits 4 and 14 and rows 2 high, one row on from 9 gives 11, while from 13 it gives
        // 15 and is cut to 14.
        float target = ContentPosition + (Vertical ? rowSize.y : rowSize.x) * rowsCount;
        if (!(firstRowLocalPositionConst <= target && target <= lastRowLocalPositionConst))
            target = rowsCount > 0 ? lastRowLocalPositionConst : firstRowLocalPositionConst;
        StopListMovingCorountines();
        moveRoutine = StartCoroutine(SpringTo(target, MOVE_TO_ROW_TIME, false));
    }
}
