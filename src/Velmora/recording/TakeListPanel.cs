/*
 * Builds the take chooser from code and hands the choice to the rhythm game through the static
 * TakeGame.Pending. Open repairs interrupted takes, lists them and lets Build create the objects,
 * or returns null without a take or a main camera. The row and button classes at the end hold no
 * logic: each click goes back to the panel that Build stored in them. Pick and PlaySong load the
 * same scene, so Pending, set before the load, is what tells a take from the game's own song.
 */
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Recording;

/// <summary>
/// "Play my take" on the way into the rhythm game: the recorded takes in a scrolling list, newest first,
/// the difficulty to play them at, and the game's own song. Picking a take plays the game on it; a take
/// with nothing to play says so and stays on the list.
/// </summary>
public sealed class TakeListPanel : Component
{
    public const string OBJECT_NAME = "TakeList";
    public const string TITLE = "Play my take";
    public const string PLAY_SONG = "Play the song";
    /// <summary>
    /// Base of the drawing order: the backdrop gets 60, the list's well 61, and the texts, buttons
    /// and rows 62, so each lies over the one before.
    /// </summary>
    const int ORDER = 60;

    public UIListView? list;
    public TextRenderer? message;
    public readonly List<TakeDifficultyButton> difficultyButtons = new();
    public readonly List<TakeListRow> rows = new();

    public GameModel.DifficultyLevels Difficulty { get; private set; } = GameModel.DifficultyLevels.Normal;

    UIEscapeAction.EscapeAction? escapeHandler;

    /// <summary>
    /// Back becomes a delegate at the first enable and is kept, so OnDisable takes off the same one
    /// that was added here.
    /// </summary>
    protected override void OnEnable() => UIEscapeAction.OnEscape += escapeHandler ??= Back;

    protected override void OnDisable() => UIEscapeAction.OnEscape -= escapeHandler;

    /// <summary>The back key leaves the way in for the bass it came from.</summary>
    public void Back()
    {
        // Drops any take left in the static property, which would otherwise outlive this panel.
        TakeGame.Pending = null;
        GuitarGame.GameManager.Instance.BackToBaseScene();
    }

    /// <summary>Opens the panel over the main camera when there are takes to play; none otherwise.</summary>
    public static TakeListPanel? Open()
    {
        // The repair has to come before the listing: List looks for MIDI files, and a take cut
        // short may have only its journal and sound until the repair writes one.
        TakeFolder.RepairInterruptedOnce();
        List<string> takes = TakeFolder.List();
        Camera? cam = Camera.main;
        if (takes.Count == 0 || cam is null) return null;
        return Build(cam, takes);
    }

    static TakeListPanel Build(Camera cam, List<string> takes)
    {
        float h = cam.orthographicSize, w = h * cam.aspect;
        var root = new GameObject(OBJECT_NAME);
        // The root stays inactive while it is put together and is switched on near the end, when
        // the list, the message and the buttons' links to the panel are set.
        root.SetActive(false);
        root.transform.SetParent(cam.transform, false);
        root.transform.localPosition = new Vector3(0f, 0f, 10f);
        TakeListPanel panel = root.AddComponent<TakeListPanel>();
        root.AddComponent<UIEscapeAction>();
        KeyLayers.Modal(root);
        Transform r = root.transform;

        GuiWidgets.Plate(r, "Backdrop", Vector3.zero, new Vector2(2f * w - 0.2f, 2f * h - 0.2f), ORDER);
        // Half the view's height is 6 units, so heights below scale with the camera. The list, 6.3
        // units high around -0.25, spans 2.9 to -3.4, between the difficulty buttons (down to 3.6)
        // and the message at -3.95.
        float unit = h / 6f;
        GuiWidgets.Label(r, "Title", TITLE, new Vector3(0f, 4.95f * unit, -0.01f), 0.55f * unit, GuiArt.BUTTON_PRESSED, ORDER + 2);

        // Three buttons and two gaps of 0.15 must fit a narrow view. With w = 2 the limit is (4 -
        // 0.8) / 3 = 1.07, so the row takes 3.5 of the 4 available.
        float bw = Math.Min(1.8f * unit, (2f * w - 0.8f) / 3f);
        GameModel.DifficultyLevels[] levels = [GameModel.DifficultyLevels.Easy, GameModel.DifficultyLevels.Normal, GameModel.DifficultyLevels.Hard];
        string[] names = ["Easy", "Normal", "Hard"];
        for (int i = 0; i < levels.Length; i++)
        {
            TakeDifficultyButton b = GuiWidgets.Button<TakeDifficultyButton>(r, "Difficulty" + names[i], names[i],
                new Vector3((i - 1) * (bw + 0.15f), 3.95f * unit, -0.01f), new Vector2(bw, 0.7f * unit), ORDER + 2, 0.3f * unit);
            b.panel = panel;
            b.difficulty = levels[i];
            b.scaleDown = false;
            panel.difficultyButtons.Add(b);
        }

        // The list: its face takes the drags, its first child holds the rows.
        var listGo = new GameObject("Takes");
        listGo.transform.SetParent(r, false);
        var view = new Vector2(2f * w - 0.6f, 6.3f * unit);
        listGo.transform.localPosition = new Vector3(0f, -0.25f * unit, -0.01f);
        var content = new GameObject("Content");
        content.transform.SetParent(listGo.transform, false);
        SpriteRenderer well = listGo.AddComponent<SpriteRenderer>();
        well.size = view;
        well.color = GuiArt.TRACK;
        well.sortingLayerName = GuiWidgets.LAYER;
        well.sortingOrder = ORDER + 1;
        listGo.AddComponent<BoxCollider2D>().size = view;
        listGo.AddComponent<PressGesture>();
        listGo.AddComponent<PanGesture>().threshold = 0.02f;
        listGo.AddComponent<ReleaseGesture>();
        var rowSize = new Vector2(view.x - 0.3f, 0.72f * unit);
        for (int i = 0; i < takes.Count; i++)
        {
            TakeListRow row = GuiWidgets.Button<TakeListRow>(content.transform, "Take", Caption(takes[i]), new Vector3(0f, 0f, -0.01f), rowSize, ORDER + 2, 0.3f * unit);
            // The row keeps the raw name beside its caption, because Pick finds the take's files
            // by it.
            row.takeName = takes[i];
            row.panel = panel;
            row.scaleDown = false;
            panel.rows.Add(row);
        }
        UIListView list = listGo.AddComponent<UIListView>();
        // Centre height for a row whose top edge lies 0.1 under the list's top edge: at unit 1,
        // 3.15 - 0.36 - 0.1 = 2.69.
        list.startYLocal = view.y * 0.5f - rowSize.y * 0.5f - 0.1f;
        list.rowsDifference = 0.1f * unit;
        list.blockListIfSmallerThanCollider = true;
        panel.list = list;

        panel.message = GuiWidgets.Label(r, "Message", "", new Vector3(0f, -3.95f * unit, -0.01f), 0.3f * unit, GuiArt.LABEL, ORDER + 2);
        TakeSongButton song = GuiWidgets.Button<TakeSongButton>(r, "PlaySong", PLAY_SONG, new Vector3(0f, -4.9f * unit, -0.01f),
            new Vector2(Math.Min(3.6f * unit, 2f * w - 0.6f), 0.75f * unit), ORDER + 2, 0.32f * unit);
        song.panel = panel;
        root.SetActive(true);
        // Difficulty is Normal already; the call is needed to mark the matching button.
        panel.SetDifficulty(GameModel.DifficultyLevels.Normal);
        return panel;
    }

    /// <summary>"take-2026-12-24_07-41-10" reads "2026-12-24 07:41:10".</summary>
    public static string Caption(string name)
    {
        // Only dashes after the first underscore become colons, so the date keeps its own; a name
        // without an underscore just loses its prefix. TakeGame.Caption repeats these steps, so
        // change both together.
        string s = name.StartsWith("take-", StringComparison.Ordinal) ? name[5..] : name;
        int gap = s.IndexOf('_');
        return gap < 0 ? s : s[..gap] + " " + s[(gap + 1)..].Replace('-', ':');
    }

    public void SetDifficulty(GameModel.DifficultyLevels difficulty)
    {
        // Nothing is rebuilt here: the new level counts from the next Pick.
        Difficulty = difficulty;
        for (int i = 0; i < difficultyButtons.Count; i++)
            difficultyButtons[i].state = difficultyButtons[i].difficulty == difficulty ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
    }

    /// <summary>Plays the game on the take, or says why it cannot.</summary>
    public void Pick(string name)
    {
        var take = new TakeGame(name, Difficulty);
        // A trial run: the notes are thrown away and only the problem matters. On failure Pending
        // is left as it was and the panel stays open for another choice.
        take.BuildChart(GameModel.FALLING_TIME_DOTS, out string? problem);
        if (problem is not null)
        {
            if (message is not null) message.text = problem;
            Log.Warning("The take \"" + name + "\" cannot be played: " + problem);
            return;
        }
        TakeGame.Pending = take;
        SceneManager.LoadScene(Guitar.GameManager.DEMO_SCENE);
    }

    public void PlaySong()
    {
        TakeGame.Pending = null;
        SceneManager.LoadScene(Guitar.GameManager.DEMO_SCENE);
    }
}

public sealed class TakeListRow : UIButtonClick
{
    public string takeName = "";
    public TakeListPanel? panel;

    public override void ButtonClick() => panel?.Pick(takeName);
}

public sealed class TakeDifficultyButton : UIButtonClick
{
    public GameModel.DifficultyLevels difficulty;
    public TakeListPanel? panel;

    public override void ButtonClick() => panel?.SetDifficulty(difficulty);
}

public sealed class TakeSongButton : UIButtonClick
{
    public TakeListPanel? panel;

    public override void ButtonClick() => panel?.PlaySong();
}
