using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.GuitarGame.Game;

/// <summary>
/// The game's guitar: four lanes built from the string template, the note views spawned from the pools,
/// and the judgement they show. Presses and releases of the buttons and keys (and the autoplayer's) are
/// queued with their times and judged in time order at the next game step; the judgement's reports go to
/// the game controller's scoring through the callbacks it sets.
/// </summary>
public class GuitarController : Component, IGameGuitar, IJudgeView
{
    public delegate void GuitarDoubleDelegate(double value);
    public delegate void GuitarDelegate();
    public delegate void GuitarIntDelegate(int value);

    /// <summary>Extra width of the guitar on a physically big screen.</summary>
    public const float BIG_SCREEN_EXTRA_WIDTH = 6f;
    public const float STRING_Y = 3f;

    public GameObject? stringViewTemplate;
    public Sprite?[] noteSprites = [];
    public Sprite?[] btnSprites = [];
    public Sprite?[] btnShadowSprites = [];
    public Sprite?[] bonusNoteSprites = [];
    public SwipeGesture? swipeGesture;
    public Transform? background;
    public Transform? bgBar;
    public NotesPool? notePool;

    public GameModel? gameModel;
    public StringController[] stringViewsArray = [];
    public readonly List<NoteController> noteControllerList = new(256);

    float width;
    double currentTime;

    /// <summary>Names for the views of each chart entry ("Note 12 @5.400"), made once per chart so spawning names them for free.</summary>
    public string[] noteViewNames = [];

    public event GuitarDelegate? OnViewDidRefresh;

    /// <summary>A press of the player hit a note on a lane; the value is the note's time less the press's (positive = early).</summary>
    public event Action<int, double>? OnPlayerHit;

    public GuitarDoubleDelegate? OnHit;
    public GuitarDelegate? OnAddSlideScore, OnTouchMissHit, OnSwipe;
    public GuitarIntDelegate? OnNoteMissHit, OnStreak;

    readonly GuitarJudge judge = new(256);
    readonly GameInputQueue inputs = new();
    readonly List<(int lane, bool down, double realTime)> pendingReal = new(16);
    Action<NoteController>? removeNote;
    Note.NoteIntAction? onNoteStreak;
    SwipeGesture.SwipeAction? onSwipe;
    bool acceptInputs = true;

    public float Width => width;
    public double CurrentTime => currentTime;
    public GuitarJudge Judge => judge;
    public GameInputQueue Inputs => inputs;

    protected override void Awake()
    {
        background ??= transform.Find("Background");
        bgBar ??= transform.Find("BgBar");
        swipeGesture ??= GetComponentInChildren<SwipeGesture>(true);
        removeNote = RemoveNoteView;
        onNoteStreak = RelayStreak;
        onSwipe = RelaySwipe;
        judge.View = this;
        judge.OnHit = RelayHit;
        judge.OnSlideScore = RelaySlideScore;
        judge.OnTouchMiss = RelayTouchMiss;
        judge.OnNoteMiss = RelayNoteMiss;
    }

    protected override void OnEnable()
    {
        Note.OnStreak += onNoteStreak;
        if (swipeGesture is not null) swipeGesture.OnSwipe += onSwipe;
    }

    protected override void OnDisable()
    {
        Note.OnStreak -= onNoteStreak;
        if (swipeGesture is not null) swipeGesture.OnSwipe -= onSwipe;
    }

    protected override void Start()
    {
        if (stringViewsArray.Length == 0) RefreshView();
    }

    public void SetGameModel(GameModel model)
    {
        gameModel = model;
        List<Note> notes = model.Notes;
        noteViewNames = new string[notes.Count];
        for (int i = 0; i < notes.Count; i++)
            noteViewNames[i] = "Note " + i + " @" + notes[i].EndTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>(Re)builds the strings side by side, centred on the guitar, and sizes the background to them.</summary>
    public void RefreshView()
    {
        for (int i = 0; i < stringViewsArray.Length; i++)
        {
            StringController old = stringViewsArray[i];
            old.Init(i, null, null, null, null, null, null, null, null);
            Destroy(old.gameObject);
        }
        int n = gameModel?.GuitarStingsCount ?? GuitarJudge.LANES;
        n = Math.Clamp(n, 1, GuitarJudge.LANES);
        stringViewsArray = new StringController[n];
        if (stringViewTemplate is null)
        {
            Log.Error("GuitarController: no string template");
            stringViewsArray = [];
            return;
        }
        float w = 2f;
        for (int i = 0; i < n; i++)
        {
            GameObject go = Instantiate(stringViewTemplate, transform);
            go.name = "String" + i;
            go.SetActive(true);
            StringController s = go.GetComponent<StringController>()!;
            s.strikeBonusNoteSprite = At(bonusNoteSprites, i);
            s.Init(i, null, null, null, null, null, At(noteSprites, i), At(btnSprites, i), At(btnShadowSprites, i));
            s.SetGuitar(this);
            stringViewsArray[i] = s;
            w = s.Width;
        }
        for (int i = 0; i < n; i++)
            stringViewsArray[i].transform.localPosition = new Vector3(i * w + w / 2f - n * w / 2f, STRING_Y, 0f);
        RefreshKeyHints();
        width = n * w + (GameManager.Instance.IsBigScreen ? BIG_SCREEN_EXTRA_WIDTH : 0f);
        if (background is not null) background.localScale = new Vector3(n * w + 1f, background.localScale.y, 1f);
        if (bgBar is not null) bgBar.localScale = new Vector3(n * w + 1f, bgBar.localScale.y, 1f);
        BoxCollider2D? area = swipeGesture?.GetComponent<BoxCollider2D>();
        if (area is not null) area.size = new Vector2(width, area.size.y);
        OnViewDidRefresh?.Invoke();
    }

    /// <summary>Each lane's button shows the key that plays it.</summary>
    public void RefreshKeyHints()
    {
        KeyCode[] keys = GameKeyboardInput.LaneKeys;
        for (int i = 0; i < stringViewsArray.Length; i++)
            if (stringViewsArray[i].transform.Find("KeyHint")?.GetComponent<TextRenderer>() is TextRenderer hint && i < keys.Length)
                hint.text = GameOptions.KeyName(keys[i]);
    }

    static Sprite? At(Sprite?[] sprites, int i) => i < sprites.Length ? sprites[i] : null;

    /// <summary>Spawns the view(s) of a chart entry; <paramref name="initTime"/> is the song clock at spawning.</summary>
    public void AddNote(Note note, float initTime) => judge.AddNote(note, initTime);

    /// <summary>A press or release on a lane, now (buttons and keys stamp the real time it happened).</summary>
    public void QueueInput(int lane, bool down) => QueueInput(lane, down, Time.realtimeSinceStartupAsDouble);

    /// <summary>A press or release on a lane at a real time (platform clock); judged at the next step.</summary>
    public void QueueInput(int lane, bool down, double realTime)
    {
        if (lane < 0 || lane >= stringViewsArray.Length) return;
        // The button answers at once; the judgement follows at the game step.
        stringViewsArray[lane].ShowButton(down);
        if (acceptInputs) pendingReal.Add((lane, down, realTime));
        // A key let go while the song stands still (paused, counting in) lets its held note go where the song stopped.
        else if (!down) judge.Release(lane, judge.Time);
    }

    /// <summary>
    /// The judgement's clock at a song time: the song clock less the player's calibrated lateness (at the game's
    /// speed). Hits, misses and the ticks of held notes all run on it, so a player who is that late hits what they
    /// heard; the notes are drawn on the song clock.
    /// </summary>
    public static double JudgementTime(double songTime) => songTime - Velmora.Guitar.InputCalibration.InputOffset * Time.timeScale;

    /// <summary>An input already on the judgement's clock (the autoplayer's).</summary>
    public void QueueSongInput(in GameInput input)
    {
        if (acceptInputs) inputs.Add(input);
    }

    /// <summary>Whether inputs reach the judgement; while the game does not run they only move the buttons.</summary>
    public void SetAcceptInputs(bool accept)
    {
        acceptInputs = accept;
        if (!accept)
        {
            // Releases not yet judged still end their holds; presses are dropped, play has stopped.
            for (int i = 0; i < pendingReal.Count; i++)
            {
                if (!pendingReal[i].down) judge.Release(pendingReal[i].lane, judge.Time);
            }
            pendingReal.Clear();
            inputs.Clear();
        }
    }

    /// <summary>
    /// The game step: the queued inputs are judged in time order at their own song times, then every
    /// note is brought to the song clock and the views move by the frame's scaled step.
    /// </summary>
    public void UpdateNotes(double currentTime, float deltaTime)
    {
        this.currentTime = currentTime;
        double judged = JudgementTime(currentTime);
        if (pendingReal.Count > 0)
        {
            // Real times become judgement times against this step's clock, going back at the game's speed.
            double now = Time.realtimeSinceStartupAsDouble;
            float scale = Time.timeScale;
            for (int i = 0; i < pendingReal.Count; i++)
            {
                (int lane, bool down, double realTime) = pendingReal[i];
                // It may fall before the last step: the judgement keeps its state but grades by this time.
                inputs.Add(judged - Math.Max(0, now - realTime) * scale, lane, down);
            }
            pendingReal.Clear();
        }
        for (int i = 0; i < inputs.Count; i++)
        {
            GameInput input = inputs[i];
            double at = input.time > judged ? judged : input.time;
            judge.Apply(new GameInput(at, input.lane, input.down));
        }
        inputs.Clear();
        judge.Advance(judged);
        for (int i = noteControllerList.Count - 1; i >= 0; i--)
        {
            if (i >= noteControllerList.Count) continue;
            noteControllerList[i].UpdateNote(currentTime, deltaTime);
        }
    }

    /// <summary>Removes every view and empties every lane (a new game).</summary>
    public void ClearGuitar()
    {
        judge.Clear();
        for (int i = noteControllerList.Count - 1; i >= 0; i--) RemoveNoteView(noteControllerList[i]);
        pendingReal.Clear();
        inputs.Clear();
        for (int i = 0; i < stringViewsArray.Length; i++)
        {
            stringViewsArray[i].ClearNotes();
            stringViewsArray[i].ClearFX();
        }
    }

    public void HitAllVisibleNotes() => judge.HitAllVisibleNotes();

    public int GetNextNoteIndex() => judge.GetNextNoteIndex();

    public void PlayShotFXAnimation()
    {
        for (int i = 0; i < stringViewsArray.Length; i++) stringViewsArray[i].PlayShotFXAnimation();
    }

    public void SetActiveStripes(bool active)
    {
        for (int i = 0; i < stringViewsArray.Length; i++) stringViewsArray[i].SetActiveStripes(active);
    }

    void RelayHit(double value) => OnHit?.Invoke(value);
    void RelaySlideScore() => OnAddSlideScore?.Invoke();
    void RelayTouchMiss() => OnTouchMissHit?.Invoke();
    void RelayNoteMiss(int index) => OnNoteMissHit?.Invoke(index);
    void RelayStreak(int index) => OnStreak?.Invoke(index);

    void RelaySwipe(SwipeGesture.Directions direction) => Swipe();

    /// <summary>A swipe on the guitar (or its key): the front power-up is used.</summary>
    public void Swipe()
    {
        Log.Info("OnSwipeGuitar");
        OnSwipe?.Invoke();
    }

    // What the judgement tells the drawing.

    void IJudgeView.OnNoteSpawned(JudgedNote note, double songTime)
    {
        if (notePool is null || note.note is null || note.lane >= stringViewsArray.Length) return;
        int kind = note.isLong ? 1 : 0;
        GameObject? go = notePool.SpawnObject(kind);
        NoteController? view = go?.GetComponent<NoteController>();
        if (view is null) return;
        view.judged = note;
        view.lateWindow = judge.Windows.Late;
        note.view = view;
        int index = note.note.Index;
        if ((uint)index < (uint)noteViewNames.Length) go!.name = noteViewNames[index];
        view.Init(note.note, stringViewsArray[note.lane], null, (float)songTime);
        view.OnRemoveNote = removeNote;
        noteControllerList.Add(view);
    }

    void IJudgeView.OnNoteHit(JudgedNote note, double hitDeltaTime, bool cleared)
    {
        if (note.lane >= stringViewsArray.Length) return;
        StringController s = stringViewsArray[note.lane];
        var view = note.view as NoteController;
        if (cleared && view is not null) s.ShowCleared(view.transform.localPosition);
        if (!cleared) OnPlayerHit?.Invoke(note.lane, hitDeltaTime);
        view?.Hit(out _);
        // A cleared long note leaves at once: there is no hold to light up.
        s.HitNote(cleared ? null : view, hitDeltaTime);
    }

    void IJudgeView.OnStrayTap(int lane)
    {
        if (lane < stringViewsArray.Length) stringViewsArray[lane].StrayTap();
    }

    void IJudgeView.OnTailHidden(JudgedNote note) => (note.view as NoteLongController)?.HidePath();

    void IJudgeView.OnSlideStop(int lane)
    {
        if (lane < stringViewsArray.Length) stringViewsArray[lane].StopSlide();
    }

    void IJudgeView.OnNoteRemoved(JudgedNote note)
    {
        if (note.view is not NoteController view) return;
        if (!note.isNoteHit) view.NoteReachEndPath();
        view.RemoveNote();
    }

    void IJudgeView.OnButton(int lane, bool down)
    {
        if (lane < stringViewsArray.Length) stringViewsArray[lane].ShowButton(down);
    }

    void RemoveNoteView(NoteController view)
    {
        noteControllerList.Remove(view);
        view.OnRemoveNote = null;
        if (view.judged is not null) view.judged.view = null;
        int kind = view is NoteLongController ? 1 : 0;
        view.ResetNote();
        notePool?.Recycle(view.gameObject, kind);
    }
}
