using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>
/// Places and scales the solo-mode guitar from the camera when the scene starts, and lowers it (with its
/// strings' touch geometry) when a banner advert needs the room above it.
/// </summary>
public class GuitarSmallRelativeTransform : Component
{
    public const float guitarBackgroundHeight = 1.365f;
    const float BANNER_GAP = 0.2f;
    const string STRINGS_PATH = "Strings/StringsSoloMode";

    public Vector3 startPosition;
    public float topPositionY;
    /// <summary>The solo-mode touch object whose strings follow the guitar.</summary>
    public Transform? stringsTouch;

    Action? bannerLoaded;

    protected override void Awake()
    {
        stringsTouch ??= transform.Find(STRINGS_PATH);
        Camera? cam = Camera.main;
        float aspect = cam?.aspect ?? 16f / 9f;
        float halfHeight = cam?.orthographicSize ?? 5f;
        Vector3 scale = transform.localScale * (aspect / 2f);
        topPositionY = halfHeight - guitarBackgroundHeight;
        startPosition = new Vector3(0f, topPositionY - 1f, 0f);
        transform.position = startPosition;
        transform.localScale = scale;
        if (AdsManager.CanShowBanner) AdjustForBanner(AdsManager.BannerHeight);
        bannerLoaded = OnBannerLoaded;
        AdsManager.OnBannerLoaded += bannerLoaded;
    }

    protected override void OnDestroy()
    {
        if (bannerLoaded is not null) AdsManager.OnBannerLoaded -= bannerLoaded;
    }

    /// <summary>Keeps the guitar below a banner of that height (camera units); it only ever moves down from its start.</summary>
    public void AdjustForBanner(float bannerHeight)
    {
        float y = MathF.Min(startPosition.y, topPositionY - bannerHeight - BANNER_GAP);
        Vector3 before = transform.position;
        transform.position = new Vector3(startPosition.x, y, 0f);
        float diff = y - before.y;
        if (diff == 0f || stringsTouch is null) return;
        IStringLine[] strings = stringsTouch.GetComponentsInChildren<IStringLine>(true);
        for (int i = 0; i < strings.Length; i++) strings[i].ChangePositonY(diff);
    }

    void OnBannerLoaded() => AdjustForBanner(AdsManager.BannerHeight);
}
