using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// Turns touches on the solo-mode strings into plays: a press sounds the note under the finger, a finger
/// that stays on its string and moves bends it, one that moves far enough along it slides over the frets
/// with slide noises, and one dragged across the strings plays each string it reaches.
/// </summary>
public sealed class SoloModeStringsTouch : Component
{
    /// <summary>A bass's scale length in metres: the finger's speed along the board is told in these.</summary>
    const float SCALE_METRES = 0.864f;
    const float STILL_PULLED_SPACINGS = 1.2f;
    const int MAX_FRET = 24;

    public GuitarString[] strings = [];
    /// <summary>False where another script plays the strings (chord and riff scenes): this one only sets them up.</summary>
    public bool reactToTouches = true;

    GameObject? fretNameInfo;
    FretNameInfo? spawnedFretNameInfo;
    int pulledStringIndex = -1;
    int lastPulledPlayed = -1;
    GuitarModel? guitarModel;
    GuitarAudioManager? guitarAudioManager;
    FretTouchResult? fretTouchResult;
    Gesture? gesture;
    RaycastHit2D hit2D;
    bool hasHit;
    int stringsCount;
    float yRatio;
    float touchSizeY;
    float startTouchSizeY;
    float stringsRatio;
    float touchAreaStartX;
    float touchAreaEndX;
    float emptyStringTouchEndX;
    PanGesture? simplePanGesture;
    PressGesture? pressGesture;
    ReleaseGesture? releaseGesture;
    float slideStartX;
    float slideStartTime;
    int slideStartFretIndex;
    bool isSlidePitchRunning;
    float lastSlideMoveTime = float.NegativeInfinity;
    float scaleWorld;
    bool vibrationsEnabled, stringPullEnabled = true, soundNamesEnabled = true, stringSlideSoundsEnabled = true;
    Vector3 scale = Vector3.one;
    Transform? transformMaster;
    float[] wires = [];
    bool setUp;
    Vector3 dragPoint;
    bool hasDragPoint;
    int dragTouchId = -1;

    EventHandler? pressedHandler, panStartedHandler, pannedHandler, panCompletedHandler, releasedHandler;
    Settings.SettingsChange? refreshHandler;

    /// <summary>Raised for every note a touch plays, with the result it played (the record is reused).</summary>
    public event Action<FretTouchResult>? Played;

    public int PulledStringIndex => pulledStringIndex;
    public int LastPulledPlayed => lastPulledPlayed;
    public FretTouchResult? CurrentResult => fretTouchResult;
    public bool IsSlidePitchRunning => isSlidePitchRunning;
    public float TouchAreaStartX => touchAreaStartX;
    public float TouchAreaEndX => touchAreaEndX;
    public float EmptyStringTouchEndX => emptyStringTouchEndX;
    public FretNameInfo? SpawnedFretNameInfo => spawnedFretNameInfo;

    protected override void Awake() => guitarAudioManager = FindGuitarAudioManager();

    /// <summary>The app manager's sound engine; a scene opened on its own (a test, a direct start) makes one that lives on.</summary>
    internal static GuitarAudioManager FindGuitarAudioManager()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is not null) return manager.GuitarAudioManager;
        GuitarAudioManager? found = FindObjectOfType<GuitarAudioManager>();
        if (found is not null) return found;
        var go = new GameObject(nameof(GuitarAudioManager));
        DontDestroyOnLoad(go);
        return go.AddComponent<GuitarAudioManager>();
    }

    protected override void Start() => SetUp();

    /// <summary>Reads the guitar's geometry and attaches the gestures; runs once, before the first touch.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        transformMaster = transform.parent?.parent;
        scale = transformMaster?.localScale ?? Vector3.one;
        if (reactToTouches) InitGestures();
        InitStrings();
        fretNameInfo = guitarModel?.fretNameInfo;
    }

    protected override void OnEnable()
    {
        RefreshSettings();
        Settings.OnSettingsChange += refreshHandler ??= RefreshSettings;
    }

    protected override void OnDisable() => Settings.OnSettingsChange -= refreshHandler;

    protected override void OnDestroy() => ReleaseGesturesHandlers();

    public void RefreshSettings()
    {
        Settings? settings = Settings.Instance;
        if (settings is null) return;
        vibrationsEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.Vibrations);
        stringPullEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.StringPull);
        soundNamesEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.FretSoundNames);
        stringSlideSoundsEnabled = settings.GetBoolValue(Settings.SettingsValuesNames.StringSlideSounds);
    }

    public void InitGestures()
    {
        pressGesture = GetComponent<PressGesture>();
        simplePanGesture = GetComponent<PanGesture>();
        releaseGesture = GetComponent<ReleaseGesture>();
        if (pressGesture is not null) pressGesture.Pressed += pressedHandler ??= PressedHandler;
        if (simplePanGesture is not null)
        {
            simplePanGesture.combineTouches = false;
            simplePanGesture.PanStarted += panStartedHandler ??= PanStartedHandler;
            simplePanGesture.Panned += pannedHandler ??= PannedHandler;
            simplePanGesture.PanCompleted += panCompletedHandler ??= PannedCompletedHandler;
        }
        if (releaseGesture is not null)
        {
            releaseGesture.combineTouches = false;
            releaseGesture.Released += releasedHandler ??= ReleasedHandler;
        }
    }

    public void ReleaseGesturesHandlers()
    {
        if (pressGesture is not null) pressGesture.Pressed -= pressedHandler;
        if (simplePanGesture is not null)
        {
            simplePanGesture.PanStarted -= panStartedHandler;
            simplePanGesture.Panned -= pannedHandler;
            simplePanGesture.PanCompleted -= panCompletedHandler;
        }
        if (releaseGesture is not null) releaseGesture.Released -= releasedHandler;
    }

    public void InitStrings()
    {
        guitarModel = FindObjectOfType<GuitarModel>();
        strings = GuitarString.InitChildren(transform);
        stringsCount = strings.Length;
        pulledStringIndex = lastPulledPlayed = -1;
        fretTouchResult = new FretTouchResult();
        if (stringsCount < 2 || guitarModel is null) return;

        GuitarString s0 = strings[0], sL = strings[stringsCount - 1];
        int gaps = stringsCount - 1;
        startTouchSizeY = (s0.startPosition.y - sL.startPosition.y) / gaps * gaps;
        yRatio = (s0.endPosition.y - sL.endPosition.y) / (s0.startPosition.y - sL.startPosition.y) / (s0.endPosition.x - s0.startPosition.x);
        stringsRatio = 1f / gaps * stringsCount;
        wires = guitarModel.FretsScreenPositionsX;
        // Touches arrive in world units; the board's own units are scaled by the guitar's root.
        float sx = scale.x;
        touchAreaStartX = (guitarModel.nutPositionX - 1f) * sx;
        touchAreaEndX = ((wires.Length > 0 ? wires[wires.Length - 1] : guitarModel.nutPositionX) + 1f) * sx;
        emptyStringTouchEndX = touchAreaStartX + GuitarModel.emptyStringAreaWidth * sx;
        // The twelfth wire halves the string.
        scaleWorld = wires.Length >= 12 ? 2f * (wires[11] - guitarModel.nutPositionX) * sx : 0f;
    }

    float MasterY => transformMaster?.localPosition.y ?? 0f;

    // ---- lookup ----

    /// <summary>Which string and fret the touch hits; null outside the strings' band.</summary>
    public FretTouchResult? GetCurrentTouchStringResult(RaycastHit2D hit)
    {
        Vector3 p = hit.point;
        if (stringsCount < 2 || !(touchAreaStartX < p.x && p.x < touchAreaEndX)) return null;
        touchSizeY = stringsRatio * (startTouchSizeY - yRatio * (strings[0].startPosition.x - p.x));
        float top = touchSizeY * 0.5f + MasterY;
        if (MathF.Abs(p.y) > top) return null;
        fretTouchResult ??= new FretTouchResult();
        int stringIndex = (int)((top - p.y) / touchSizeY * stringsCount);
        if (stringIndex < 0) return null;
        fretTouchResult.StringIndex = stringIndex;
        fretTouchResult.FretIndex = p.x < emptyStringTouchEndX ? 0 : Math.Min(MAX_FRET, 1 + CountWiresBelow(p.x / scale.x));
        return fretTouchResult;
    }

    /// <summary>Wires strictly left of x: a touch exactly on a wire belongs to the fret that the wire closes.</summary>
    int CountWiresBelow(float x)
    {
        int lo = 0, hi = wires.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (wires[mid] < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>Stores the lookup of the current hit as the current result (also when it fails).</summary>
    FretTouchResult? LookUp()
    {
        FretTouchResult? result = GetCurrentTouchStringResult(hit2D);
        if (result is null) fretTouchResult = null;
        return result;
    }

    bool TakeHit(TouchPoint touch)
    {
        hit2D = touch.hit;
        hasHit = hit2D.collider is not null;
        return hasHit;
    }

    // ---- gestures ----

    void PressedHandler(object? sender, EventArgs e)
    {
        if (sender is not PressGesture press) return;
        gesture = press;
        TouchList touches = press.activeTouches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (!TakeHit(touches[i])) continue;
            FretTouchResult? result = LookUp();
            if (result is null || result.StringIndex >= stringsCount) continue;
            ResetSlide();
            strings[result.StringIndex].SoloModeTouch(hit2D.point);
            guitarAudioManager?.ResetPitch(result.StringIndex);
            PlaySound();
        }
    }

    void PanStartedHandler(object? sender, EventArgs e)
    {
        if (sender is not PanGesture pan) return;
        gesture = pan;
        lastPulledPlayed = -1;
        hasDragPoint = false;
        if (pan.numTouches == 0) return;
        TouchPoint touch = pan.activeTouches[0];
        dragTouchId = touch.id;
        // The pan starts only after the finger has moved; a fast stroke may already be strings away, so the
        // string held is the one the finger went down on.
        hit2D = touch.startHit;
        hasHit = hit2D.isHit;
        if (!hasHit)
        {
            TakeHit(touch);
            return;
        }
        dragPoint = hit2D.point;
        hasDragPoint = true;
        FretTouchResult? result = LookUp();
        TakeHit(touch);
        if (result is null || result.StringIndex >= stringsCount) return;
        slideStartX = hit2D.point.x;
        slideStartTime = Time.time;
        PullString(result.StringIndex);
    }

    void PannedHandler(object? sender, EventArgs e)
    {
        if (sender is not PanGesture pan) return;
        gesture = pan;
        if (pan.numTouches == 0) return;
        TouchPoint touch = pan.activeTouches[0];
        // A stroke may leave the area between two frames; the strings it crossed on the way out still sound.
        bool onArea = TakeHit(touch);
        if (touch.id != dragTouchId)
        {
            // Another finger leads the pan now: what the last one crossed says nothing about this one.
            dragTouchId = touch.id;
            hasDragPoint = false;
        }
        Vector3 p = hit2D.point;
        if (pulledStringIndex >= 0)
        {
            if (checkIfStillPulled(hit2D, pulledStringIndex) && stringPullEnabled)
            {
                if (!onArea) return;
                PulledMove(p);
                dragPoint = p;
                hasDragPoint = true;
                return;
            }
            // Let go, and let the same move sound the strings it reached: the one left has sounded already.
            int left = pulledStringIndex;
            ReleaseString();
            lastPulledPlayed = left;
        }
        CrossingMove(p);
        dragPoint = p;
        hasDragPoint = true;
    }

    /// <summary>A move without a pull: every string reached since the last move sounds once, in the order crossed.</summary>
    void CrossingMove(Vector3 p)
    {
        if (stringsCount < 2) return;
        int from = lastPulledPlayed >= 0 ? lastPulledPlayed : hasDragPoint ? ZoneOf(dragPoint) : -2;
        FretTouchResult? result = LookUp();
        int to;
        int fret = 0;
        if (result is not null)
        {
            slideStartX = p.x;
            slideStartTime = Time.time;
            to = result.StringIndex;
            fret = result.FretIndex;
        }
        else if (touchAreaStartX < p.x && p.x < touchAreaEndX) to = ZoneOf(p);
        else return;
        if (from >= -1 && from != to)
        {
            int step = to > from ? 1 : -1;
            for (int j = from + step; j != to; j += step)
            {
                if (j < 0 || j >= stringsCount) continue;
                PlayCrossed(j, fret, p);
                lastPulledPlayed = j;
            }
        }
        hit2D.point = p;
        if (result is null)
        {
            fretTouchResult = null;
            return;
        }
        // The crossed strings reused the record; it holds the touch's own lookup again.
        fretTouchResult = result;
        result.StringIndex = to;
        result.FretIndex = fret;
        if (to >= stringsCount) return;
        strings[to].SoloModeTouch(p);
        if (to != lastPulledPlayed)
        {
            lastPulledPlayed = to;
            PlaySound();
        }
    }

    /// <summary>Sounds a string the finger passed over between two moves, where the stroke crossed its rest line.</summary>
    void PlayCrossed(int index, int fretAtTouch, Vector3 p)
    {
        Vector3 at = hasDragPoint ? CrossingPoint(dragPoint, p, index) : new Vector3(p.x, CentreY(p.x, index), p.z);
        hit2D.point = at;
        FretTouchResult? crossed = GetCurrentTouchStringResult(hit2D);
        fretTouchResult ??= new FretTouchResult();
        if (crossed is null || crossed.StringIndex != index)
        {
            fretTouchResult.StringIndex = index;
            fretTouchResult.FretIndex = fretAtTouch;
        }
        strings[index].SoloModeTouch(at);
        PlaySound();
    }

    /// <summary>Spacing of the strings at x, world units.</summary>
    float SpacingAt(float x) => (startTouchSizeY - yRatio * (strings[0].startPosition.x - x)) / (stringsCount - 1);

    float CentreY(float x, int index) => SpacingAt(x) * ((stringsCount - 1) * 0.5f - index) + MasterY;

    /// <summary>The string zone a point lies in: -1 above the top string's, the string count below the bottom one's.</summary>
    int ZoneOf(Vector3 p)
    {
        float spacing = SpacingAt(p.x);
        if (spacing <= 0f) return -2;
        float top = spacing * stringsCount * 0.5f + MasterY;
        float zone = MathF.Floor((top - p.y) / spacing);
        return zone < 0f ? -1 : zone >= stringsCount ? stringsCount : (int)zone;
    }

    /// <summary>Where the segment a→b meets the rest line of a string (the lines are straight, so this is exact).</summary>
    Vector3 CrossingPoint(Vector3 a, Vector3 b, int index)
    {
        float fa = a.y - CentreY(a.x, index), fb = b.y - CentreY(b.x, index);
        float t = fa == fb ? 1f : Mathf.Clamp01(fa / (fa - fb));
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// A move while a string is held: once the finger crosses a fret wire it slides the ringing note along
    /// the string (its pitch on the fret under the finger, the winding scraping under it); until then it bends it.
    /// </summary>
    void PulledMove(Vector3 p)
    {
        if (stringSlideSoundsEnabled)
        {
            FretTouchResult? result = LookUp();
            int index = pulledStringIndex;
            if (result is not null && index >= 0 && index < stringsCount)
            {
                // The wire decides, not the string the lookup would pick: the finger stays on the held string.
                int fret = result.FretIndex;
                result.StringIndex = index;
                if (!isSlidePitchRunning && fret != slideStartFretIndex)
                {
                    isSlidePitchRunning = true;
                    guitarAudioManager?.ResetPitch(index);
                }
                if (isSlidePitchRunning)
                {
                    if (guitarAudioManager is not null && fret != guitarAudioManager.SoundingFret(index))
                    {
                        guitarAudioManager.SlideTo(index, fret);
                        strings[index].SoloModeTouch(p);
                        if (soundNamesEnabled) SpawnFretInfo(p, result);
                    }
                    float now = Time.time;
                    float elapsed = now - slideStartTime;
                    float metres = scaleWorld > 0f ? MathF.Abs(p.x - slideStartX) / scaleWorld * SCALE_METRES : 0f;
                    if (elapsed > 0f) guitarAudioManager?.Scrape(metres / elapsed);
                    if (metres > 0f) lastSlideMoveTime = now;
                    slideStartX = p.x;
                    slideStartTime = now;
                }
            }
        }
        if (!isSlidePitchRunning) guitarAudioManager?.SetPitch(pulledStringIndex, PullString(pulledStringIndex));
    }

    /// <summary>The scrape stops a moment after the finger does, whether it is lifted or only held still.</summary>
    protected override void Update()
    {
        if (guitarAudioManager is null || !guitarAudioManager.IsScraping) return;
        if (pulledStringIndex < 0 || !isSlidePitchRunning || Time.time - lastSlideMoveTime > GuitarAudioManager.SCRAPE_HOLD)
            guitarAudioManager.Scrape(0f);
    }

    void PannedCompletedHandler(object? sender, EventArgs e)
    {
        if (sender is not PanGesture pan) return;
        gesture = pan;
        if (pulledStringIndex >= 0) ReleaseString();
    }

    void ReleasedHandler(object? sender, EventArgs e)
    {
        if (sender is not ReleaseGesture release) return;
        gesture = release;
        if (pulledStringIndex >= 0) ReleaseString();
    }

    // ---- operations ----

    /// <summary>True while the touch stays within 1.2 string spacings of the pulled string's rest line.</summary>
    public bool checkIfStillPulled(RaycastHit2D hit, int index)
    {
        Vector3 p = hit.point;
        if (stringsCount < 2 || !(touchAreaStartX < p.x && p.x < touchAreaEndX)) return false;
        float spacing = (startTouchSizeY - yRatio * (strings[0].startPosition.x - p.x)) / (stringsCount - 1);
        // Measured from the guitar's own height, as the lookup is, so a lowered or raised guitar pulls alike.
        float centre = spacing * ((stringsCount - 1) * 0.5f - index) + MasterY;
        return MathF.Abs(centre - p.y) <= spacing * STILL_PULLED_SPACINGS;
    }

    public float PullString(int stringIndex)
    {
        if (stringIndex < 0 || stringIndex >= stringsCount) return 0f;
        pulledStringIndex = stringIndex;
        return strings[stringIndex].StringPull(hit2D.point);
    }

    public void ReleaseString()
    {
        ResetSlide();
        guitarAudioManager?.Scrape(0f);
        int index = pulledStringIndex;
        if (index >= 0) guitarAudioManager?.ResetPitch(index);
        if (index >= 0 && index < stringsCount) strings[index].Release();
        pulledStringIndex = -1;
        lastPulledPlayed = -1;
    }

    public void ResetSlide()
    {
        if (!hasHit || fretTouchResult is null) return;
        isSlidePitchRunning = false;
        slideStartX = hit2D.point.x;
        slideStartTime = Time.time;
        slideStartFretIndex = fretTouchResult.FretIndex;
    }

    public void PlaySound()
    {
        if (fretTouchResult is null) return;
        guitarAudioManager?.Play(fretTouchResult);
        if (soundNamesEnabled) SpawnFretInfo(hit2D.point, fretTouchResult);
        if (vibrationsEnabled) Handheld.Vibrate();
        Played?.Invoke(fretTouchResult);
    }

    // ---- keys ----

    /// <summary>The highest fret a key or a touch plays.</summary>
    public int MaxFret => Math.Min(MAX_FRET, wires.Length);

    /// <summary>World x of the middle of a fret's touch area (0: the open-string area).</summary>
    public float FretCentreX(int fret)
    {
        float sx = scale.x;
        if (fret <= 0 || wires.Length == 0) return (touchAreaStartX + emptyStringTouchEndX) * 0.5f;
        if (fret == 1) return (emptyStringTouchEndX + wires[0] * sx) * 0.5f;
        int f = Math.Min(fret, wires.Length);
        return (wires[f - 2] + wires[f - 1]) * 0.5f * sx;
    }

    /// <summary>The lowest fret whose middle lies right of a world x (what the view shows first from its left edge).</summary>
    public int FirstFretFrom(float worldX)
    {
        for (int f = 0; f <= MaxFret; f++)
            if (FretCentreX(f) >= worldX) return f;
        return MaxFret;
    }

    /// <summary>The world point where a touch would play a string at a fret.</summary>
    public Vector3 KeyPoint(int stringIndex, int fret)
    {
        float x = FretCentreX(fret);
        return new Vector3(x, stringsCount < 2 ? MasterY : CentreY(x, stringIndex), 0f);
    }

    /// <summary>The world point on a string's middle line at a world x (the strings fan out towards the bridge).</summary>
    public Vector3 PointOn(int stringIndex, float worldX)
    {
        if (stringIndex < 0 || stringIndex >= stringsCount) return new Vector3(worldX, MasterY, 0f);
        // The drawn line runs in world units from its start to its end.
        Vector3 a = strings[stringIndex].startPosition, b = strings[stringIndex].endPosition;
        float t = MathF.Abs(b.x - a.x) > 1e-5f ? (worldX - a.x) / (b.x - a.x) : 0f;
        return new Vector3(worldX, a.y + (b.y - a.y) * t, 0f);
    }

    /// <summary>A key plays a string at a fret as a touch at that place does.</summary>
    public void PlayKey(int stringIndex, int fret)
    {
        if (stringIndex < 0 || stringIndex >= stringsCount || fret < 0 || fret > MaxFret) return;
        Vector3 p = KeyPoint(stringIndex, fret);
        fretTouchResult ??= new FretTouchResult();
        fretTouchResult.StringIndex = stringIndex;
        fretTouchResult.FretIndex = fret;
        hit2D.point = p;
        strings[stringIndex].SoloModeTouch(p);
        guitarAudioManager?.ResetPitch(stringIndex);
        PlaySound();
    }

    /// <summary>Bends the string a key holds up a semitone (or lets the bend go), drawn as a pull towards the next string up.</summary>
    public void BendKey(int stringIndex, int fret, bool bent)
    {
        if (stringIndex < 0 || stringIndex >= stringsCount) return;
        if (!bent)
        {
            guitarAudioManager?.ResetPitch(stringIndex, GuitarAudioManager.BEND_GLIDE);
            strings[stringIndex].Release();
            return;
        }
        Vector3 p = KeyPoint(stringIndex, fret);
        strings[stringIndex].StringPull(new Vector3(p.x, p.y + SpacingAt(p.x) * 0.5f, p.z));
        guitarAudioManager?.SetPitch(stringIndex, 1f, GuitarAudioManager.BEND_GLIDE);
    }

    public void SpawnFretInfo(Vector3 position, FretTouchResult result)
    {
        if (fretNameInfo is null) return;
        GameObject hint = ObjectPool.Spawn(fretNameInfo, null, new Vector3(position.x, position.y, fretNameInfo.transform.localPosition.z));
        spawnedFretNameInfo = hint.GetComponent<FretNameInfo>();
        spawnedFretNameInfo?.Init(result);
    }
}
