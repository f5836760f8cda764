/*
 * Shows an options overlay above the paused game and writes the player's choices into GameOptions.
 * Open creates a single instance and Build lays out its rows once; after that the button actions
 * change a setting and call Refresh, which rereads GameOptions into the labels. Rebinding takes
 * two steps: Ask records the waiting row in asking, and Update hands a later key press to
 * GameOptions.Bind. GameOptions.IsEditing is true while the screen is open, so both ways out,
 * Close and OnDestroy, must clear it together with the static instance.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;
using static Velmora.VelmoraGUI.OverlayPalette;

namespace Velmora.GuitarGame.UI;

/// <summary>
/// The game's options over the paused game: the note speed, the timing rule, and the keys of the four lanes and
/// of the power-up. A click on a key asks for the new key; the next key pressed takes its place, unless another
/// binding or the game already uses it (then a message says which, and nothing changes). Escape stops asking, or
/// closes the screen. Every change is stored at once.
/// </summary>
public sealed class GameOptionsScreen : Component
{
    public const string NAME = "GameOptionsScreen";
    /// <summary>
    /// The dim layer uses this order, the plate one more and the texts and buttons two more, so the
    /// whole screen sorts above the key help's base order.
    /// </summary>
    const int ORDER = KeyHelpOverlay.ORDER + 20;

    /// <summary>
    /// Cleared by Close or OnDestroy; IsOpen also tests that the object is alive, so a destroyed
    /// screen doesn't block the next Open.
    /// </summary>
    static GameOptionsScreen? open;

    /// <summary>
    /// Index is the binding number: 0 to 3 for the lanes, 4 for the power-up, as in asking.
    /// </summary>
    readonly TextRenderer?[] keyLabels = new TextRenderer?[5];
    TextRenderer? noteSpeed, timing, message;
    /// <summary>The binding waiting for its key: 0 to 3 a lane, 4 the power-up, −1 none.</summary>
    int asking = -1;

    public static bool IsOpen => open is not null && IsAlive(open);
    public static GameOptionsScreen? Current => IsOpen ? open : null;

    /// <summary>What the screen says: the answer to the last key pressed.</summary>
    public string Message => message?.text ?? "";
    public int Asking => asking;

    /// <summary>Opens the options over the current screen (one at a time).</summary>
    public static GameOptionsScreen? Open()
    {
        // A second call returns the screen already showing, with any question still pending.
        if (IsOpen) return open;
        GameObject go = OverlayCanvas.Create(NAME, out Vector2 half);
        KeyLayers.Modal(go);
        open = go.AddComponent<GameOptionsScreen>();
        GameOptions.IsEditing = true;
        open.Build(half);
        return open;
    }

    public void Close()
    {
        // Dropping the reference before Destroy makes the later OnDestroy return early, so it
        // can't clear the editing flag of a screen opened in the meantime.
        if (ReferenceEquals(open, this)) open = null;
        GameOptions.IsEditing = false;
        // The lanes show their keys again, the key help lists them.
        FindObjectOfType<GuitarController>()?.RefreshKeyHints();
        GamePresentation.RefreshKeyHelp();
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        // Does its work when the object goes away without Close, for example with its scene; the
        // flag would otherwise stay set with no screen showing.
        if (!ReferenceEquals(open, this)) return;
        open = null;
        GameOptions.IsEditing = false;
    }

    void Build(Vector2 half)
    {
        Transform r = transform;
        SpriteRenderer dim = GuiWidgets.Quad(r, "Dim", Vector3.zero, new Vector2(half.x * 2f, half.y * 2f), Dim, ORDER);
        // The collider spans the whole view, so presses beside the plate land on the dim layer
        // rather than on what lies behind it.
        dim.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(half.x * 2f, half.y * 2f);
        // One text line is the unit of the layout. The plate is 24 lines wide and 17 high, so the
        // first limit keeps it to 17 × 0.075 / 2, about 64 % of the view's height, and the second
        // to 97 % of its width; the smaller one wins.
        float line = MathF.Min(half.y * 0.075f, half.x * 1.94f / 24f);
        float width = line * 24f, height = line * 17f;
        GuiWidgets.Plate(r, "Plate", Vector3.zero, new Vector2(width, height), ORDER + 1, Plate, Edge);
        float top = height * 0.5f;
        float left = -width * 0.5f + line;
        GuiWidgets.Label(r, "Title", "Game options", new Vector3(0f, top - line * 1.2f, 0f), line * 1.1f, Accent, ORDER + 2);

        float y = top - line * 3f;
        GuiWidgets.Label(r, "NoteSpeedCaption", "Note speed (falling time)", new Vector3(left, y, 0f), line * 0.7f, Text, ORDER + 2, TextAnchor.MiddleLeft);
        noteSpeed = GuiWidgets.Label(r, "NoteSpeed", "", new Vector3(line * 5.5f, y, 0f), line * 0.7f, Accent, ORDER + 2);
        Button(r, "SlowerNotes", "-", new Vector3(line * 1.2f, y, 0f), new Vector2(line * 1.2f, line * 1.1f), () => StepNoteSpeed(-1));
        Button(r, "FasterNotes", "+", new Vector3(width * 0.5f - line * 1.1f, y, 0f), new Vector2(line * 1.2f, line * 1.1f), () => StepNoteSpeed(1));

        y -= line * 1.6f;
        GuiWidgets.Label(r, "TimingCaption", "Timing", new Vector3(left, y, 0f), line * 0.7f, Text, ORDER + 2, TextAnchor.MiddleLeft);
        timing = Button(r, "TimingButton", "", new Vector3(line * 5.5f, y, 0f), new Vector2(line * 8f, line * 1.1f), ToggleTiming);

        for (int i = 0; i < keyLabels.Length; i++)
        {
            y -= line * 1.45f;
            // A for loop shares one variable among its closures, so without this copy a click on
            // any key row would call Ask(5).
            int binding = i;
            string caption = i < 4 ? "Lane " + (i + 1) : "Power-up";
            GuiWidgets.Label(r, "KeyCaption" + i, caption, new Vector3(left, y, 0f), line * 0.7f, Text, ORDER + 2, TextAnchor.MiddleLeft);
            keyLabels[i] = Button(r, i < 4 ? "LaneKey" + i : "PowerUpKey", "", new Vector3(line * 5.5f, y, 0f), new Vector2(line * 8f, line * 1.1f), () => Ask(binding));
        }
        message = GuiWidgets.Label(r, "Message", "Click a key to change it.", new Vector3(0f, -top + line * 2.6f, 0f), line * 0.65f, Accent, ORDER + 2);
        Button(r, "DoneButton", "Done", new Vector3(0f, -top + line * 1.1f, 0f), new Vector2(line * 5f, line * 1.1f), Close);
        // The value labels were created blank; this fills them from the stored options.
        Refresh();
        KeyHelpOverlay.PutInFront(gameObject);
    }

    TextRenderer? Button(Transform parent, string name, string label, Vector3 position, Vector2 size, Action action)
    {
        // A blank label goes in as a space, and the caller sets its real text later through the
        // renderer returned below, which is null if no "Label" child is found.
        OptionsButton b = GuiWidgets.Button<OptionsButton>(parent, name, label.Length > 0 ? label : " ", position, size, ORDER + 2, size.y * 0.5f);
        b.action = action;
        b.scaleDown = false;
        return b.transform.Find("Label")?.GetComponent<TextRenderer>();
    }

    float OwnFallingTime => GameModel.FALLING_TIME_DOTS;

    public void StepNoteSpeed(int direction)
    {
        // "+" is faster notes: a shorter fall.
        GameOptions.Current.StepFallingTime(-direction, OwnFallingTime);
        Say("Notes fall in " + GameOptions.Current.FallingTimeText(OwnFallingTime) + " from the next start.");
        Refresh();
    }

    public void ToggleTiming()
    {
        // A running session switches the rule itself; without one the stored option is flipped
        // here directly.
        GameController? controller = FindObjectOfType<GameController>();
        if (controller is not null) controller.ToggleTiming();
        else
        {
            GameOptions o = GameOptions.Current;
            o.SetTiming(o.timing == TimingRule.Precise ? TimingRule.Classic : TimingRule.Precise);
        }
        Refresh();
    }

    /// <summary>Waits for the key of a binding: 0 to 3 the lanes, 4 the power-up.</summary>
    public void Ask(int binding)
    {
        // Set before Refresh, which shows "press a key…" on the row whose index equals asking.
        // Asking for another row simply replaces the pending one.
        asking = binding;
        Say("Press the new key for " + (binding < 4 ? "lane " + (binding + 1) : "the power-up") + " (Escape: keep it).");
        Refresh();
    }

    void Say(string text)
    {
        if (message is not null) message.text = text;
    }

    void Refresh()
    {
        GameOptions o = GameOptions.Current;
        if (noteSpeed is not null) noteSpeed.text = o.FallingTimeText(OwnFallingTime);
        if (timing is not null) timing.text = GameOptions.Name(o.timing);
        for (int i = 0; i < keyLabels.Length; i++)
        {
            // A row whose label wasn't found is skipped, and the others still update.
            if (keyLabels[i] is not TextRenderer label) continue;
            KeyCode key = i < 4 ? o.laneKeys[i] : o.powerUpKey;
            label.text = asking == i ? "press a key…" : GameOptions.KeyName(key);
        }
    }

    protected override void Update()
    {
        if (asking >= 0)
        {
            // Goes through the key events of this frame in order and stops as soon as one is
            // bound, so a second key pressed in the same frame is ignored.
            int count = Input.keyEventCount;
            for (int i = 0; i < count && asking >= 0; i++)
            {
                KeyEvent e = Input.GetKeyEvent(i);
                // Mouse buttons are passed over so that clicking a row can't bind the click
                // itself; Escape is left to the release check below.
                if (!e.down || e.key is KeyCode.Escape or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 or KeyCode.None) continue;
                // Bind numbers the power-up −1 where this screen uses 4, and returns the reason
                // for a refusal or null on success.
                string? refused = GameOptions.Current.Bind(asking == 4 ? -1 : asking, e.key);
                if (refused is not null)
                {
                    Say(refused);
                    Log.Info("Key not bound: " + refused);
                    // asking is kept after a refusal, so the player can try another key at once.
                    continue;
                }
                // The message reads asking, so it must come before the reset.
                Say((asking < 4 ? "Lane " + (asking + 1) : "The power-up") + " is played with " + GameOptions.KeyName(e.key) + ".");
                asking = -1;
                Refresh();
            }
        }
        // Escape works in two stages: the first release ends a pending question and returns, the
        // next one closes the screen. Both mark the key as taken.
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            GameOptions.MarkEscapeTaken();
            if (asking >= 0)
            {
                asking = -1;
                Say("Key kept.");
                Refresh();
                return;
            }
            Close();
        }
    }

    /// <summary>A button of the screen that calls its action.</summary>
    public sealed class OptionsButton : UIButtonClick
    {
        public Action? action;

        public override void ButtonClick() => action?.Invoke();
    }
}
