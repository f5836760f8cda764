using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// The orthographic camera of Solo mode: it shows a window of the long fretboard and glides along it, to a
/// fret picked with the move buttons or to the place touched on the overview strip, never past its ends.
/// </summary>
public sealed class SoloModeCamera : Component
{
    public enum CameraMovesTypes { SingleStep = 0, BigJump = 1, SmallGuitarTouch = 2 }
    public enum CameraMoveDirection { Left = 0, Right = 1 }

    public delegate void CameraAction();

    public const float backgroundWidth = 61.42f;
    public const float backgroundHeight = 6.83f;
    public const float HALF_BACKGROUND_HEIGHT = 3.415f;
    const float HALF_BACKGROUND_WIDTH = backgroundWidth * 0.5f;
    public const float INIT_CAMERA_SIZE = 12.14222f;
    const float ARRIVED = 0.01f;

    public static event CameraAction? OnCameraStartMoving;
    public static event CameraAction? OnCameraStopMoving;
    public static event CameraAction? OnCameraSizeChange;

    public Vector3 initPosition = new(0f, 0f, -100f);
    Vector3 currentPosition;
    public int targetFretIndex = 12;
    public float smoothTime = 0.2f;
    float xVelocity;
    float targetX;
    RaycastHit2D hit2D;
    float smallGuitarSizeX;
    Rect cameraRect;
    [NonSerialized] public float initCameraSize = -1f;

    /// <summary>The full-screen state of the solo screen: the fretboard takes the whole height.</summary>
    public bool fullScreen;

    Camera? cameraComponent;
    GuitarModel? guitarModel;
    SoloModeSmallGuitarPanel? smallGuitarPanel;
    bool moving;

    public Transform Transform => transform;
    public Camera Camera => cameraComponent ??= GetComponent<Camera>() ?? gameObject.AddComponent<Camera>();
    public GuitarModel? GuitarModel => guitarModel ??= FindObjectOfType<GuitarModel>();
    public float CameraWidth => 2f * Camera.orthographicSize * Camera.aspect;
    public float CameraScaleFactor => CameraWidth / initCameraSize;
    public float TargetX => targetX;
    public float XVelocity => xVelocity;
    public bool IsMoving => moving;

    protected override void Awake()
    {
        transform.position = initPosition;
        if (initCameraSize < 0f) initCameraSize = INIT_CAMERA_SIZE;
    }

    protected override void Start()
    {
        RefreshCameraState();
        MoveToFret(targetFretIndex);
        // The guitar channel may have been lowered elsewhere; solo mode plays at the player's own level.
        float level = Settings.Instance?.GetFloatValue(Settings.SettingsValuesNames.GuitarVolume) ?? 0f;
        GuitarAudioManager.SetVolume(Settings.SettingsValuesNames.GuitarVolume, level);
    }

    /// <summary>Forgets every listener; a new engine starts without the last one's scene objects.</summary>
    internal static void ResetStatics()
    {
        OnCameraStartMoving = null;
        OnCameraStopMoving = null;
        OnCameraSizeChange = null;
    }

    public Rect CameraRect()
    {
        Camera cam = Camera;
        Vector3 p = transform.position;
        float halfW = cam.orthographicSize * cam.aspect;
        cameraRect = new Rect(p.x - halfW, p.y - cam.orthographicSize, 2f * halfW, 2f * cam.orthographicSize);
        return cameraRect;
    }

    float HalfWidth => Camera.orthographicSize * Camera.aspect;

    public float ClampPosition(float x)
    {
        float h = HalfWidth;
        float min = h - HALF_BACKGROUND_WIDTH, max = HALF_BACKGROUND_WIDTH - h;
        // A view wider than the whole background stays on its centre.
        if (min > max) return 0f;
        return Mathf.Clamp(x, min, max);
    }

    /// <summary>Sizes the view for the screen state and puts it back inside the background.</summary>
    public void RefreshCameraState()
    {
        StopAllCoroutines();
        moving = false;
        currentPosition = transform.position;
        float uiHeight = GuitarModel?.soloModeNormalUIHeight ?? 0.14f;
        if (!fullScreen)
        {
            Camera.orthographicSize = uiHeight * 0.5f + HALF_BACKGROUND_HEIGHT;
            currentPosition.y = uiHeight * 0.5f;
        }
        else
        {
            Camera.orthographicSize = HALF_BACKGROUND_HEIGHT;
            currentPosition.y = 0f;
        }
        currentPosition.x = targetX = ClampPosition(targetX);
        transform.position = currentPosition;
        OnCameraSizeChange?.Invoke();
    }

    /// <summary>
    /// The window changed size: the view is sized and kept on the board again, and what follows the camera
    /// (overview shade, stripes, strings) catches up as after a glide.
    /// </summary>
    public void ScreenSizeChanged()
    {
        OnCameraStartMoving?.Invoke();
        RefreshCameraState();
        StartGlide();
    }

    /// <summary>World units per fretboard unit: the guitar's root is scaled to the screen.</summary>
    float BoardScale => GuitarModel is GuitarModel m && m.transform.lossyScale.x > 0f ? m.transform.lossyScale.x : 1f;

    public void MoveToFret(int index)
    {
        int count = GuitarModel?.fretsCount ?? 24;
        targetFretIndex = Mathf.Clamp(index, 1, Math.Max(1, count - 1));
        StopAllCoroutines();
        float h = HalfWidth;
        float x;
        float[]? wires = GuitarModel?.FretsScreenPositionsX;
        if (targetFretIndex < 2 || wires is null || wires.Length < targetFretIndex) x = h - HALF_BACKGROUND_WIDTH;
        else x = MathF.Min((wires[targetFretIndex - 2] + wires[targetFretIndex - 1]) * 0.5f * BoardScale, HALF_BACKGROUND_WIDTH - h);
        targetX = ClampPosition(x);
        StartGlide();
    }

    /// <summary>The fret the view is over: 1 + the wires left of the camera.</summary>
    public int CurrentFret()
    {
        float[]? wires = GuitarModel?.FretsScreenPositionsX;
        if (wires is null) return 1;
        float x = transform.position.x / BoardScale;
        int lo = 0, hi = wires.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (wires[mid] < x) lo = mid + 1; else hi = mid;
        }
        return 1 + lo;
    }

    /// <summary>Press of a move button: a step or a jump along the frets.</summary>
    public void MoveCameraButtonHandler(object? sender, EventArgs args)
    {
        MoveCameraButton? button = (sender as Component)?.gameObject.GetComponent<MoveCameraButton>();
        if (button is null) return;
        Move(button.cameraMovesType, button.cameraMoveDirection);
    }

    /// <summary>A step or a jump along the frets, as the move buttons (and the arrow keys) ask.</summary>
    public void Move(CameraMovesTypes type, CameraMoveDirection direction)
    {
        OnCameraStartMoving?.Invoke();
        int c = CurrentFret();
        targetFretIndex = c;
        int target = c;
        switch (type)
        {
            case CameraMovesTypes.SingleStep:
                target = direction == CameraMoveDirection.Right ? c + 1 : c - 1;
                break;
            case CameraMovesTypes.BigJump:
                target = direction == CameraMoveDirection.Right ? (c > 11 ? 24 : 12) : (c > 12 ? 12 : 0);
                break;
        }
        MoveToFret(target);
    }

    /// <summary>Press or drag on the overview: glide to the place it stands for.</summary>
    public void SmallGuitarGesturesHandler(object? sender, EventArgs args)
    {
        if (sender is not Gesture gesture) return;
        // Read on every touch: the strip is rescaled with the view when the screen state changes.
        smallGuitarPanel ??= gesture.gameObject.GetComponent<SoloModeSmallGuitarPanel>() ?? FindObjectOfType<SoloModeSmallGuitarPanel>();
        smallGuitarSizeX = smallGuitarPanel?.OverviewWorldWidth ?? 0f;
        if (smallGuitarSizeX <= 0f) return;
        if (gesture.numTouches == 0) return;
        hit2D = gesture.activeTouches[0].hit;
        if (hit2D.collider is null) return;
        OnCameraStartMoving?.Invoke();
        StopAllCoroutines();
        targetX = ClampPosition((hit2D.point.x - transform.position.x) * backgroundWidth / smallGuitarSizeX);
        StartGlide();
    }

    void StartGlide()
    {
        moving = true;
        StartCoroutine(Glide());
    }

    IEnumerator Glide()
    {
        while (true)
        {
            currentPosition = transform.position;
            if (MathF.Abs(currentPosition.x - targetX) > ARRIVED)
            {
                currentPosition.x = Mathf.SmoothDamp(currentPosition.x, targetX, ref xVelocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
                transform.position = currentPosition;
                yield return null;
                continue;
            }
            currentPosition.x = targetX;
            transform.position = currentPosition;
            xVelocity = 0f;
            moving = false;
            OnCameraStopMoving?.Invoke();
            yield break;
        }
    }
}
