using Velmora.Platform;

namespace Velmora.Guitar;

/// <summary>A finger dot on the small chord diagram.</summary>
public class FingerPosition : Component
{
    public int stringIndex = -1;

    public bool IsShown => gameObject.activeSelf;

    /// <summary>Shows the dot at a local position of the diagram.</summary>
    public void SetUp(int stringIndex, Vector2 position)
    {
        this.stringIndex = stringIndex;
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(position.x, position.y, p.z);
        gameObject.SetActive(true);
    }

    public void SetUp(int stringIndex, float x, float y) => SetUp(stringIndex, new Vector2(x, y));

    public void Hide() => gameObject.SetActive(false);
}
