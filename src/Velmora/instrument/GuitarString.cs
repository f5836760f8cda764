using Velmora.Audio;
using Velmora.Platform;
using Velmora.Utils;

namespace Velmora.Guitar;

/// <summary>
/// One drawn string: a line through a row of points between its two ends, bent and shaken to show what
/// the player does. A strike wobbles it back to rest, a pull bends it towards the finger and makes it
/// quiver while held, a release lets it spring back. In chord mode it can be muted through its own
/// mixer channel.
/// </summary>
public sealed class GuitarString : Component, IStringLine
{
    const int SOLO_POINTS = 50;
    const int CHORD_POINTS = 15;
    const float SOLO_SHAKE_SPEED = 1.5f;
    const float RIFF_SHAKE_SPEED = 4.5f;
    const float SILENT_DB = -80f;
    const float FADE_FLOOR_DB = -75f;
    const float SUPPRESS_DELAY = 0.1f;
    const float RELEASE_MAX_BEND = 0.1f;


    public Vector3 startPosition;
    public Vector3 endPosition;
    public float startWidth = 0.05f;
    public float endWidth = 0.05f;
    public bool hasStripes;

    int id;
    AudioManager.AudioMixerParameters volumeParameter = AudioManager.AudioMixerParameters.String0Volume;
    AudioManager? audioManager;
    float outVolume;
    float volumeVelocity;
    readonly float volumeSmoothTime = 0.2f;
    LineRenderer? line;
    readonly List<Vector3> points = new(SOLO_POINTS);
    readonly List<Vector3> initPoints = new(SOLO_POINTS);
    readonly List<Vector3> basepoints = new(SOLO_POINTS);
    float alpha, beta;
    float factorY;
    float factorX;
    float stepX;
    float yValue;
    Vector3 currentPosition;
    Vector2 lastTouchPosition;
    float pullShakeDirection = 1f;
    int movingPointsCount = SOLO_POINTS;
    int firstMovingStringIndex = 1;
    int tmpInt;
    readonly float shakeLength = 2.5f;
    bool pullActive;
    StringEffect? stringEffect;
    SoloModeCamera? soloModeCamera;
    bool isCameraMoving, isShaking, isSuppress;
    bool subscribedToCamera;
    Transform? transformMaster;
    bool initialised;
    // The pending fade of a suppressed string: the time its delay ends, then the first frame it steps in.
    double fadeAt = -1;
    int fadeFrom = -1;
    ChordsModeController.PlayStringAction? suppressedPlayHandler;
    bool listensForPlays, subscribedForPlays;

    public int Id
    {
        get => id;
        set
        {
            // Values outside 0 to 5 are stored as the id but leave the mixer channel as it was.
            // The addition relies on the six volume parameters being consecutive in the enum.
            id = value;
            if (value >= 0 && value <= 5) volumeParameter = AudioManager.AudioMixerParameters.String0Volume + value;
        }
    }

    public List<Vector3> Points => points;
    public List<Vector3> InitPoints => initPoints;
    public Transform? TransformMaster => transformMaster;
    public LineRenderer? Line => line;
    public StringEffect? StringEffect => stringEffect;
    public bool IsShaking => isShaking;
    public bool PullActive => pullActive;
    public bool IsSuppressed => isSuppress;
    public float FactorY => factorY;
    public int MovingPointsCount => movingPointsCount;
    public AudioManager.AudioMixerParameters VolumeParameter => volumeParameter;

    /// <summary>Rest-line y at a world x.</summary>
    public float RestY(float x) => alpha * x + beta;

    /// <summary>The strings among <paramref name="parent"/>'s children, in order, each numbered and set up.</summary>
    public static GuitarString[] InitChildren(Transform parent)
    {
        var found = new List<GuitarString>(parent.childCount);
        for (int i = 0; i < parent.childCount; i++)
        {
            GuitarString? s = parent.GetChild(i).gameObject.GetComponent<GuitarString>();
            if (s is not null) found.Add(s);
        }
        // Numbers follow the strings found, not the child index: if the second of three children
        // has no GuitarString, the other two become 0 and 1. Id is set before Init.
        for (int i = 0; i < found.Count; i++)
        {
            found[i].Id = i;
            found[i].Init();
        }
        return found.ToArray();
    }

    public void Init()
    {
        // A second run would scale the end positions again, because they are overwritten in place
        // below.
        if (initialised) return;
        initialised = true;
        transformMaster = transform.parent?.parent?.parent;
        if (transformMaster is not null)
        {
            // Turns the ends from the master's local units into placed ones: with scale 0.5 and
            // master x 2, a start x of -30 becomes -13.
            float s = transformMaster.localScale.x;
            Vector3 p = transformMaster.localPosition;
            startPosition = startPosition * s + p;
            endPosition = endPosition * s + p;
        }
        // This lookup has to come before SubscribeCamera and InitString, since both branch on
        // whether the camera is there.
        soloModeCamera = FindObjectOfType<SoloModeCamera>();
        audioManager = AudioManager.Instance;
        SubscribeCamera();
        InitString();
        RedrawLine();
        SpawnEffect();
    }

    void InitString()
    {
        float masterScale = transformMaster?.localScale.x ?? 1f;
        line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.startWidth = startWidth * masterScale;
        line.endWidth = endWidth * masterScale;
        if (soloModeCamera is null)
        {
            // Chord and riff scenes: fewer points and a fixed tail past the bridge.
            movingPointsCount = CHORD_POINTS;
            firstMovingStringIndex = 0;
            // One position more than the moving points; the extra one holds the fixed tail and is
            // outside the range the redraw loops cover.
            line.positionCount = CHORD_POINTS + 1;
            line.SetPosition(CHORD_POINTS, endPosition + new Vector3(0.5f, 0f, 0f));
            Material m = line.material;
            m.mainTextureScale = new Vector2(0.5f, 1f);
            m.mainTextureOffset = Vector2.zero;
            factorY = 1f;
        }
        else
        {
            movingPointsCount = SOLO_POINTS;
            firstMovingStringIndex = 1;
            line.positionCount = SOLO_POINTS;
            factorY = 0.5f;
        }
        // Both ends are points, so 50 points make 49 steps. The two ends must differ in x, because
        // stepX and the slope below are used in or come from divisions by that distance.
        stepX = (endPosition.x - startPosition.x) / (movingPointsCount - 1);
        float stepY = (endPosition.y - startPosition.y) / (movingPointsCount - 1);
        points.Clear(); basepoints.Clear(); initPoints.Clear();
        for (int i = 0; i < movingPointsCount; i++)
        {
            var p = new Vector3(startPosition.x + stepX * i, startPosition.y + stepY * i, startPosition.z);
            points.Add(p);
            basepoints.Add(p);
            initPoints.Add(p);
            line.SetPosition(i, p);
        }
        alpha = (startPosition.y - endPosition.y) / (startPosition.x - endPosition.x);
        beta = startPosition.y - startPosition.x * alpha;
    }

    void SpawnEffect()
    {
        GuitarModel? model = FindObjectOfType<GuitarModel>();
        // Without a model or template the string still works; the touch methods skip a null
        // effect.
        if (model?.stringEffect is null) return;
        GameObject spark = ObjectPool.Spawn(model.stringEffect, transform, Vector3.zero);
        stringEffect = spark.GetComponent<StringEffect>();
        if (stringEffect is not null) stringEffect.guitarString = this;
    }

    /// <summary>
    /// Before Init the camera is not known yet, so the first subscription is left to Init and this
    /// one serves later re-enabling.
    /// </summary>
    protected override void OnEnable() { if (initialised) SubscribeCamera(); }

    protected override void OnDisable()
    {
        shakeFrom = -1;
        fadeAt = -1;
        fadeFrom = -1;
        pullShaking = false;
        Unsubscribe();
        if (subscribedToCamera)
        {
            SoloModeCamera.OnCameraStartMoving -= StartCameraMoving;
            SoloModeCamera.OnCameraStopMoving -= StopCameraMoving;
            subscribedToCamera = false;
        }
    }

    void SubscribeCamera()
    {
        // Init and OnEnable both come here; the flag keeps the handlers from being added twice.
        if (subscribedToCamera || soloModeCamera is null) return;
        SoloModeCamera.OnCameraStartMoving += StartCameraMoving;
        SoloModeCamera.OnCameraStopMoving += StopCameraMoving;
        subscribedToCamera = true;
    }

    // ---- visible range ----

    public int currentPointIndex(float positionX) => (int)((positionX - startPosition.x) / stepX);

    public int firstVisibleMovingPointIndex()
    {
        // While the camera moves the range is not narrowed to the view, so points about to scroll
        // in are updated as well.
        if (soloModeCamera is null || isCameraMoving) return firstMovingStringIndex;
        Rect view = soloModeCamera.CameraRect();
        // Two points of margin on the left. With start x -30, a step of 1.5 and a view from x 0,
        // this is 20 - 2 = 18.
        tmpInt = (int)((view.x - startPosition.x) / stepX) - 2;
        return Mathf.Clamp(tmpInt, firstMovingStringIndex, movingPointsCount);
    }

    public int lastVisibleMovingPointIndex()
    {
        // The result is an exclusive bound, so here the last point is left out and the far end
        // stays still.
        if (soloModeCamera is null || isCameraMoving) return movingPointsCount - 1;
        Rect view = soloModeCamera.CameraRect();
        // For the same string and a view 15 wide, this is 30 + 2 = 32, so points 18 to 31 are
        // handled. The clamp allows the full count, which includes the end point when it is in
        // view.
        tmpInt = (int)((view.x + view.width - startPosition.x) / stepX) + 2;
        return Mathf.Clamp(tmpInt, firstMovingStringIndex, movingPointsCount);
    }

    public void RedrawLine()
    {
        if (line is null) return;
        int last = lastVisibleMovingPointIndex();
        for (int i = firstVisibleMovingPointIndex(); i < last; i++) line.SetPosition(i, points[i]);
    }

    public void ResetString()
    {
        // Covers the movable points outside the view too, since an earlier strike or pull may have
        // bent them before the view changed.
        for (int i = firstMovingStringIndex; i < movingPointsCount; i++) points[i] = initPoints[i];
        if (line is null) return;
        for (int i = firstMovingStringIndex; i < movingPointsCount; i++) line.SetPosition(i, points[i]);
    }

    public void StartCameraMoving()
    {
        isCameraMoving = true;
        // A running shake is left alone: it brings the string to rest itself and covers the wider
        // range while the camera moves.
        if (!isShaking) ResetString();
    }

    public void StopCameraMoving() => isCameraMoving = false;

    // ---- strikes ----

    public void SoloModeTouch(Vector3 touchPosition)
    {
        StopStringRoutines();
        ResetString();
        StrikeShape(touchPosition.x, 25f, 1f / 320f, 1f, 1f);
        stringEffect?.Touch(currentPointIndex(touchPosition.x));
        StartShake(SOLO_SHAKE_SPEED);
    }

    public void RiffModeTouch(Vector3 touchPosition)
    {
        StopStringRoutines();
        ResetString();
        StrikeShape(touchPosition.x, 25f, 1f / 320f, 1f, 1f);
        stringEffect?.TouchRiff(currentPointIndex(touchPosition.x));
        StartShake(RIFF_SHAKE_SPEED);
    }

    public void ChordModeTouch(Vector3 touchPosition, bool press)
    {
        StopStringRoutines();
        factorY = press ? 0.66f : 1f;
        float t = touchPosition.x;
        if (MathF.Abs(endPosition.x - startPosition.x - t) < 5f) StrikeShape(t, 8f, 1f / 6f, 1f / 6f, factorY);
        else StrikeShape(t, 14f, 0.125f, 1f / 7f, factorY);
        StartShake(SOLO_SHAKE_SPEED);
        stringEffect?.Touch(currentPointIndex(t));
    }

    /// <summary>y = y0 − sin((x − t + shift) × freq) × amp × factor over the visible range.</summary>
    void StrikeShape(float t, float shift, float freq, float amp, float factor)
    {
        int last = lastVisibleMovingPointIndex();
        for (int i = firstVisibleMovingPointIndex(); i < last; i++)
        {
            currentPosition = initPoints[i];
            currentPosition.y = initPoints[i].y - MathF.Sin((currentPosition.x - t + shift) * freq) * amp * factor;
            points[i] = currentPosition;
        }
        RedrawLine();
    }

    /// <summary>A strike or a pull ends whatever the string was doing, a pending channel fade included.</summary>
    void StopStringRoutines()
    {
        StopAllCoroutines();
        fadeAt = -1;
        fadeFrom = -1;
        shakeFrom = -1;
        pullShaking = false;
    }

    // The shakes run in Update rather than as routines so that a note played allocates nothing. They take
    // their steps in the frames a routine would: a strike from the input starts in its own frame, one made
    // later in a frame starts in the next.
    int shakeFrom = -1;
    float shakeSpeed, shakeElapsed;
    bool shakeStarted;
    bool pullShaking;
    int pullShakeFrom;

    static int NextStepFrame() =>
        Engine.Current.Phase is FramePhase.Input or FramePhase.Gestures ? Time.frameCount : Time.frameCount + 1;

    void StartShake(float speed)
    {
        shakeSpeed = speed;
        shakeElapsed = 0f;
        shakeStarted = false;
        shakeFrom = NextStepFrame();
    }

    protected override void Update()
    {
        if (pullShaking && Time.frameCount >= pullShakeFrom)
        {
            if (pullActive) PullShakeStep();
            else pullShaking = false;
        }
        if (shakeFrom >= 0 && Time.frameCount >= shakeFrom) ShakeStep();
        if (fadeAt >= 0 || fadeFrom >= 0) SuppressFadeStep();
    }

    // ---- pulls ----

    /// <summary>Bends the string to the finger; returns how far the finger is from the rest line at its x.</summary>
    public float StringPull(Vector3 touchPosition)
    {
        if (!pullActive)
        {
            ResetString();
            StopStringRoutines();
            pullActive = true;
            lastTouchPosition = touchPosition;
            PullShakeStep();
            pullShaking = true;
            pullShakeFrom = NextStepFrame();
        }
        yValue = alpha * touchPosition.x + beta;
        factorY = touchPosition.y - yValue;
        Pull(touchPosition);
        stringEffect?.Touch(currentPointIndex(touchPosition.x));
        return MathF.Abs(factorY);
    }

    void Pull(Vector2 touch)
    {
        int first = firstVisibleMovingPointIndex(), last = lastVisibleMovingPointIndex();
        float halfLength = (endPosition.x - startPosition.x) * 0.5f;
        for (int i = first; i < last; i++)
        {
            currentPosition = initPoints[i];
            // The bend falls off with the square of the distance and is zero half a string length
            // away. On a string 70 long, factorX is 1 at the finger and 0.5 at 17.5 units from it,
            // where a quarter of the bend is left.
            factorX = MathF.Max(0f, halfLength - MathF.Abs(touch.x - currentPosition.x)) / 35f;
            currentPosition.y = initPoints[i].y + factorY * factorX * factorX;
            points[i] = currentPosition;
        }
        if (touch.x < -15f)
        {
            // Near the nut the bulge would start mid-air: run the string straight from the nut to the finger.
            int k = Math.Min((int)((touch.x - startPosition.x) / stepX), movingPointsCount - 1);
            // A finger at or before the first point leaves nothing to straighten, and k = 0 would
            // divide by zero.
            if (k > 0)
            {
                // Rise per point from the nut to the finger: if point 10 lies 0.5 above the start,
                // the slope is 0.05 and point 4 is lifted by 0.2.
                float slope = (points[k].y - startPosition.y) / k;
                for (int i = first; i < k && i < last; i++)
                {
                    currentPosition = points[i];
                    currentPosition.y = initPoints[i].y + slope * i;
                    points[i] = currentPosition;
                }
            }
        }
        lastTouchPosition = touch;
        RedrawLine();
    }

    void PullShakeStep()
    {
        pullShakeDirection = -pullShakeDirection;
        int last = lastVisibleMovingPointIndex();
        for (int i = firstVisibleMovingPointIndex(); i < last; i++)
        {
            currentPosition = points[i];
            float f = MathF.Min(MathF.Sin((lastTouchPosition.x - currentPosition.x) / 130f), (currentPosition.x - startPosition.x) / 130f);
            currentPosition.y += pullShakeDirection * f;
            points[i] = currentPosition;
            line?.SetPosition(i, currentPosition);
        }
    }

    public void Release()
    {
        pullActive = false;
        StopStringRoutines();
        float diff = lastTouchPosition.y - (alpha * lastTouchPosition.x + beta);
        factorY = MathF.Min(MathF.Abs(diff), RELEASE_MAX_BEND) * MathF.Sign(diff);
        Pull(lastTouchPosition);
        StartShake(SOLO_SHAKE_SPEED);
    }

    void ShakeStep()
    {
        if (!shakeStarted)
        {
            shakeStarted = true;
            isShaking = true;
        }
        float dt = Time.deltaTime;
        shakeElapsed += dt;
        if (shakeElapsed >= shakeLength || pullActive)
        {
            isShaking = false;
            shakeFrom = -1;
            ResetString();
            return;
        }
        float keep = 2f - dt * shakeSpeed;
        int last = lastVisibleMovingPointIndex();
        for (int i = firstVisibleMovingPointIndex(); i < last; i++)
        {
            currentPosition = points[i];
            currentPosition.y -= (currentPosition.y - initPoints[i].y) * keep;
            points[i] = currentPosition;
        }
        RedrawLine();
    }

    // ---- suppression (chord mode) ----

    /// <summary>Mutes the string through its channel 0.1 s from now; the next play of the string lifts it.</summary>
    public void Suppress(bool value)
    {
        if (!value)
        {
            isSuppress = false;
            return;
        }
        if (!isSuppress && !listensForPlays)
        {
            // Subscribed once while enabled, as each subscription would allocate; the flag does the listening.
            if (!subscribedForPlays) ChordsModeController.OnPlayString += suppressedPlayHandler ??= PlaySuppressedString;
            subscribedForPlays = true;
            listensForPlays = true;
        }
        isSuppress = true;
        audioManager ??= AudioManager.Instance;
        audioManager.AudioMixerSetParameter(volumeParameter, 0f);
        fadeFrom = -1;
        fadeAt = Time.time + SUPPRESS_DELAY;
    }

    public void PlaySuppressedString(Vector3 touchPos, FretTouchResult fret)
    {
        if (!listensForPlays || fret.StringIndex != id) return;
        audioManager ??= AudioManager.Instance;
        audioManager.AudioMixerSetParameter(volumeParameter, 0f);
        if (!isSuppress) StopListeningForPlays();
    }

    void StopListeningForPlays()
    {
        listensForPlays = false;
    }

    void Unsubscribe()
    {
        StopListeningForPlays();
        if (!subscribedForPlays) return;
        ChordsModeController.OnPlayString -= suppressedPlayHandler;
        subscribedForPlays = false;
    }

    /// <summary>The fade of a suppressed string's channel: once its delay is over, from the next frame on, a step a frame.</summary>
    void SuppressFadeStep()
    {
        if (fadeAt >= 0)
        {
            if (Time.time < fadeAt) return;
            fadeAt = -1;
            fadeFrom = Time.frameCount + 1;
            return;
        }
        if (fadeFrom < 0 || Time.frameCount < fadeFrom) return;
        AudioManager am = audioManager ?? AudioManager.Instance;
        am.AudioMixerGetParameterValue(volumeParameter, out outVolume);
        if (outVolume <= FADE_FLOOR_DB)
        {
            fadeFrom = -1;
            return;
        }
        outVolume = Mathf.SmoothDamp(outVolume, SILENT_DB, ref volumeVelocity, volumeSmoothTime, float.PositiveInfinity, Time.deltaTime);
        am.AudioMixerSetParameter(volumeParameter, outVolume);
    }

    // ---- banner shift ----

    public void ChangePositonY(float value)
    {
        // The offset counts from basepoints, so calls replace one another: -0.5 and then -0.2
        // leaves the string 0.2 below its first line. Moving initPoints as well makes later
        // strikes and pulls settle at the new height; a bend in progress is overwritten. Before
        // Init the list is empty and nothing moves.
        for (int i = 0; i < basepoints.Count; i++)
        {
            currentPosition = basepoints[i];
            currentPosition.y = basepoints[i].y + value;
            points[i] = currentPosition;
            initPoints[i] = currentPosition;
            line?.SetPosition(i, currentPosition);
        }
        RedrawLine();
    }
}
