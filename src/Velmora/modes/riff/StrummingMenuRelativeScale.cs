using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>On screens wider than 16:9 the strumming menu shrinks by the extra width, and its backing grows by as much.</summary>
public class StrummingMenuRelativeScale : Component
{
    public const float WIDE = 1.777f;
    /// <summary>However wide the screen, the menu keeps this much of its size (the shrink would turn it inside out past 2.78:1).</summary>
    public const float MIN_SCALE = 0.3f;
    /// <summary>
    /// The shrink follows the width up to 2:1 and no further: on flatter windows the chord camera keeps a 16:9
    /// height, so the extra width squeezes nothing and shrinking on would only leave a button too small to press.
    /// </summary>
    public const float WIDEST_SHRINKING_ASPECT = 2f;
    public Camera? mainCamera;
    public Vector3 newScale;

    protected override void Start()
    {
        mainCamera ??= Camera.main;
        TransformObject();
    }

    public void TransformObject()
    {
        if (mainCamera is null) return;
        float x = MathF.Min(mainCamera.aspect, WIDEST_SHRINKING_ASPECT) - WIDE;
        if (x <= 0f) return;
        Vector3 old = transform.localScale;
        newScale = new Vector3(Math.Max(MIN_SCALE, old.x - x), Math.Max(MIN_SCALE, old.y - x), old.z);
        transform.localScale = newScale;
        if (newScale == old) return;
        if (transform.Find(UIStrummingMenuButton.SPRITE) is { } sprite)
        {
            Vector3 s = sprite.localScale;
            sprite.localScale = new Vector3(s.x + x, s.y + x, s.z);
        }
    }
}
