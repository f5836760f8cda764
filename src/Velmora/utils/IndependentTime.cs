using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>The real time between frames, whatever the game's time scale.</summary>
public class IndependentTime : Component
{
    public static float deltaTime;

    float LastTime;

    protected override void Awake() => LastTime = Time.realtimeSinceStartup;

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        deltaTime = now - LastTime;
        LastTime = now;
    }
}
