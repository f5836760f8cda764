using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.VelmoraGUI;

/// <summary>
/// Base of the touch buttons: a state with its look (sprite, alpha, scale), the click broadcast and the
/// hand-over of touches to an enclosing list view.
/// </summary>
public class UIBaseButton : Component, IKeyControl
{
    public enum BUTTON_STATE { NORMAL = 0, HOVER = 1, ENABLE = 2, DISABLE = 3 }

    /// <summary>Scale of a pressed or disabled button against its resting scale.</summary>
    public const float SCALE_DOWN = 0.9f;

    /// <summary>Alpha of a disabled button's picture.</summary>
    public const float DISABLE_ALPHA = 0.49f;

    /// <summary>Every broadcasting button's click, with the button as sender.</summary>
    public static event EventHandler? ButtonClicked;

    public Sprite? defaultIcon;
    public Sprite? enabledIcon;
    public Sprite? disableIcon;
    public bool scaleDown = true;
    public bool changeSpriteInChild;
    public bool sendActionOnDisable;
    public GUIModel.GuiActions buttonClickAction = GUIModel.GuiActions.None;

    Vector3 _initialScale;
    Vector3 _initialPosition;
    SpriteRenderer? _spriteRenderer;
    Image? _canvasRenderer;
    bool renderersLooked;
    BoxCollider2D? boxCollider;

    protected UIBaseListView? list;
    protected bool listCanMove = true;
    protected bool wasTouched;
    [SerializeField] protected BUTTON_STATE _currentState = BUTTON_STATE.NORMAL;

    /// <summary>The state; writing it changes the look at once.</summary>
    public virtual BUTTON_STATE state
    {
        get => _currentState;
        set
        {
            _currentState = value;
            ApplyLook(value);
        }
    }

    public SpriteRenderer? SpriteRenderer
    {
        get { LookUpRenderers(); return _spriteRenderer; }
    }

    public Image? canvasRenderer
    {
        get { LookUpRenderers(); return _canvasRenderer; }
    }

    /// <summary>The resting local scale; recorded from the current scale on the first read.</summary>
    public Vector3 InitialScale
    {
        get
        {
            if (_initialScale == Vector3.zero) _initialScale = transform.localScale;
            return _initialScale;
        }
    }

    public Vector3 InitialPosition => _initialPosition;

    /// <summary>The list view this button sits in, if any.</summary>
    public UIBaseListView? List => list;

    public virtual void TouchDown(RaycastHit2D hit)
    {
        StopAllCoroutines();
        if (list is not null)
        {
            wasTouched = true;
            list.BlockListMoving(hit);
            listCanMove = false;
        }
        TakeShownSpriteAsDefault();
    }

    public virtual void TouchMove(RaycastHit2D hit)
    {
        if (list is not null) list.UnblockListMoving(hit, true);
    }

    public virtual void TouchUp(RaycastHit2D hit)
    {
        if (list is not null && wasTouched)
        {
            wasTouched = false;
            list.TouchUp(hit);
        }
    }

    /// <summary>Broadcasts the click, unless the button is disabled and may not send while disabled.</summary>
    public virtual void ButtonClick()
    {
        if (ButtonClicked is null) return;
        if (_currentState == BUTTON_STATE.DISABLE && !sendActionOnDisable) return;
        ButtonClicked(this, EventArgs.Empty);
    }

    /// <summary>Takes the current local scale and position as the button's resting values.</summary>
    public virtual void RebuildButton()
    {
        _initialScale = transform.localScale;
        _initialPosition = transform.localPosition;
    }

    public void EnableCollider()
    {
        if (TouchArea is { } c) c.enabled = true;
    }

    /// <summary>Inside a list only: the button stops its routines and stops taking touches.</summary>
    public void DisableCollider()
    {
        if (list is null) return;
        StopAllCoroutines();
        if (TouchArea is { } c) c.enabled = false;
    }

    protected BoxCollider2D? TouchArea => IsAlive(boxCollider) ? boxCollider : boxCollider = GetComponent<BoxCollider2D>();

    protected override void Start() => FindList();

    protected override void OnEnable()
    {
        OrientationListener.OrientationChange += OnOrientationChange;
        RebuildButton();
    }

    protected override void OnDisable() => OrientationListener.OrientationChange -= OnOrientationChange;

    void OnOrientationChange(OrientationListener.Orientation orientation) => RebuildButton();

    /// <summary>The nearest list view above the button; the button is put just in front of it.</summary>
    void FindList()
    {
        Transform? parent = transform.parent;
        UIBaseListView? found = parent is null ? null : parent.gameObject.GetComponentInParent<UIBaseListView>();
        if (found is null) return;
        list = found;
        boxCollider = GetComponent<BoxCollider2D>();
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, p.y, found.transform.position.z - 1f);
    }

    /// <summary>The touch area under the finger of the gesture's event; no collider when there is none.</summary>
    protected static RaycastHit2D HitOf(object? sender)
    {
        if (sender is Gesture gesture && gesture.numTouches > 0) return gesture.activeTouches[0].hit;
        return default;
    }

    /// <summary>The resting sprite is the one shown when none was set.</summary>
    protected void TakeShownSpriteAsDefault()
    {
        if (defaultIcon is not null) return;
        if (SpriteRenderer is { } sr) defaultIcon = sr.sprite;
        else if (canvasRenderer is { } img) defaultIcon = img.sprite;
    }

    /// <summary>Shows a state: sprite, alpha and scale of the table of looks.</summary>
    protected virtual void ApplyLook(BUTTON_STATE value)
    {
        if (value == BUTTON_STATE.HOVER) return;
        TakeShownSpriteAsDefault();
        Sprite? sprite = value switch
        {
            BUTTON_STATE.NORMAL => defaultIcon,
            BUTTON_STATE.ENABLE => enabledIcon,
            _ => disableIcon,
        };
        // A state without its own sprite keeps the one shown.
        if (sprite is not null)
        {
            SetOwnSprite(sprite);
            if (changeSpriteInChild && ChildSpriteRenderer() is { } child) child.sprite = sprite;
        }
        SetOwnAlpha(value == BUTTON_STATE.DISABLE ? DISABLE_ALPHA : 1f);
        if (scaleDown) transform.localScale = value == BUTTON_STATE.NORMAL ? InitialScale : InitialScale * SCALE_DOWN;
    }

    protected void SetOwnSprite(Sprite? sprite)
    {
        if (SpriteRenderer is { } sr) sr.sprite = sprite;
        else if (canvasRenderer is { } img) img.sprite = sprite;
    }

    protected void SetOwnAlpha(float alpha)
    {
        if (SpriteRenderer is { } sr) { Color c = sr.color; c.a = alpha; sr.color = c; }
        else if (canvasRenderer is { } img) { Color c = img.color; c.a = alpha; img.color = c; }
    }

    /// <summary>The first sprite renderer among the button's children (not its own).</summary>
    protected SpriteRenderer? ChildSpriteRenderer()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            SpriteRenderer? sr = transform.GetChild(i).gameObject.GetComponentInChildren<SpriteRenderer>(true);
            if (sr is not null) return sr;
        }
        return null;
    }

    void LookUpRenderers()
    {
        if (renderersLooked && (IsAlive(_spriteRenderer) || IsAlive(_canvasRenderer))) return;
        renderersLooked = true;
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _canvasRenderer = _spriteRenderer is null ? GetComponent<Image>() : null;
    }
}
