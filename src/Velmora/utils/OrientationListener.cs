using System.Collections;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Reports every change of the screen's shape as portrait (width ≤ height) or landscape, checked each frame.</summary>
public class OrientationListener : Component
{
    public enum Orientation { LANDSCAPE = 0, PORTRAIT = 1 }

    public delegate void OrientationChangeAction(Orientation orientation);

    public static event OrientationChangeAction? OrientationChange;

    public float Screen_width;
    public float Screen_height;

    protected override void Awake() => Screen.orientation = ScreenOrientation.AutoRotation;

    protected override void OnEnable() => StartCoroutine(CheckOrientation());

    /// <summary>Runs the check at once.</summary>
    public void CheckOrientationManual() => Check();

    IEnumerator CheckOrientation()
    {
        while (true)
        {
            Check();
            yield return null;
        }
    }

    void Check()
    {
        float w = Screen.width, h = Screen.height;
        if (w == Screen_width && h == Screen_height) return;
        Screen_width = w;
        Screen_height = h;
        OrientationChange?.Invoke(w <= h ? Orientation.PORTRAIT : Orientation.LANDSCAPE);
    }

    /// <summary>Forgets every listener; for tests.</summary>
    internal static void ClearListeners() => OrientationChange = null;
}
