using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Lets the effect and its children play at normal speed while the game's time is slowed or paused.</summary>
public class ParticleIndependentTime : Component
{
    readonly List<ParticleEmitter> emitters = new();

    // The emitters then advance themselves by the frame's real time, once per frame.
    protected override void Awake()
    {
        GetComponentsInChildren(emitters, true);
        for (int i = 0; i < emitters.Count; i++) emitters[i].useUnscaledTime = true;
    }
}
