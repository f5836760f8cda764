using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Places and scales the solo-mode guitar under the camera's top edge when it is created; a banner shown
/// later may only lower it, and the strings' touch geometry follows.
/// </summary>
public sealed class GuitarSmallRelativeTransform : Component
{
    public const float guitarBackgroundHeight = 1.365f;
    const float BANNER_MARGIN = 0.2f;

    public Vector3 startPosition;
    public float topPositionY;
    public SoloModeStringsTouch? stringsTouch;

    protected internal override void Awake()
    {
        Camera? cam = Camera.main;
        if (cam is null) return;
        Vector3 scale = transform.localScale * (cam.aspect / 2f);
        topPositionY = cam.orthographicSize - guitarBackgroundHeight;
        startPosition = new Vector3(0f, topPositionY - 1f, 0f);
        transform.localPosition = startPosition;
        transform.localScale = scale;
        stringsTouch = transform.Find("Strings/StringsSoloMode")?.gameObject.GetComponent<SoloModeStringsTouch>();
    }

    /// <summary>Room for a banner of that height (camera units) at the top: the guitar and its strings move down.</summary>
    public void OnBannerLoaded(float bannerHeight)
    {
        float y = MathF.Min(startPosition.y, topPositionY - bannerHeight - BANNER_MARGIN);
        transform.localPosition = new Vector3(startPosition.x, y, 0f);
        float diff = y - startPosition.y;
        if (diff == 0f || stringsTouch is null) return;
        GuitarString[] strings = stringsTouch.strings;
        for (int i = 0; i < strings.Length; i++) strings[i].ChangePositonY(diff);
    }
}
