/*
 * Shows the song library and turns input into changes of one shared SongList, which holds the
 * chosen song and difficulty. Awake makes that list, LayOut builds the widgets for the window, and
 * Refresh, RefreshPanel and PlaceCursor write the list's state into them. Keys and the small
 * button classes at the end reach the same action methods, which change the list first and redraw
 * after. Update lays out again when the window size differs and polls preparing songs about five
 * times a second. Play, Learn and Back stop the preview before they leave the scene.
 */
using System.Globalization;
using Velmora.GuitarGame.Game;
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Library;

/// <summary>
/// The song screen's behaviour: the list and the chosen song's panel laid out for the window (again when the
/// window changes), the cursor moved by keys, wheel and clicks, the preview following the cursor, and Play.
/// Up and Down choose a song, Page Up and Page Down a screenful, Home and End the ends, Left and Right the
/// difficulty, Enter plays, Escape goes back.
/// </summary>
public sealed class SongListScreen : Component
{
    public const string TITLE = "Rhythm game";
    public const string PLAY = "Play";
    public const string LEARN = "Learn";
    public const string BACK = "< Back";
    public const string OTHER_PART = "Other part";
    public const string KEYS_HINT = "Up/Down: song   Left/Right: difficulty   Enter: play   Esc: back";
    public const float ROW_HEIGHT = 0.86f;
    public const float ROW_GAP = 0.08f;
    /// <summary>
    /// Base sorting order: the widgets add small offsets up to 4, the masks 15 and the top bar 20,
    /// so rows scroll under the masks while the top bar stays above them.
    /// </summary>
    const int ORDER = 10;

    /// <summary>
    /// Indexed by the number of the difficulty, so the order must stay that of
    /// GameModel.DifficultyLevels as BuildPanel casts it: 0 Easy, 1 Normal, 2 Hard.
    /// </summary>
    static readonly string[] DifficultyNames = ["Easy", "Normal", "Hard"];
    static readonly Color Accent = new(0.93f, 0.62f, 0.22f, 1f);
    static readonly Color Muted = new(0.62f, 0.64f, 0.70f, 1f);
    static readonly Color Dim = new(0.45f, 0.46f, 0.50f, 1f);
    static readonly Color StarOff = new(1f, 1f, 1f, 0.18f);

    public SongPreview? preview;
    public Camera? mainCamera;

    SongList? list;
    GameObject? layout;
    UIListView? listView;
    /// <summary>
    /// The y of the list well's upper and lower edge, set by LayOut. ScrollToChosen compares them
    /// with world positions, which holds while this object stands at the origin unscaled.
    /// </summary>
    float viewTop, viewBottom;
    /// <summary>
    /// Runs parallel to list.Rows, headings included: the same index means the same row here, in
    /// SongList.Selected and in SongRowButton.rowIndex.
    /// </summary>
    readonly List<RowView> rows = new();
    readonly List<SongDifficultyButton> difficultyButtons = new();
    GameObject? cursor;
    TextRenderer? titleText, factsText, bassText, statusText;
    PracticeSpeedButton? speedButton;
    readonly TextRenderer[] recordTexts = new TextRenderer[3];
    readonly SpriteRenderer[][] recordStars = new SpriteRenderer[3][];
    UIButtonClick? playButton;
    SongPartButton? partButton;
    /// <summary>
    /// The window size in pixels the present layout was built for; Update compares it with the
    /// screen.
    /// </summary>
    int laidOutWidth, laidOutHeight;
    float progressClock;
    UIEscapeAction.EscapeAction? escapeHandler;

    /// <summary>A song row's parts that change with the cursor and the difficulty.</summary>
    sealed class RowView
    {
        /// <summary>
        /// Set for headings and songs alike, while the texts, stars and bar below stay null or
        /// empty on a heading.
        /// </summary>
        public GameObject? go;
        public TextRenderer? title, facts, best;
        public SpriteRenderer[] stars = [];
        /// <summary>
        /// Both exist only for a song that was still preparing when the row was built.
        /// RefreshProgress sets progress to null once the song is done, which takes the row out of
        /// its polling.
        /// </summary>
        public SpriteRenderer? progress, progressTrack;
        public float progressWidth;
        /// <summary>
        /// How many characters of a title fit the row, kept so that Refresh can clip a title that
        /// changes later.
        /// </summary>
        public int titleChars;
    }

    public SongList? List => list;

    /// <summary>
    /// The library is read here, once: LayOut draws these same entries again and does not go back
    /// to the save or the sources. If the last song is no longer listed, Select changes nothing and
    /// the first song, chosen by SongList's constructor, stays chosen.
    /// </summary>
    protected override void Awake()
    {
        GameManager progress = GameManager.Instance;
        var library = new SongLibrary(progress.GameProgress);
        list = new SongList(library, progress.GameProgress.currentdifficultyLevel);
        // The song last played is chosen again.
        if (progress.currentGameModel?.LibrarySong is ILibrarySong last) list.Select(last.Origin, last.Key);
    }

    // The list follows the pad itself (song, difficulty, play): the focus ring leaves those buttons alone here.
    static readonly KeyCode[] PadKeys = [KeyCode.PadUp, KeyCode.PadDown, KeyCode.PadLeft, KeyCode.PadRight, KeyCode.PadSouth];

    /// <summary>
    /// The delegate is made on the first call and kept, so OnDisable takes off the very handler
    /// that was added. The key claim is paired with the release there in the same way.
    /// </summary>
    protected override void OnEnable()
    {
        UIEscapeAction.OnEscape += escapeHandler ??= Back;
        Guitar.InstrumentKeys.Claim(PadKeys);
    }

    protected override void OnDisable()
    {
        UIEscapeAction.OnEscape -= escapeHandler;
        Guitar.InstrumentKeys.Release(PadKeys);
    }

    protected override void Start() => LayOut();

    protected override void Update()
    {
        // Without a list there is nothing to show, and the methods below make the same check
        // because they can also be called from outside.
        if (list is null) return;
        if (Screen.width != laidOutWidth || Screen.height != laidOutHeight) LayOut();
        HandleKeys();
        // Unscaled time keeps the progress bars moving whatever the game's time scale is.
        progressClock += Platform.Time.unscaledDeltaTime;
        if (progressClock >= 0.2f)
        {
            progressClock = 0f;
            RefreshProgress();
        }
    }

    /// <summary>
    /// The cursor keys form one chain, so at most one of them acts in a frame. Difficulty and Play
    /// are tested after it, so Enter pressed in the same frame as Down plays the newly chosen song.
    /// </summary>
    void HandleKeys()
    {
        if (list is null) return;
        bool moved = false;
        // A game controller's d-pad moves as the arrows do, its bottom face button plays.
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.PadDown)) moved = list.Move(1);
        else if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.PadUp)) moved = list.Move(-1);
        else if (Input.GetKeyDown(KeyCode.PageDown)) moved = list.Move(VisibleRows());
        else if (Input.GetKeyDown(KeyCode.PageUp)) moved = list.Move(-VisibleRows());
        else if (Input.GetKeyDown(KeyCode.Home)) moved = list.MoveToEnd(false);
        else if (Input.GetKeyDown(KeyCode.End)) moved = list.MoveToEnd(true);
        if (moved) Chosen(scroll: true);
        // ChangeDifficulty returns false at Hard, and at Easy for the other direction, so a press
        // at the end redraws nothing. A real change needs the full Refresh, because locks, stars
        // and bests on every row depend on the difficulty.
        if ((Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.PadRight)) && list.ChangeDifficulty(1)) Refresh();
        if ((Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.PadLeft)) && list.ChangeDifficulty(-1)) Refresh();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.PadSouth)) Play();
        if (Input.GetKeyDown(KeyCode.Minus)) speedButton?.Step(-1);
        if (Input.GetKeyDown(KeyCode.Equals)) speedButton?.Step(1);
    }

    /// <summary>
    /// One row less than fits, so a page step keeps something of the last page in view. In a 16:9
    /// window the well is 8.45 high and a row with its gap 0.94, so 8 rows fit and the step is 7
    /// songs. The step is at least 1, even in a very low well.
    /// </summary>
    int VisibleRows() => Math.Max(1, (int)((viewTop - viewBottom) / (ROW_HEIGHT + ROW_GAP)) - 1);

    // ---- actions ----

    /// <summary>A click on a row chooses its song; a click on the chosen song plays it.</summary>
    public void RowClicked(int index)
    {
        if (list is null) return;
        // Must be tested before SelectRow, which would also accept the row already chosen and so
        // turn the second click into a mere choice.
        if (list.Selected == index)
        {
            Play();
            return;
        }
        // SelectRow refuses headings and indexes out of range. A clicked row is not scrolled, so
        // the list does not shift under the pointer.
        if (list.SelectRow(index)) Chosen(scroll: false);
    }

    public void SetDifficulty(GameModel.DifficultyLevels difficulty)
    {
        if (list is null) return;
        list.SetDifficulty(difficulty);
        Refresh();
    }

    /// <summary>Plays the chosen song at the chosen difficulty, or says why it cannot.</summary>
    public void Play()
    {
        if (list?.Chosen is not SongEntry entry) return;
        // Asked again here although RefreshPanel disables the button, because Enter and a second
        // click on the row come straight to this method.
        string? why = list.WhyNot();
        if (why is not null)
        {
            if (statusText is not null) statusText.text = Wrap(why, PanelChars(0.27f));
            return;
        }
        preview?.Stop();
        // The cast gives null for a song that is not a take, which also clears a take left pending
        // from an earlier choice.
        Recording.TakeGame.Pending = entry.Song as Recording.TakeGame;
        // When no game could be made for the song the screen stays where it is, with the preview
        // already stopped.
        if (GameManager.Instance.PlaySong(entry, list.Difficulty) is null) return;
        SceneManager.LoadScene(Guitar.GameManager.DEMO_SCENE);
    }

    /// <summary>Learns the chosen song on the neck (Learn mode), or says why it cannot.</summary>
    public void Learn()
    {
        if (list?.Chosen is not SongEntry entry) return;
        // Only the song itself decides here: unlike Play, this does not ask WhyNot, so neither a
        // lock nor the chosen difficulty is looked at.
        if (Guitar.Learn.LearnPart.Of(entry.Song, out string? why) is null)
        {
            if (statusText is not null) statusText.text = Wrap("Nothing to learn: " + why, PanelChars(0.27f));
            return;
        }
        preview?.Stop();
        Guitar.Learn.LearnScene.Pending = entry.Song;
        SceneManager.LoadScene(Guitar.Learn.LearnScene.NAME);
    }

    /// <summary>Gives the bass of the chosen song its next part (a song of the player's); its charts and sound are made again.</summary>
    public void NextPart()
    {
        if (list?.Chosen is not SongEntry entry) return;
        IReadOnlyList<string> parts = entry.Song.BassParts;
        // With no part or a single one there is nothing to change to; RefreshPanel hides the
        // button in the same case.
        if (parts.Count < 2) return;
        // Stays -1 when the song's present part is not in the list, and the step below then gives
        // part 0. With three parts, part 2 is followed by (2 + 1) % 3 = 0. If names repeat, the
        // later match counts.
        int current = -1;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] == entry.Song.BassPart) current = i;
        entry.Song.ChooseBassPart((current + 1) % parts.Count);
        preview?.Stop();
        // Built again, so the row shows the new part's render under way.
        LayOut();
    }

    /// <summary>Back to the bass the player came from.</summary>
    public void Back()
    {
        // While the key help takes Escape, the press belongs to it and must not leave the screen
        // as well. The back button comes through here too.
        if (KeyHelpOverlay.TakesEscape) return;
        preview?.Stop();
        Recording.TakeGame.Pending = null;
        GameManager.Instance.BackToBaseScene();
    }

    /// <summary>
    /// Call this after the selection has changed. It is the cheap counterpart of Refresh, which
    /// writes every row anew.
    /// </summary>
    void Chosen(bool scroll)
    {
        // The rows say the same for any cursor: only the cursor and the panel change.
        PlaceCursor();
        RefreshPanel();
        if (scroll) ScrollToChosen();
        RingOnChosen();
        // Null is passed for a song that is still preparing or has a problem, so the preview of
        // the song chosen before does not go on under the new one.
        preview?.Play(list?.Chosen is SongEntry e && e.IsReady ? e.Song : null);
    }

    /// <summary>A ring in the list follows the chosen song, so Enter plays what is chosen.</summary>
    void RingOnChosen()
    {
        // The ring is moved only when it already stands on a song row; on any other control it
        // stays where the player put it.
        if (FocusRing.Instance?.Focused?.gameObject.GetComponent<SongRowButton>() is null || list is null) return;
        if (list.Selected >= 0 && list.Selected < rows.Count && rows[list.Selected].go is GameObject row) FocusRing.FocusOn(row);
    }

    // ---- layout ----

    float ViewHalfHeight => mainCamera?.orthographicSize ?? SongListScene.CAMERA_SIZE;

    /// <summary>
    /// Width of the right-hand panel in world units. LayOut must set it before BuildPanel and
    /// before PanelChars is asked.
    /// </summary>
    float panelWidth;

    /// <summary>
    /// Estimates how many characters of a text size fit the panel, taking a character as 0.56 of
    /// the size wide. For a panel 7.09 wide and size 0.27 that is 7.09 / 0.1512, so 46. It gives at
    /// least 8, which keeps clipping and wrapping workable.
    /// </summary>
    int PanelChars(float size) => Math.Max(8, (int)(panelWidth / (size * 0.56f)));

    static string Wrap(string text, int chars) => GuiWidgets.Wrap(text, chars);

    /// <summary>Builds the screen for the window as it is now.</summary>
    public void LayOut()
    {
        if (list is null) return;
        // Noted before anything is built, so that Update does not ask for another layout on the
        // next frame.
        laidOutWidth = Screen.width;
        laidOutHeight = Screen.height;
        // The old layout has to be gone before the new one is built, and the references into it
        // are dropped with it. The panel's fields need no clearing, since BuildPanel sets them
        // again before Refresh reads them.
        if (layout is not null) DestroyImmediate(layout);
        rows.Clear();
        difficultyButtons.Clear();
        cursor = null;

        // A window of no height, as a minimised one may report, is treated as 16:9 instead of
        // dividing by zero.
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
        // Half the height needed to see 13.4 units across. At 16:9 that is 3.77, so the normal 5
        // holds; at 1:1 it is 6.7 and the camera draws back. This must come before ViewHalfHeight
        // is read on the next line.
        if (mainCamera is not null) mainCamera.orthographicSize = Math.Max(SongListScene.CAMERA_SIZE, SongListScene.MIN_VIEW_WIDTH * 0.5f / Math.Max(aspect, 0.1f));
        float h = ViewHalfHeight, w = h * aspect;
        layout = new GameObject("Layout");
        layout.transform.SetParent(transform, false);
        Transform r = layout.transform;

        GuiWidgets.Quad(r, "Backdrop", new Vector3(0f, 0f, 1f), new Vector2(2f * w + 1f, 2f * h + 1f), new Color(0.05f, 0.05f, 0.08f, 1f), ORDER - 10);
        float top = h - 0.3f;
        UIButtonClick back = GuiWidgets.Button<SongBackButton>(r, "BackButton", BACK, new Vector3(-w + 0.3f + 0.95f, top - 0.35f, 0f), new Vector2(1.9f, 0.7f), ORDER + 20, 0.3f);
        ((SongBackButton)back).screen = this;
        GuiWidgets.Label(r, "Title", TITLE, new Vector3(-w + 2.6f, top - 0.35f, 0f), 0.55f, GuiArt.LABEL, ORDER + 20, TextAnchor.MiddleLeft);
        GuiWidgets.Label(r, "Keys", KEYS_HINT, new Vector3(w - 0.3f, top - 0.35f, 0f), 0.25f, Muted, ORDER + 20, TextAnchor.MiddleRight);

        float gap = 0.3f;
        // Three gaps are taken off: left edge, between the columns, right edge. At 16:9 the view
        // is 17.78 wide, which leaves 16.88: 9.79 for the list and 7.09 for the panel.
        float listWidth = (2f * w - 3f * gap) * 0.58f;
        panelWidth = 2f * w - 3f * gap - listWidth;
        float listLeft = -w + gap, listCentreX = listLeft + listWidth * 0.5f;
        viewTop = top - 0.95f;
        viewBottom = -h + gap;
        BuildList(r, new Vector3(listCentreX, (viewTop + viewBottom) * 0.5f, 0f), new Vector2(listWidth, viewTop - viewBottom));
        // Plates over the list's ends hide the part of a row that scrolls out of the well.
        GuiWidgets.Quad(r, "TopMask", new Vector3(0f, (h + viewTop) * 0.5f + 0.5f, -0.05f), new Vector2(2f * w + 1f, h - viewTop + 1f), new Color(0.05f, 0.05f, 0.08f, 1f), ORDER + 15);
        // Reaches from the well's lower edge to one unit below the view: with h = 5 and viewBottom
        // = -4.7 it covers -6 to -4.7. The upper plate mirrors this.
        GuiWidgets.Quad(r, "BottomMask", new Vector3(0f, (-h + viewBottom) * 0.5f - 0.5f, -0.05f), new Vector2(2f * w + 1f, viewBottom + h + 1f), new Color(0.05f, 0.05f, 0.08f, 1f), ORDER + 15);

        float panelCentreX = listLeft + listWidth + gap + panelWidth * 0.5f;
        BuildPanel(r, panelCentreX, viewTop, viewBottom);
        // The order matters: the widgets must exist before Refresh fills them, and the rows must
        // be in place before ScrollToChosen measures where the chosen one stands.
        Refresh();
        ScrollToChosen();
        preview?.Play(list.Chosen is SongEntry e && e.IsReady ? e.Song : null);
    }

    void BuildList(Transform parent, Vector3 centre, Vector2 size)
    {
        var listGo = new GameObject("Songs");
        // The list is put together switched off and switched on only at the end, so its components
        // start with their rows and settings already in place.
        listGo.SetActive(false);
        listGo.transform.SetParent(parent, false);
        listGo.transform.localPosition = centre;
        var content = new GameObject("Content");
        content.transform.SetParent(listGo.transform, false);
        SpriteRenderer well = listGo.AddComponent<SpriteRenderer>();
        well.size = size;
        well.color = GuiArt.TRACK;
        well.sortingLayerName = GuiWidgets.LAYER;
        well.sortingOrder = ORDER;
        listGo.AddComponent<BoxCollider2D>().size = size;
        listGo.AddComponent<PressGesture>();
        listGo.AddComponent<PanGesture>().threshold = 0.02f;
        listGo.AddComponent<ReleaseGesture>();

        var rowSize = new Vector2(size.x - 0.3f, ROW_HEIGHT);
        float left = -rowSize.x * 0.5f + 0.25f, right = rowSize.x * 0.5f - 0.25f;
        for (int i = 0; i < list!.Rows.Count; i++)
        {
            SongList.Row row = list.Rows[i];
            var view = new RowView();
            // Added for headings too, before the branch, which is what keeps rows in step with
            // list.Rows.
            rows.Add(view);
            if (row.Entry is not SongEntry entry)
            {
                var heading = new GameObject("Heading");
                heading.transform.SetParent(content.transform, false);
                SpriteRenderer face = heading.AddComponent<SpriteRenderer>();
                // An invisible face as large as a song row's, so a heading takes the same height.
                // ScrollToChosen counts on that when it makes room for the heading.
                face.size = rowSize;
                face.color = new Color(0f, 0f, 0f, 0f);
                face.sortingLayerName = GuiWidgets.LAYER;
                face.sortingOrder = ORDER + 1;
                GuiWidgets.Label(heading.transform, "Label", row.Heading, new Vector3(left - 0.1f, -0.12f, -0.01f), 0.38f, Accent, ORDER + 3, TextAnchor.MiddleLeft);
                view.go = heading;
                continue;
            }
            SongRowButton button = GuiWidgets.Button<SongRowButton>(content.transform, "Song", "", new Vector3(0f, 0f, -0.01f), rowSize, ORDER + 2);
            button.screen = this;
            // The index counts headings as well, as SongList.SelectRow expects.
            button.rowIndex = i;
            button.scaleDown = false;
            Transform t = button.transform;
            view.go = button.gameObject;
            // Leaves 3.4 units for the margins and the stars at the right end. A row 9.49 wide
            // gives 6.09 / 0.1904, so 31 characters.
            view.titleChars = (int)((rowSize.x - 3.4f) / (0.34f * 0.56f));
            view.title = GuiWidgets.Label(t, "Title", Clip(entry.Title, view.titleChars), new Vector3(left, 0.17f, -0.01f), 0.34f, GuiArt.LABEL, ORDER + 3, TextAnchor.MiddleLeft);
            view.facts = GuiWidgets.Label(t, "Facts", "", new Vector3(left, -0.2f, -0.01f), 0.25f, Muted, ORDER + 3, TextAnchor.MiddleLeft);
            view.best = GuiWidgets.Label(t, "Best", "", new Vector3(right, -0.2f, -0.01f), 0.25f, Muted, ORDER + 3, TextAnchor.MiddleRight);
            view.stars = new SpriteRenderer[3];
            for (int s = 0; s < 3; s++) view.stars[s] = Star(t, new Vector3(right - 0.2f - (2 - s) * 0.42f, 0.17f, -0.01f), 0.4f, ORDER + 3);
            // Decided once per layout: a song that starts preparing later gets its bar only when
            // LayOut runs again, which is why NextPart calls it.
            if (entry.Song.Progress < 1f && entry.Song.Problem is null)
            {
                view.progressWidth = rowSize.x - 0.5f;
                view.progressTrack = GuiWidgets.Quad(t, "ProgressTrack", new Vector3(0f, -ROW_HEIGHT * 0.5f + 0.09f, -0.01f), new Vector2(view.progressWidth, 0.08f), GuiArt.TRACK, ORDER + 3);
                view.progress = GuiWidgets.Quad(t, "Progress", new Vector3(0f, -ROW_HEIGHT * 0.5f + 0.09f, -0.02f), new Vector2(0f, 0.08f), Accent, ORDER + 4);
            }
        }
        UIListView lv = listGo.AddComponent<UIListView>();
        // The centre of the first row, measured from the middle of the well; it puts the row's
        // upper edge 0.1 below the well's. For a well 8.45 high that is 4.225 - 0.43 - 0.1 =
        // 3.695.
        lv.startYLocal = size.y * 0.5f - rowSize.y * 0.5f - 0.1f;
        lv.rowsDifference = ROW_GAP;
        lv.blockListIfSmallerThanCollider = true;
        // Up and Down choose the song (and its preview), Left and Right the difficulty: the screen's own keys.
        lv.screenTakesArrows = true;
        listView = lv;
        listGo.SetActive(true);

        // Made without a parent; PlaceCursor hangs it on the chosen row.
        cursor = new GameObject("Cursor");
        SpriteRenderer c = cursor.AddComponent<SpriteRenderer>();
        c.sprite = GuiArt.Rounded("songcursor", Math.Max(16, (int)(rowSize.x * GuiArt.PIXELS_PER_UNIT)), (int)(ROW_HEIGHT * GuiArt.PIXELS_PER_UNIT), 22, new Color(0.93f, 0.62f, 0.22f, 0.16f), Accent);
        c.sortingLayerName = GuiWidgets.LAYER;
        c.sortingOrder = ORDER + 2;
    }

    void BuildPanel(Transform parent, float x, float top, float bottom)
    {
        float height = top - bottom;
        GuiWidgets.Plate(parent, "Panel", new Vector3(x, (top + bottom) * 0.5f, 0f), new Vector2(panelWidth, height), ORDER);
        float left = x - panelWidth * 0.5f + 0.35f;
        // The upper widgets are placed from the top down by lowering y, while the status, speed,
        // Play and Learn widgets are measured from the bottom. In a low window the two groups move
        // towards each other.
        float y = top - 0.5f;
        titleText = GuiWidgets.Label(parent, "SongTitle", "", new Vector3(left, y, -0.01f), 0.46f, GuiArt.LABEL, ORDER + 2, TextAnchor.MiddleLeft);
        y -= 0.55f;
        factsText = GuiWidgets.Label(parent, "SongFacts", "", new Vector3(left, y, -0.01f), 0.28f, Muted, ORDER + 2, TextAnchor.MiddleLeft);
        y -= 0.42f;
        bassText = GuiWidgets.Label(parent, "SongBass", "", new Vector3(left, y, -0.01f), 0.26f, Muted, ORDER + 2, TextAnchor.MiddleLeft);
        // A song of the player's may give the bass another of its parts.
        const float partWidth = 1.9f;
        partButton = GuiWidgets.Button<SongPartButton>(parent, "PartButton", OTHER_PART,
            new Vector3(x + panelWidth * 0.5f - 0.3f - partWidth * 0.5f, y, -0.01f), new Vector2(partWidth, 0.46f), ORDER + 2, 0.24f);
        partButton.screen = this;
        partButton.scaleDown = false;
        y -= 0.7f;
        // Three equal buttons: 0.7 is the margin of 0.35 on both sides, 0.3 the two gaps of 0.15.
        // A panel 7.09 wide gives buttons 2.03 wide.
        float bw = (panelWidth - 0.7f - 0.3f) / 3f;
        for (int i = 0; i < 3; i++)
        {
            SongDifficultyButton b = GuiWidgets.Button<SongDifficultyButton>(parent, "Difficulty" + DifficultyNames[i], DifficultyNames[i],
                new Vector3(left + bw * 0.5f + i * (bw + 0.15f), y, -0.01f), new Vector2(bw, 0.62f), ORDER + 2, 0.3f);
            b.screen = this;
            b.difficulty = (GameModel.DifficultyLevels)i;
            b.scaleDown = false;
            difficultyButtons.Add(b);
        }
        y -= 0.75f;
        for (int i = 0; i < 3; i++, y -= 0.5f)
        {
            GuiWidgets.Label(parent, "Record" + DifficultyNames[i], DifficultyNames[i], new Vector3(left, y, -0.01f), 0.27f, GuiArt.LABEL, ORDER + 2, TextAnchor.MiddleLeft);
            // Made anew with each layout, since the old renderers went with the old layout.
            recordStars[i] = new SpriteRenderer[3];
            for (int s = 0; s < 3; s++) recordStars[i][s] = Star(parent, new Vector3(left + 1.45f + s * 0.4f, y, -0.01f), 0.38f, ORDER + 2);
            recordTexts[i] = GuiWidgets.Label(parent, "RecordText" + DifficultyNames[i], "", new Vector3(left + 2.8f, y, -0.01f), 0.25f, Muted, ORDER + 2, TextAnchor.MiddleLeft);
        }
        statusText = GuiWidgets.Label(parent, "Status", "", new Vector3(x, bottom + 1.55f, -0.01f), 0.27f, Accent, ORDER + 2);
        speedButton = GuiWidgets.Button<PracticeSpeedButton>(parent, "SpeedButton", PracticeSpeedButton.Text(),
            new Vector3(x, bottom + 2.1f, -0.01f), new Vector2(2.4f, 0.46f), ORDER + 2, 0.24f);
        speedButton.scaleDown = false;
        // "Play" and, beside it, "Learn": the song's bass part on the neck.
        float both = Math.Min(4.4f, panelWidth - 0.6f), playWidth = (both - 0.15f) * 0.6f, learnWidth = both - 0.15f - playWidth;
        playButton = GuiWidgets.Button<SongPlayButton>(parent, "PlayButton", PLAY, new Vector3(x - both * 0.5f + playWidth * 0.5f, bottom + 0.65f, -0.01f), new Vector2(playWidth, 0.8f), ORDER + 2, 0.38f);
        ((SongPlayButton)playButton).screen = this;
        SongLearnButton learn = GuiWidgets.Button<SongLearnButton>(parent, "LearnButton", LEARN, new Vector3(x + both * 0.5f - learnWidth * 0.5f, bottom + 0.65f, -0.01f), new Vector2(learnWidth, 0.8f), ORDER + 2, 0.32f);
        learn.screen = this;
    }

    static SpriteRenderer Star(Transform parent, Vector3 position, float size, int order)
    {
        var go = new GameObject("Star");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        SpriteRenderer sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = GameViewArt.StarBadge;
        // Scales the badge so that it is size units wide whatever its sprite measures; the lower
        // bound keeps the division from reaching zero.
        float scale = size / Math.Max(0.01f, sr.sprite.size.x);
        go.transform.localScale = new Vector3(scale, scale, 1f);
        sr.sortingLayerName = GuiWidgets.LAYER;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// The dots count towards the limit: ten characters clipped to 8 become the first five and
    /// "...". A limit under 4 has no room for that and returns the text whole.
    /// </summary>
    static string Clip(string text, int chars) => text.Length <= chars || chars < 4 ? text : text[..(chars - 3)] + "...";

    // ---- what the rows and the panel say ----

    /// <summary>Writes the rows and the panel for the chosen song and difficulty.</summary>
    void Refresh()
    {
        if (list is null) return;
        GameModel.DifficultyLevels d = list.Difficulty;
        for (int i = 0; i < rows.Count && i < list.Rows.Count; i++)
        {
            if (list.Rows[i].Entry is not SongEntry entry) continue;
            RowView v = rows[i];
            bool playable = entry.IsPlayable(d);
            if (v.title is not null)
            {
                v.title.color = playable ? GuiArt.LABEL : Dim;
                // A song of the player's is titled by its file until it has been read.
                string title = Clip(entry.Title, v.titleChars);
                if (v.title.text != title) v.title.text = title;
            }
            if (v.facts is not null) v.facts.text = RowFacts(entry, d);
            // Empty when nothing is kept at this difficulty or nothing has been scored yet; a lock
            // is named before any score.
            if (v.best is not null) v.best.text = !entry.IsRecorded(d) ? "" : entry.IsLocked(d) ? "Locked" : entry.BestScore(d) > 0 ? "Best " + entry.BestScore(d) : "";
            int stars = entry.Stars(d);
            for (int s = 0; s < v.stars.Length; s++)
            {
                // The list draws and hides its rows' renderers itself: what a row lacks is switched off whole.
                v.stars[s].gameObject.SetActive(entry.IsRecorded(d) && entry.IsReady);
                // With two stars, indexes 0 and 1 are white and index 2 is faint.
                v.stars[s].color = s < stars ? Color.white : StarOff;
            }
        }
        for (int i = 0; i < difficultyButtons.Count; i++)
            difficultyButtons[i].state = difficultyButtons[i].difficulty == d ? UIBaseButton.BUTTON_STATE.ENABLE : UIBaseButton.BUTTON_STATE.NORMAL;
        PlaceCursor();
        RefreshPanel();
    }

    static string RowFacts(SongEntry entry, GameModel.DifficultyLevels d)
    {
        ILibrarySong song = entry.Song;
        // A problem comes before progress and progress before the lock, the same order as in
        // SongList.WhyNot, so the row and the status line agree. The percentage is cut, not
        // rounded: 0.999 shows as 99.
        if (song.Problem is string problem) return problem;
        if (song.Progress < 1f) return "Preparing " + (int)(song.Progress * 100f) + " %";
        if (entry.IsLocked(d)) return entry.UnlockHint(d) ?? "Locked";
        return Facts(song);
    }

    /// <summary>"100 BPM   1:40" (a take's "0:12   30 notes"), leaving out what is not known.</summary>
    public static string Facts(ILibrarySong song)
    {
        string tempo = song.Tempo > 0 ? Math.Round(song.Tempo).ToString(CultureInfo.InvariantCulture) + " BPM" : "";
        string length = song.Length > 0 ? Clock(song.Length) : "";
        int count = song.NoteCount;
        string notes = count > 0 ? count.ToString(CultureInfo.InvariantCulture) + (count == 1 ? " note" : " notes") : "";
        return Join(Join(tempo, length), notes);
    }

    /// <summary>
    /// The gap is put in only between two texts that both say something, so an unknown tempo leaves
    /// no blank at the start.
    /// </summary>
    static string Join(string a, string b) => a.Length > 0 && b.Length > 0 ? a + "   " + b : a + b;

    /// <summary>Seconds as "m:ss".</summary>
    public static string Clock(float seconds)
    {
        // Rounded to whole seconds before the split, so 59.7 becomes 60 and reads "1:00", not
        // "0:60".
        int s = (int)MathF.Round(seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    void RefreshPanel()
    {
        if (list is null) return;
        SongEntry? entry = list.Chosen;
        if (titleText is not null) titleText.text = entry is null ? "No songs" : Clip(entry.Title, PanelChars(0.46f));
        if (factsText is not null) factsText.text = entry is null ? "" : Clip(SongLibrary.SectionTitle(entry.Origin) + "   " + Facts(entry.Song), PanelChars(0.28f));
        bool parts = entry is not null && entry.Song.BassParts.Count > 1;
        partButton?.gameObject.SetActive(parts);
        // Where the part button is shown on the same line, 14 characters are kept free for it: at
        // size 0.26 they take about 2.04 units, and the button is 1.9 wide.
        if (bassText is not null) bassText.text = entry is null || entry.Song.BassPart.Length == 0 ? "" : Clip("Bass: " + entry.Song.BassPart, PanelChars(0.26f) - (parts ? 14 : 0));
        for (int i = 0; i < 3; i++)
        {
            var d = (GameModel.DifficultyLevels)i;
            // False when no song is chosen as well, which hides the stars of all three lines.
            bool levelled = entry?.IsRecorded(d) == true;
            int stars = entry?.Stars(d) ?? 0;
            foreach (SpriteRenderer star in recordStars[i]) star.gameObject.SetActive(levelled);
            for (int s = 0; s < 3; s++) recordStars[i][s].color = s < stars ? Color.white : StarOff;
            string text = entry is null ? "" : !levelled ? "Not recorded"
                : entry.IsLocked(d) ? "Locked" : entry.BestScore(d) > 0 ? "Best " + entry.BestScore(d) : "Not played yet";
            if (recordTexts[i] is not null) recordTexts[i].text = Clip(text, PanelChars(0.25f) - 12);
        }
        string? why = list.WhyNot();
        if (statusText is not null) statusText.text = why is null ? "" : Wrap(why, PanelChars(0.27f));
        // The button is enabled exactly when the status line has nothing to say, as both come from
        // the same answer.
        if (playButton is not null) playButton.state = why is null ? UIBaseButton.BUTTON_STATE.NORMAL : UIBaseButton.BUTTON_STATE.DISABLE;
    }

    void RefreshProgress()
    {
        if (list is null) return;
        bool changed = false;
        for (int i = 0; i < rows.Count && i < list.Rows.Count; i++)
        {
            RowView v = rows[i];
            if (v.progress is null || list.Rows[i].Entry is not SongEntry entry) continue;
            float p = Mathf.Clamp01(entry.Song.Progress);
            // A problem ends the preparation as surely as full progress does; otherwise the bar of
            // a failed song would stay for good.
            bool done = p >= 1f || entry.Song.Problem is not null;
            v.progress.size = new Vector2(v.progressWidth * p, 0.08f);
            // The bar is drawn from its centre, so it is moved left as it shrinks to keep its left
            // end fixed. For a width of 8 and p = 0.25 it is 2 long with its centre at -3, so it
            // starts at -4.
            v.progress.transform.localPosition = new Vector3(-v.progressWidth * 0.5f * (1f - p), v.progress.transform.localPosition.y, -0.02f);
            if (done)
            {
                v.progress.gameObject.SetActive(false);
                v.progressTrack!.gameObject.SetActive(false);
                v.progress = null;
                changed = true;
            }
            else if (v.facts is not null) v.facts.text = RowFacts(entry, list.Difficulty);
        }
        // A finished song may change its title, colour, stars and facts, so everything is written
        // again, panel included. Otherwise only the panel of a chosen song still under way needs
        // its percentage renewed.
        if (changed) Refresh();
        else if (list.Chosen is SongEntry chosen && chosen.Song.Progress < 1f) RefreshPanel();
    }

    void PlaceCursor()
    {
        if (cursor is null || list is null) return;
        if (list.Selected < 0 || list.Selected >= rows.Count || rows[list.Selected].go is not GameObject row)
        {
            cursor.SetActive(false);
            return;
        }
        cursor.SetActive(true);
        // As a child of the row the cursor scrolls along with it and needs no moving of its own.
        cursor.transform.SetParent(row.transform, false);
        // Slightly nearer the camera than the row's face, which was given the same sorting order.
        cursor.transform.localPosition = new Vector3(0f, 0f, -0.005f);
        SpriteRenderer face = cursor.GetComponent<SpriteRenderer>()!;
        // The list switches off the renderers of rows it hides, so the cursor copies the row's
        // state to avoid showing where its row does not.
        face.enabled = row.GetComponent<SpriteRenderer>()?.enabled ?? true;
    }

    /// <summary>Scrolls the list so the chosen row is wholly in the well.</summary>
    void ScrollToChosen()
    {
        if (listView is null || list is null || list.Selected < 0 || list.Selected >= rows.Count || rows[list.Selected].go is not GameObject row) return;
        if (listView.ListMovingBlocked || listView.SmallerThanCollider) return;
        // A scroll still running would carry on from its own position and undo the one set below.
        listView.StopListMovingCorountines();
        float y = row.transform.position.y;
        // Half a row and a margin of 0.05, so the row does not end flush with the well's edge.
        float half = ROW_HEIGHT * 0.5f + 0.05f;
        float shift = 0f;
        // A heading right above the chosen song comes into view with it.
        float topRoom = list.Selected > 0 && list.Rows[list.Selected - 1].IsHeading ? ROW_HEIGHT + ROW_GAP : 0f;
        // With viewTop at 3.75, a row centred at 3.5 reaches 3.98 and the list moves by -0.23;
        // with a heading above it, it needs 0.94 more and moves by -1.17. A row that is wholly in
        // view gives 0 and the list stays put.
        if (y + half + topRoom > viewTop) shift = viewTop - (y + half + topRoom);
        else if (y - half < viewBottom) shift = viewBottom - (y - half);
        if (shift == 0f) return;
        // Sorted first, because Math.Clamp throws when its lower bound is the greater one. The
        // clamp keeps the list from scrolling past its first or last row.
        float lo = Math.Min(listView.firstRowLocalPositionConst, listView.lastRowLocalPositionConst);
        float hi = Math.Max(listView.firstRowLocalPositionConst, listView.lastRowLocalPositionConst);
        listView.ContentPosition = Math.Clamp(listView.ContentPosition + shift, lo, hi);
    }
}

/// <summary>
/// Carries its row's index to the screen, which decides between choosing and playing; the index is
/// good for the layout that made the button, and each new layout makes new ones.
/// </summary>
public sealed class SongRowButton : UIButtonClick
{
    public SongListScreen? screen;
    public int rowIndex;

    public override void ButtonClick() => screen?.RowClicked(rowIndex);
}

/// <summary>
/// Sets its own difficulty outright, where the arrow keys go one step at a time; BuildPanel gives
/// the value and Refresh marks the button whose value is the chosen one.
/// </summary>
public sealed class SongDifficultyButton : UIButtonClick
{
    public SongListScreen? screen;
    public GameModel.DifficultyLevels difficulty;

    public override void ButtonClick() => screen?.SetDifficulty(difficulty);
}

public sealed class SongPlayButton : UIButtonClick
{
    public SongListScreen? screen;

    public override void ButtonClick() => screen?.Play();
}

public sealed class SongLearnButton : UIButtonClick
{
    public SongListScreen? screen;

    public override void ButtonClick() => screen?.Learn();
}

public sealed class SongPartButton : UIButtonClick
{
    public SongListScreen? screen;

    public override void ButtonClick() => screen?.NextPart();
}

/// <summary>
/// Takes the same way out as Escape, so the check for the key help applies to a click as well.
/// </summary>
public sealed class SongBackButton : UIButtonClick
{
    public SongListScreen? screen;

    public override void ButtonClick() => screen?.Back();
}
