/*
 * Ties the button's press gesture to the solo camera while the button is enabled. The camera's
 * handler finds this component through the gesture that sent the event and reads the move's type
 * and direction from it.
 */
using Velmora.Platform;
using Velmora.VelmoraGUI;

namespace Velmora.Guitar;

/// <summary>A camera step button of Solo mode: its press moves the solo camera by a step or a jump.</summary>
public class MoveCameraButton : UIButtonClick
{
    public SoloModeCamera.CameraMovesTypes cameraMovesType;
    public SoloModeCamera.CameraMoveDirection cameraMoveDirection;

    SoloModeCamera? soloModeCamera;
    EventHandler? moveHandler;

    public SoloModeCamera? SoloModeCamera => soloModeCamera;

    protected override void Awake()
    {
        base.Awake();
        soloModeCamera = FindObjectOfType<SoloModeCamera>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Searches again if Awake found no camera; without a camera or gesture nothing is
        // subscribed.
        soloModeCamera ??= FindObjectOfType<SoloModeCamera>();
        if (soloModeCamera is null || pressGesture is null) return;
        moveHandler ??= soloModeCamera.MoveCameraButtonHandler;
        pressGesture.Pressed += moveHandler;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Without this, a button enabled again would move the camera twice per press.
        if (pressGesture is not null && moveHandler is not null) pressGesture.Pressed -= moveHandler;
    }
}
