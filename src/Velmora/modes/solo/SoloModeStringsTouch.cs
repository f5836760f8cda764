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
    const float SLIDE_STEP = 1.5f;
    const float SLIDE_VOLUME_FALL = 0.7f;
    const float STILL_PULLED_SPACINGS = 1.2f;
    const int MAX_FRET = 24;

    public GuitarString[] strings = [];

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
    float slideLength;
    float slideStartX;
    float slideStartTime;
    int slideStartFretIndex;
    bool isSlidePitchRunning;
    float slideVolume = 1f;
    bool vibrationsEnabled, stringPullEnabled = true, soundNamesEnabled = true, stringSlideSoundsEnabled = true;
    Vector3 scale = Vector3.one;
    Transform? transformMaster;
    float[] wires = [];
    bool setUp;

    EventHandler? pressedHandler, panStartedHandler, pannedHandler, panCompletedHandler, releasedHandler;
    Settings.SettingsChange? refreshHandler;

    public int PulledStringIndex => pulledStringIndex;
    public int LastPulledPlayed => lastPulledPlayed;
    public FretTouchResult? CurrentResult => fretTouchResult;
    public bool IsSlidePitchRunning => isSlidePitchRunning;
    public float SlideVolume => slideVolume;
    public float TouchAreaStartX => touchAreaStartX;
    public float TouchAreaEndX => touchAreaEndX;
    public float EmptyStringTouchEndX => emptyStringTouchEndX;
    public FretNameInfo? SpawnedFretNameInfo => spawnedFretNameInfo;

    protected internal override void Awake() => guitarAudioManager = FindGuitarAudioManager();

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

    protected internal override void Start() => SetUp();

    /// <summary>Reads the guitar's geometry and attaches the gestures; runs once, before the first touch.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        transformMaster = transform.parent?.parent;
        scale = transformMaster?.localScale ?? Vector3.one;
        InitGestures();
        InitStrings();
        fretNameInfo = guitarModel?.fretNameInfo;
    }

    protected internal override void OnEnable()
    {
        RefreshSettings();
        Settings.OnSettingsChange += refreshHandler ??= RefreshSettings;
    }

    protected internal override void OnDisable() => Settings.OnSettingsChange -= refreshHandler;

    protected internal override void OnDestroy() => ReleaseGesturesHandlers();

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
        var found = new List<GuitarString>(transform.childCount);
        for (int i = 0; i < transform.childCount; i++)
        {
            GuitarString? s = transform.GetChild(i).gameObject.GetComponent<GuitarString>();
            if (s is not null) found.Add(s);
        }
        strings = found.ToArray();
        stringsCount = strings.Length;
        for (int i = 0; i < stringsCount; i++)
        {
            strings[i].Id = i;
            strings[i].Init();
        }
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
        if (pan.numTouches == 0 || !TakeHit(pan.activeTouches[0])) return;
        FretTouchResult? result = LookUp();
        if (result is null || result.StringIndex >= stringsCount) return;
        slideStartX = hit2D.point.x;
        slideStartTime = Time.time;
        PullString(result.StringIndex);
    }

    void PannedHandler(object? sender, EventArgs e)
    {
        if (sender is not PanGesture pan) return;
        gesture = pan;
        if (pan.numTouches == 0 || !TakeHit(pan.activeTouches[0])) return;
        Vector3 p = hit2D.point;
        if (pulledStringIndex < 0)
        {
            FretTouchResult? result = LookUp();
            if (result is null) return;
            slideStartX = p.x;
            slideStartTime = Time.time;
            if (result.StringIndex >= stringsCount) return;
            strings[result.StringIndex].SoloModeTouch(p);
            if (result.StringIndex != lastPulledPlayed)
            {
                lastPulledPlayed = result.StringIndex;
                PlaySound();
            }
            return;
        }
        if (!checkIfStillPulled(hit2D, pulledStringIndex) || !stringPullEnabled)
        {
            ReleaseString();
            return;
        }
        if (stringSlideSoundsEnabled)
        {
            slideLength = MathF.Abs(slideStartX - p.x);
            if (slideLength > SLIDE_STEP)
            {
                isSlidePitchRunning = true;
                FretTouchResult? result = LookUp();
                if (result is not null && result.FretIndex != slideStartFretIndex && result.StringIndex < stringsCount)
                {
                    slideVolume *= SLIDE_VOLUME_FALL;
                    guitarAudioManager?.PlayFretsSlide(result, slideVolume);
                    strings[result.StringIndex].SoloModeTouch(p);
                    if (soundNamesEnabled) SpawnFretInfo(p, result);
                }
                float elapsed = Time.time - slideStartTime;
                guitarAudioManager?.PlayStringSlide(elapsed > 0f ? slideLength / elapsed : float.PositiveInfinity);
                slideStartX = p.x;
                slideStartTime = Time.time;
            }
        }
        if (!isSlidePitchRunning) guitarAudioManager?.SetPitch(pulledStringIndex, PullString(pulledStringIndex));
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
        slideVolume = 1f;
        slideStartFretIndex = fretTouchResult.FretIndex;
    }

    public void PlaySound()
    {
        if (fretTouchResult is null) return;
        guitarAudioManager?.Play(fretTouchResult);
        if (soundNamesEnabled) SpawnFretInfo(hit2D.point, fretTouchResult);
        if (vibrationsEnabled) Handheld.Vibrate();
    }

    public void SpawnFretInfo(Vector3 position, FretTouchResult result)
    {
        if (fretNameInfo is null) return;
        GameObject hint = ObjectPool.Spawn(fretNameInfo, null, new Vector3(position.x, position.y, fretNameInfo.transform.localPosition.z));
        spawnedFretNameInfo = hint.GetComponent<FretNameInfo>();
        spawnedFretNameInfo?.Init(result);
    }
}
