/*
 * Runs one shared message box that callers fill through the setters and then open with Show. Show
 * activates the canvas with the panel off to the side and the background clear, and ShowInPlace
 * brings both into view. The button handlers run their own callback and then Hide, so the close
 * callback follows on those paths as well as on the close button and the back key. Hide ends in
 * Clear, so texts, callbacks and visible rows have to be set again for each message. BuildTemplate
 * creates the object tree that these fields point into.
 */
using System.Collections;
using Velmora.GuitarGame.Game;
using Velmora.Platform;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// A message pop-up with an optional picture, up to two buttons and a toggle row. It shows its panel in
/// place only after two frames, so nothing is seen before its parts are laid out.
/// </summary>
public sealed class UIAlert : UIPopup, IAlertView
{
    public const string TEMPLATE_PATH = "UI/UIAlert";
    public static readonly Color BG_COLOR = new(0f, 0f, 0f, 0.6666667f);
    const float OFF_SCREEN = 2000f;

    static UIAlert? instance;

    public Canvas? canvas;
    public Transform? panel;
    public TextRenderer? messageText;
    public Image? background;
    public Image? picture;
    public GameObject? buttonsRow, defaultBtn, confirmBtn, toggleRow;
    public TextRenderer? defaultLabel, confirmLabel, toggleLabel, toggleState;
    public bool toggleIsOn;

    Action? closeCallback, defaultCallback, confirmCallback;
    Action<bool>? toggleCallback;
    /// <summary>
    /// The panel's resting place, read in Awake before Show first shifts the panel, and the base
    /// for both the shifted and the final position.
    /// </summary>
    Vector3 panelPosition;

    /// <summary>The alert of the scene, or a new one from its template.</summary>
    public static UIAlert Instance
    {
        get
        {
            // The static reference can outlast the object it points to, so it is checked for life
            // before reuse.
            if (instance is not null && IsAlive(instance)) return instance;
            // Passing true includes inactive objects in the search, so an alert that is switched
            // off is found rather than duplicated.
            instance = FindObjectOfType<UIAlert>(true);
            if (instance is null)
            {
                GameObject? template = Resources.Load<GameObject>(TEMPLATE_PATH);
                // Without a template the alert is a bare object whose part fields are null; the
                // setters, Show and Hide check for null and so still run.
                GameObject go = template is not null ? Instantiate(template) : new GameObject("UIAlert");
                instance = go.GetComponent<UIAlert>() ?? go.AddComponent<UIAlert>();
            }
            return instance;
        }
    }

    /// <summary>
    /// Reads the canvas and not the root, because Hide switches off the canvas alone.
    /// </summary>
    public bool IsShown => canvas is not null && canvas.gameObject.activeSelf;

    protected override void Awake()
    {
        Clear();
        if (canvas is not null && canvas.isScreenSpace)
            canvas.worldCamera = GameObject.Find("UICamera")?.GetComponent<Camera>() ?? Camera.main;
        if (panel is not null) panelPosition = panel.localPosition;
        canvas?.gameObject.SetActive(false);
    }

    protected override void OnDisable() => Clear();

    /// <summary>
    /// Brings the alert back to an empty state: no callbacks, and picture, rows and buttons hidden,
    /// so a message shows just the parts its caller sets. Button labels keep their old text, which
    /// SetDefaultBtn and SetConfirmBtn replace.
    /// </summary>
    public void Clear()
    {
        if (messageText is not null) messageText.text = "";
        closeCallback = defaultCallback = confirmCallback = null;
        toggleCallback = null;
        picture?.gameObject.SetActive(false);
        buttonsRow?.SetActive(false);
        defaultBtn?.SetActive(false);
        confirmBtn?.SetActive(false);
        toggleRow?.SetActive(false);
    }

    public void SetMessage(string message)
    {
        if (messageText is not null) messageText.text = message ?? "";
    }

    public void SetCloseCallback(Action? callback) => closeCallback = callback;

    public void SetDefaultBtn(string title, Action? callback)
    {
        // The button sits inside the row in the template, so both have to be active for it to be
        // seen.
        buttonsRow?.SetActive(true);
        defaultBtn?.SetActive(true);
        if (defaultLabel is not null) defaultLabel.text = title;
        defaultCallback = callback;
    }

    public void SetConfirmBtn(string title, Action? callback)
    {
        buttonsRow?.SetActive(true);
        confirmBtn?.SetActive(true);
        if (confirmLabel is not null) confirmLabel.text = title;
        confirmCallback = callback;
    }

    public void SetImage(Sprite? sprite)
    {
        // A null sprite leaves the picture untouched, which after Clear means hidden.
        if (picture is null || sprite is null) return;
        picture.sprite = sprite;
        picture.SetNativeSize();
        picture.gameObject.SetActive(true);
    }

    /// <summary>
    /// Sets the starting state without calling the callback; that happens in ToggleValueChanged.
    /// </summary>
    public void SetToggle(bool isOn, string text, Action<bool>? callback)
    {
        toggleIsOn = isOn;
        if (toggleLabel is not null) toggleLabel.text = text;
        if (toggleState is not null) toggleState.text = isOn ? "ON" : "OFF";
        toggleCallback = callback;
        toggleRow?.SetActive(true);
    }

    public override void Show()
    {
        // The panel is active but 2000 units to the right, so it can be laid out before it comes
        // into view.
        if (panel is not null) panel.localPosition = panelPosition + new Vector3(OFF_SCREEN, 0f, 0f);
        if (background is not null) background.color = Color.clear;
        canvas?.gameObject.SetActive(true);
        SendShowEvent();
        // The root must be active before the coroutine starts on it.
        gameObject.SetActive(true);
        StartCoroutine(ShowInPlace());
    }

    /// <summary>
    /// Does not call the base method: the root stays active and OnDisable is not triggered, hence
    /// the explicit Clear. As Clear drops closeCallback, hiding again does not run it a second
    /// time.
    /// </summary>
    public override void Hide()
    {
        canvas?.gameObject.SetActive(false);
        SendHideEvent();
        Action? close = closeCallback;
        close?.Invoke();
        Clear();
    }

    /// <summary>The back key during an alert.</summary>
    public void CloseAlert() => Hide();

    public void DefaultBtnClick()
    {
        GameUiSounds.Click();
        // The button's callback runs before Hide, because Hide clears it. The order for the caller
        // is button callback, hide events, close callback.
        Action? callback = defaultCallback;
        callback?.Invoke();
        Hide();
    }

    public void ConfirmBtnClick()
    {
        GameUiSounds.Click();
        Action? callback = confirmCallback;
        callback?.Invoke();
        Hide();
    }

    public void CloseBtnClicl()
    {
        GameUiSounds.Click();
        Hide();
    }

    public void ToggleValueChanged()
    {
        GameUiSounds.Click();
        // Flipped before the callback, which therefore receives the new state.
        toggleIsOn = !toggleIsOn;
        if (toggleState is not null) toggleState.text = toggleIsOn ? "ON" : "OFF";
        toggleCallback?.Invoke(toggleIsOn);
    }

    IEnumerator ShowInPlace()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        // The background and the panel appear in the same step, after the second end of frame.
        if (background is not null) background.color = BG_COLOR;
        if (panel is not null) panel.localPosition = panelPosition;
    }

    /// <summary>The alert's template: a dimmed screen-space canvas with the panel, its message, picture, buttons and toggle.</summary>
    public static GameObject BuildTemplate()
    {
        var root = new GameObject("UIAlert");
        // The canvas is a child of the root that carries the alert, which lets Hide switch the
        // visuals off while the component stays active.
        GameObject canvasObject = GameUi.Node(root.transform, "Canvas", Vector2.zero);
        Canvas c = canvasObject.AddComponent<Canvas>();
        c.sortingOrder = 50;
        canvasObject.AddComponent<GameViewLayout>();
        UIAlert alert = root.AddComponent<UIAlert>();
        alert.canvas = c;
        alert.background = GameUi.Picture(canvasObject.transform, "Background", Vector2.zero, new Vector2(4000f, 4000f), null, BG_COLOR);
        // The collider has the same 4000 by 4000 area as the dimmed picture.
        alert.background.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(4000f, 4000f);
        Image panelImage = GameUi.Panel(canvasObject.transform, "Panel", Vector2.zero, new Vector2(600f, 420f), GameViewArt.Panel, GameViewArt.PanelEdge);
        Transform p = panelImage.transform;
        alert.panel = p;
        alert.messageText = GameUi.Text(p, "Text", new Vector2(0f, 90f), "", 32f, GameViewArt.Label);
        alert.picture = GameUi.Picture(p, "Picture", new Vector2(0f, 150f), new Vector2(120f, 120f), null, Color.white);
        alert.toggleRow = GameUi.Node(p, "Toggle", new Vector2(0f, 0f));
        alert.toggleLabel = GameUi.Text(alert.toggleRow.transform, "Label", new Vector2(-40f, 0f), "", 26f, GameViewArt.Muted, TextAnchor.MiddleRight);
        GameButton toggle = GameUi.TextButton(alert.toggleRow.transform, "Switch", new Vector2(80f, 0f), new Vector2(110f, 56f), "", GameViewArt.SlowTimeColor, alert.ToggleValueChanged);
        // The lookup relies on TextButton naming its text child "Label"; the same holds for the
        // two buttons below.
        alert.toggleState = toggle.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>();
        alert.buttonsRow = GameUi.Node(p, "Buttons", new Vector2(0f, -120f));
        // The two 240-wide buttons centred at -140 and 140 span -260 to -20 and 20 to 260, leaving
        // a gap of 40.
        GameButton def = GameUi.TextButton(alert.buttonsRow.transform, "DefaultButton", new Vector2(-140f, 0f), new Vector2(240f, 76f), "", new Color(0.3f, 0.33f, 0.45f, 1f), alert.DefaultBtnClick);
        GameButton confirm = GameUi.TextButton(alert.buttonsRow.transform, "ConfirmButton", new Vector2(140f, 0f), new Vector2(240f, 76f), "", GameViewArt.ClearWayColor, alert.ConfirmBtnClick);
        alert.defaultBtn = def.gameObject;
        alert.confirmBtn = confirm.gameObject;
        alert.defaultLabel = def.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>();
        alert.confirmLabel = confirm.transform.Find("Label")!.gameObject.GetComponent<TextRenderer>();
        // The 64-unit button reaches x = 294 and y = 204, 6 units inside the panel's corner at 300
        // by 210.
        GameUi.Button(p, "CloseButton", new Vector2(262f, 172f), new Vector2(64f, 64f), GameViewArt.RoundButton(new Color(0.5f, 0.2f, 0.25f, 1f)), null, null, alert.CloseBtnClicl);
        GameUi.Text(p.Find("CloseButton")!, "X", Vector2.zero, "×", 40f, GameViewArt.Label);
        return root;
    }

    internal static void ResetInstance() => instance = null;
}
