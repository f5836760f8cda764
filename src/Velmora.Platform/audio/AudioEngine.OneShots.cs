namespace Velmora.Platform;

/// <summary>The audio thread's half: one-shots and the fading tails of cut sounds, both on child voices of a source.</summary>
public sealed unsafe partial class AudioEngine
{
    void StartOneShot(int owner, AudioClip? clip, float scale)
    {
        if (clip?.LoadedData is not { Length: > 0 }) return;
        int free = FreeChild();
        if (free < 0) return;
        ref Voice v = ref voices[free];
        v = default;
        SetClipData(ref v, clip);
        v.Owner = owner;
        v.Scale = scale;
        v.Volume = 1f;
        v.Pitch = 1f;
        v.Group = -1;
        v.EndSample = long.MaxValue;
        v.State = VoiceState.Playing;
        v.Active = true;
        v.RenderedBlock = 0;
        if (Advancing(ref v)) BeginSound(free);
    }

    int FreeChild()
    {
        for (int i = MaxSources; i < voices.Length; i++) if (!voices[i].Active) return i;
        return -1;
    }

    /// <summary>
    /// Hands the sound of a voice to a free child that fades it out over the ramp. A tail made in the
    /// middle of a block is rendered at once from <paramref name="offset"/> so the fade joins without a gap.
    /// </summary>
    void SpawnTail(ref Voice v, int offset, int blockFrames = 0)
    {
        // A voice not rendered since it (re)started has not been heard: nothing to fade.
        if (v.Snap || v.GainCur <= 0f) return;
        int free = FreeChild();
        if (free < 0) return;
        ref Voice t = ref voices[free];
        t = v;
        t.IsTail = true;
        t.Owner = -1;
        t.Paused = false;
        t.State = VoiceState.Playing;
        t.Active = true;
        t.GainLeft = RampFrames;
        t.StepLeft = 0;
        t.StepGoal = t.StepCur;
        t.EndSample = long.MaxValue;
        t.RenderedBlock = 0;
        if (blockFrames > 0)
        {
            RenderVoice(free, offset, blockFrames);
            t.RenderedBlock = blockCounter;
        }
    }
}
