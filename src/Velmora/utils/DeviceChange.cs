using System.Collections;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Reports changes of the screen size and landscape turns of the device, checked twice a second.</summary>
public class DeviceChange : Component
{
    public delegate void ResolutionChangeAction(Vector2 resolution);
    public delegate void OrientationChangeAction(DeviceOrientation orientation);

    public static float CheckDelay = 0.5f;

    public static event ResolutionChangeAction? OnResolutionChange;
    public static event OrientationChangeAction? OnOrientationChange;

    public Vector2 resolution;
    public DeviceOrientation orientation;
    public bool isAlive = true;

    // Deactivation ends the routine; it starts again, from the current readings, when the object comes back.
    protected override void OnEnable() => StartCoroutine(CheckForChange());

    protected override void OnDestroy() => isAlive = false;

    IEnumerator CheckForChange()
    {
        resolution = new Vector2(Screen.width, Screen.height);
        orientation = Input.deviceOrientation;
        var wait = new WaitForSeconds(CheckDelay);
        while (isAlive)
        {
            yield return wait;
            if (Screen.width != (int)resolution.x || Screen.height != (int)resolution.y)
            {
                resolution = new Vector2(Screen.width, Screen.height);
                OnResolutionChange?.Invoke(resolution);
            }
            DeviceOrientation now = Input.deviceOrientation;
            if ((now == DeviceOrientation.LandscapeLeft || now == DeviceOrientation.LandscapeRight) && now != orientation)
            {
                orientation = now;
                OnOrientationChange?.Invoke(now);
            }
        }
    }

    /// <summary>Forgets every listener; for tests.</summary>
    internal static void ClearListeners()
    {
        OnResolutionChange = null;
        OnOrientationChange = null;
    }
}
