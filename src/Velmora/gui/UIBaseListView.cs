using Velmora.Platform;

namespace Velmora.VelmoraGUI;

/// <summary>
/// A scrolling list that holds buttons: the touch bookkeeping shared by the lists. A button touched inside
/// it blocks the list's movement on the press, lets it move again when the finger moves, and passes the
/// release on. The first child is the content that moves; its children are the rows, in display order.
/// </summary>
public abstract class UIBaseListView : Component
{
    public enum SetupListAt { WhenEnabled = 0, WhenStarted = 1, DoNotSetup = 2 }

    public enum ListOrientation { HORIZONTAL = 0, VERTICAL = 1 }

    public const string EMPTY_PLACEHOLDER = "ListEmptyObject";

    public SetupListAt setupListAt = SetupListAt.WhenEnabled;
    public ListOrientation orientationState = ListOrientation.VERTICAL;
    public bool ListMovingBlocked;
    /// <summary>The screen moves through the list with the arrow keys itself: the keyboard's ring leaves them to it.</summary>
    public bool screenTakesArrows;
    public GameObject? ListEmptyObjectTemplate;

    [NonSerialized] public GameObject? listObject;
    [NonSerialized] public Vector2 listObjectCenter;
    [NonSerialized] public float listColliderWidth, listColliderHeight;
    [NonSerialized] public int listChildCounts;
    [NonSerialized] public Vector2 rowSize;
    [NonSerialized] public UIRow? firstRowParams, lastRowParams;
    [NonSerialized] public float firstRowTopOrLeftBounds, lastRowBotOrRightBounds;
    [NonSerialized] public float firstRowLocalPositionConst, lastRowLocalPositionConst;
    [NonSerialized] public float listHeight;
    [NonSerialized] public Vector2 fingerStartPos, fingerLastPos, slideStartPosition;
    [NonSerialized] public float fingerMoveDifferenceX, fingerMoveDifferenceY;
    [NonSerialized] public float fingerStartTime, fingerMoveTimeDifference;
    [NonSerialized] public float fingerMoveSpeed;
    [NonSerialized] public float speedMultiplier = Utils.UIConstants.SlowdownMultiplier;
    [NonSerialized] public bool listCanMove = true, listMoved, listWasTouched, touchUpCalled;
    [NonSerialized] public Vector3 beforeRebuildPosition;

    protected BoxCollider2D? listCollider;
    GameObject? emptyPlaceholder;
    bool setupDone;
    readonly List<UIBaseButton> buttons = new();

    protected bool Vertical => orientationState == ListOrientation.VERTICAL;

    /// <summary>Lays the list out again; only while it is active and enabled.</summary>
    public void RebuildList()
    {
        if (!isActiveAndEnabled) return;
        ListFirstCalculate();
        if (listChildCounts > 0)
        {
            ListSecondSetupCalculate();
            ListLastCalculate();
        }
    }

    public virtual void FingerOutOfList() { }

    public virtual void TouchDown(RaycastHit2D hit) { }

    public virtual void TouchMove(RaycastHit2D hit) { }

    public virtual void TouchUp(RaycastHit2D hit) { }

    /// <summary>Measures the list and its rows; the content goes back to its start.</summary>
    public virtual void ListFirstCalculate()
    {
        StopAllCoroutines();
        listCanMove = true;
        listMoved = listWasTouched = touchUpCalled = false;
        listObject = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (listObject is not null) beforeRebuildPosition = listObject.transform.position;
        listCollider ??= GetComponent<BoxCollider2D>();
        if (listCollider is not null)
        {
            Bounds b = listCollider.bounds;
            listColliderWidth = b.size.x;
            listColliderHeight = b.size.y;
        }
        listChildCounts = listObject?.transform.childCount ?? 0;
        Vector3 p = transform.position;
        listObjectCenter = new Vector2(p.x, p.y);
        if (listChildCounts > 0)
        {
            if (emptyPlaceholder is not null) Destroy(emptyPlaceholder);
            emptyPlaceholder = null;
            firstRowParams = UIRow.On(listObject!.transform.GetChild(0).gameObject);
            rowSize = firstRowParams.rowSize;
        }
        else if (ListEmptyObjectTemplate is not null && emptyPlaceholder is null)
        {
            emptyPlaceholder = Instantiate(ListEmptyObjectTemplate, transform);
            emptyPlaceholder.name = EMPTY_PLACEHOLDER;
            emptyPlaceholder.transform.localPosition = Vector3.zero;
        }
    }

    public virtual void ListSecondSetupCalculate() { }

    public virtual void ListLastCalculate() { }

    /// <summary>A button in the list was pressed: the touch starts here and the list holds still.</summary>
    public virtual void BlockListMoving(RaycastHit2D hit)
    {
        RecordStart(hit);
        listCanMove = false;
    }

    /// <summary>The finger moved on a button: the buttons stop taking touches and the list follows the finger.</summary>
    public virtual void UnblockListMoving(RaycastHit2D hit, bool moveList)
    {
        SetButtonsTouchAreas(!moveList);
        RecordStart(hit);
        listCanMove = true;
    }

    protected void RecordStart(RaycastHit2D hit)
    {
        Vector2 p = new(hit.point.x, hit.point.y);
        fingerStartPos = fingerLastPos = slideStartPosition = p;
        fingerStartTime = Time.time;
        listWasTouched = true;
    }

    /// <summary>The touch areas of every button in the list, on or off.</summary>
    protected void SetButtonsTouchAreas(bool on)
    {
        if (listObject is null) return;
        buttons.Clear();
        listObject.GetComponentsInChildren(buttons, true);
        for (int i = 0; i < buttons.Count; i++)
        {
            if (on) buttons[i].EnableCollider();
            else buttons[i].DisableCollider();
        }
        buttons.Clear();
    }

    protected override void OnEnable()
    {
        Utils.OrientationListener.OrientationChange += orientationHandler ??= OnOrientationChange;
        if (setupListAt == SetupListAt.WhenEnabled) RebuildList();
    }

    protected override void Start()
    {
        if (setupDone) return;
        setupDone = true;
        if (setupListAt == SetupListAt.WhenStarted) RebuildList();
    }

    protected override void OnDisable() => Utils.OrientationListener.OrientationChange -= orientationHandler;

    Utils.OrientationListener.OrientationChangeAction? orientationHandler;

    void OnOrientationChange(Utils.OrientationListener.Orientation orientation)
    {
        if (listChildCounts > 0) RebuildList();
    }
}
