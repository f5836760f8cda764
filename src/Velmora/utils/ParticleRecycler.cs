using System.Collections;
using Velmora.Platform;

namespace Velmora.Utils;

/// <summary>Returns a pooled particle effect to its pool once the effect and all its children have died out.</summary>
public class ParticleRecycler : Component
{
    static readonly WaitForSeconds wait = new(0.2f);

    readonly List<ParticleEmitter> emitters = new();
    ParticleEmitter? emitter;
    bool spawnedBefore;

    protected override void Awake()
    {
        emitter = GetComponent<ParticleEmitter>();
        GetComponentsInChildren(emitters, true);
    }

    protected override void OnEnable()
    {
        // A copy taken from the pool plays again, as a freshly made one does.
        if (spawnedBefore)
            for (int i = 0; i < emitters.Count; i++)
                if (emitters[i].playOnAwake && !emitters[i].IsAlive(false)) emitters[i].Play();
        spawnedBefore = true;
        if (emitter is not null) StartCoroutine(CheckIfAlive());
    }

    IEnumerator CheckIfAlive()
    {
        while (true)
        {
            yield return wait;
            if (emitter is not null && !emitter.IsAlive(true))
            {
                ObjectPool.Recycle(gameObject);
                yield break;
            }
        }
    }
}
