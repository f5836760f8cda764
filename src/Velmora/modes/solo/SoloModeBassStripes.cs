/*
 * Gives the striped strings one shared material and slides its texture offset after the camera.
 * SetUp runs once, from Start, and collects the lines; after that the camera's start event
 * launches a coroutine that checks the distance each frame, and the stop event lets it finish. The
 * updating flag keeps a second coroutine from starting beside the first.
 */
using System.Collections;
using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Keeps the winding stripes of the wound strings in step with the camera: the shared texture is shifted
/// only when the camera has gone far enough that the stripes' part outside the view runs short.
/// </summary>
public sealed class SoloModeBassStripes : Component
{
    public const float lineTextureWidth = 20.48f;

    bool updating;
    Vector2 textureOffset;
    Camera? cameraMain;
    Transform? cameraTransform;
    float lineStripesLength;
    float lineStripesCenterX;
    float lineStartX;
    float lineEndX;
    readonly List<LineRenderer> bassStringsList = new(2);
    Material? bassStringMaterial;
    bool isCameraMoving;
    bool setUp;

    SoloModeCamera.CameraAction? startHandler, stopHandler;

    public Material? BassStringMaterial => bassStringMaterial;
    public IReadOnlyList<LineRenderer> BassStrings => bassStringsList;
    public bool Updating => updating;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        // The strings are set up first because Line is read below, and a string without one is
        // skipped.
        GetComponentInChildren<SoloModeStringsTouch>(true)?.SetUp();
        cameraMain = Camera.main;
        cameraTransform = cameraMain?.transform;
        GuitarString[] strings = GetComponentsInChildren<GuitarString>(true);
        GuitarString? first = null;
        for (int i = 0; i < strings.Length; i++)
        {
            if (!strings[i].hasStripes || strings[i].Line is null) continue;
            first ??= strings[i];
            bassStringsList.Add(strings[i].Line!);
        }
        // With no striped string the material stays null, and StartUpdating then refuses to run.
        if (first is null) return;
        lineStartX = first.startPosition.x;
        lineEndX = first.endPosition.x;
        // A copy, so shifting the offset leaves the first line's earlier material unchanged.
        bassStringMaterial = new Material(first.Line!.sharedMaterial ?? new Material());
        // About a third of the line: 61.42 units long gives 20.48. That is why the texture scale
        // below is 3.
        lineStripesLength = (lineEndX - lineStartX) / SoloModeCamera.backgroundWidth * lineTextureWidth;
        bassStringMaterial.mainTextureOffset = new Vector2(-1f, 0f);
        bassStringMaterial.mainTextureScale = new Vector2(3f, 1f);
        for (int i = 0; i < bassStringsList.Count; i++) bassStringsList[i].sharedMaterial = bassStringMaterial;
        StartUpdating();
    }

    protected override void OnEnable()
    {
        SoloModeCamera.OnCameraStartMoving += startHandler ??= CameraStartMoving;
        SoloModeCamera.OnCameraStopMoving += stopHandler ??= CameraStopMoving;
        // The first enabling comes before Start, when there is no material yet; SetUp starts that
        // run itself.
        if (setUp) StartUpdating();
    }

    protected override void OnDisable()
    {
        SoloModeCamera.OnCameraStartMoving -= startHandler;
        SoloModeCamera.OnCameraStopMoving -= stopHandler;
        // StartUpdating returns at once while this is set, so it is cleared for the next enabling.
        updating = false;
    }

    void CameraStartMoving() => StartUpdating();
    void CameraStopMoving() => isCameraMoving = false;

    void StartUpdating()
    {
        if (updating || bassStringMaterial is null || !isActiveAndEnabled) return;
        updating = true;
        StartCoroutine(UpdateStripes());
    }

    IEnumerator UpdateStripes()
    {
        isCameraMoving = true;
        yield return null;
        while (true)
        {
            if (cameraMain is not null && cameraTransform is not null && bassStringMaterial is not null)
            {
                float x = cameraTransform.position.x;
                float visible = 2f * cameraMain.aspect * cameraMain.orthographicSize;
                // Half the stripe length left over beyond the view: 20.48 against a view of 12.48
                // allows 4 units of travel. A view as wide as the stripes or wider makes the limit
                // zero or less, so every pass shifts.
                if (MathF.Abs(x - lineStripesCenterX) >= (lineStripesLength - visible) * 0.5f)
                {
                    // Centres one texture length on the camera. With a start of -30.71 and a
                    // length of 20.48, x = 0 gives about -1, the offset set in SetUp, and x = 5
                    // gives about -1.24.
                    textureOffset = new Vector2(-(x - lineStartX - lineStripesLength * 0.5f) / lineStripesLength, 0f);
                    bassStringMaterial.mainTextureOffset = textureOffset;
                    for (int i = 0; i < bassStringsList.Count; i++) bassStringsList[i].sharedMaterial = bassStringMaterial;
                    lineStripesCenterX = x;
                }
            }
            // Tested after the shift, so the pass following the stop event still sees where the
            // camera came to rest.
            if (!isCameraMoving) break;
            yield return null;
        }
        updating = false;
    }
}
