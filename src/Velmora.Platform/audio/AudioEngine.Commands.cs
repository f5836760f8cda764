/*
 * Drains the command ring at the start of each rendered block and turns the commands into changes
 * of voices, groups and engine-wide settings. Render calls ApplyCommands before it updates the
 * groups and mixes, so a change is heard from the first frame of the coming block. Apply handles
 * commands aimed at a source's voice and hands the rest to ApplyGlobal. Wherever a sounding voice
 * is cut, moved or held, SpawnTail first copies it to a child voice that fades out, and Resume
 * prepares whatever starts sounding. The voices, group arrays, dsp and audioPause are plain fields
 * used without locks, so this must run on the rendering thread.
 */
namespace Velmora.Platform;

/// <summary>The audio thread's half: commands from the main thread applied at their sample, and each voice's state (waiting, playing, held, stopped).</summary>
public sealed unsafe partial class AudioEngine
{
    void ApplyCommands()
    {
        // The tail is read once, so commands posted while this loop runs wait for the next block.
        long tail = Volatile.Read(ref queueTail);
        long head = queueHead;
        while (head < tail)
        {
            // Head and tail only grow; the mask maps them into the ring, which needs QueueSize to
            // be a power of two.
            ref AudioCommand c = ref queue[(int)(head & (QueueSize - 1))];
            Apply(ref c);
            appliedSeq = c.Seq;
            // Drops the ring's reference, which would otherwise keep the clip alive until the slot
            // is written again.
            c.Clip = null;
            head++;
        }
        // Written last, so a slot counts as free only once its command is applied and cleared.
        Volatile.Write(ref queueHead, head);
    }

    void Apply(ref AudioCommand c)
    {
        // Relies on the enum's order: types from GroupAttach on are not aimed at a source, and
        // Slot then holds a group number where one is needed.
        if (c.Type >= AudioCommandType.GroupAttach) { ApplyGlobal(ref c); return; }
        if ((uint)c.Slot >= MaxSources) return;
        ref Voice v = ref voices[c.Slot];
        switch (c.Type)
        {
            case AudioCommandType.Reset:
                StopChildren(c.Slot);
                // The tail copies the voice, so it must be made before the voice is wiped.
                if (IsSounding(ref v)) SpawnTail(ref v, 0);
                v = default;
                v.Owner = -1;
                v.Volume = c.Value;
                v.Pitch = 1f;
                v.Scale = 1f;
                v.Loop = c.Flag;
                v.Group = -1;
                v.EndSample = long.MaxValue;
                SetClipData(ref v, c.Clip);
                v.Active = true;
                break;
            case AudioCommandType.SetClip:
                // Keeps the place only if the new clip has as many samples as the old; otherwise
                // the source stops and waits at the start of the new clip.
                if (c.Flag && c.Clip?.LoadedData is float[] swapped && swapped.Length == v.Frames * v.Channels)
                {
                    // The same place in another clip: the old sound fades out as a tail, the new fades in.
                    long pos = v.Pos;
                    // SetClipData resets state and position, so both are saved here and put back
                    // after it.
                    VoiceState state = v.State;
                    bool sounding = IsSounding(ref v);
                    if (sounding) SpawnTail(ref v, 0);
                    SetClipData(ref v, c.Clip);
                    v.Pos = pos;
                    v.State = state;
                    if (sounding) Resume(c.Slot);
                    break;
                }
                StopVoice(c.Slot);
                SetClipData(ref v, c.Clip);
                break;
            // Only the goal is stored; RenderVoice glides the gain to it, and one-shots follow
            // because they read their owner's volume.
            case AudioCommandType.SetVolume: v.Volume = c.Value; break;
            case AudioCommandType.SetPitch: v.Pitch = c.Value; break;
            case AudioCommandType.SetLift: v.Scale = c.Value; break;
            case AudioCommandType.SetPitchGlide: v.GlideFrames = Math.Max(0, c.Index); break;
            case AudioCommandType.SetLoop: v.Loop = c.Flag; break;
            case AudioCommandType.SetMute: v.Mute = c.Flag; break;
            case AudioCommandType.SetGroup: v.Group = c.Index; break;
            case AudioCommandType.SetIgnorePause: ChangeHold(c.Slot, c.Type, c.Flag); break;
            case AudioCommandType.Play:
            case AudioCommandType.PlayDelayed:
            case AudioCommandType.PlayScheduled:
            {
                StopVoice(c.Slot);
                if (v.Data is null) break;
                // The whole frame goes in the upper 32 bits: frame 100 is stored as 100 << 32.
                v.Pos = Math.Clamp(c.Position, 0, v.Frames) << 32;
                v.Paused = false;
                v.EndSample = long.MaxValue;
                // A delay counts from this block's start: with dsp at 48000 and a delay of 4800
                // the voice starts at sample 52800. A start already past plays at once, without
                // skipping the missed frames.
                long start = c.Type == AudioCommandType.Play ? dsp : c.Type == AudioCommandType.PlayDelayed ? dsp + c.Sample : c.Sample;
                if (start <= dsp) { v.State = VoiceState.Playing; BeginSound(c.Slot); }
                else { v.State = VoiceState.Waiting; v.StartSample = start; }
                break;
            }
            case AudioCommandType.SetScheduledStart:
                if (v.State == VoiceState.Waiting) v.StartSample = Math.Max(c.Sample, dsp);
                break;
            case AudioCommandType.SetScheduledEnd:
                if (v.State == VoiceState.Idle) break;
                // An end that has passed stops the voice now; a later one is cut at its exact
                // frame by RenderVoice.
                if (c.Sample <= dsp) StopVoice(c.Slot);
                else v.EndSample = c.Sample;
                break;
            case AudioCommandType.PlayOneShot: StartOneShot(c.Slot, c.Clip, c.Value); break;
            case AudioCommandType.Stop:
                StopVoice(c.Slot);
                // Stop ends the one-shots too, whereas Play leaves them sounding.
                StopChildren(c.Slot);
                break;
            case AudioCommandType.Pause:
            case AudioCommandType.UnPause:
                ChangeHold(c.Slot, c.Type, false);
                break;
            case AudioCommandType.Seek:
            {
                long to = Math.Clamp(c.Position, 0, v.Frames) << 32;
                if (IsSounding(ref v))
                {
                    // The tail must take the old position before it is overwritten.
                    SpawnTail(ref v, 0);
                    v.Pos = to;
                    BeginSound(c.Slot);
                }
                else v.Pos = to;
                break;
            }
        }
    }

    void ApplyGlobal(ref AudioCommand c)
    {
        int g = c.Slot;
        switch (c.Type)
        {
            case AudioCommandType.GroupAttach:
                if ((uint)g >= MaxGroups) return;
                // A parent must have a lower number than its child, because UpdateGroups walks
                // upwards and needs the parent's gain first. Group 3 may sit under 1, but a parent
                // of 5 becomes -1, meaning none.
                groupParent[g] = c.Index < g ? c.Index : -1;
                groupLevel[g] = c.Value;
                groupOverride[g] = c.Value2;
                transLength[g] = 0;
                if (g >= audioGroupCount) audioGroupCount = g + 1;
                break;
            case AudioCommandType.GroupOverride:
                if ((uint)g < MaxGroups) groupOverride[g] = c.Value;
                break;
            case AudioCommandType.GroupTransition:
                if ((uint)g >= MaxGroups) return;
                // A transition starts from the current level, so one that interrupts another
                // carries on without a jump; a length of zero or less sets the level at once.
                if (c.Sample <= 0) { groupLevel[g] = c.Value; transLength[g] = 0; }
                else { transFrom[g] = groupLevel[g]; transTo[g] = c.Value; transStart[g] = dsp; transLength[g] = c.Sample; }
                break;
            case AudioCommandType.ListenerPause:
                SetFrozenAll(c.Flag);
                break;
            case AudioCommandType.ListenerVolume:
                audioVolume = c.Value;
                break;
            case AudioCommandType.MasterBus:
                // The bus can only be switched on; later commands change nothing.
                if (busOn || !c.Flag) break;
                busOn = true;
                Volatile.Write(ref busDelay, master.DelayFrames);
                break;
        }
    }

    /// <summary>
    /// Leaves the voice idle at frame 0, so callers must make any tail before this and restore the
    /// place after it.
    /// </summary>
    void SetClipData(ref Voice v, AudioClip? clip)
    {
        // The mixer reads mono and stereo; the loader folds other layouts to stereo.
        if (clip is not null && clip.channels > 2) clip = null;
        v.Clip = clip;
        // Read on the posting thread; the voice ends where the array does, whatever the clip's shape said.
        float[]? data = clip?.LoadedData;
        v.Data = data;
        v.Channels = clip is null ? 1 : clip.channels;
        // An incomplete last frame is dropped: 5 stereo samples give 2 frames.
        v.Frames = data is null ? 0 : data.Length / v.Channels;
        // A 24000 Hz clip on a 48000 Hz output gives 0.5, half a clip frame per output frame.
        v.RateRatio = clip is null || clip.frequency <= 0 ? 1.0 : (double)clip.frequency / SampleRate;
        v.State = VoiceState.Idle;
        v.Pos = 0;
    }

    /// <summary>Whether the voice is producing sound now (playing and not held by a pause).</summary>
    bool IsSounding(ref Voice v) => v.Active && v.State == VoiceState.Playing && Advancing(ref v);

    /// <summary>
    /// A one-shot has no hold of its own but follows its owner's Paused and IgnorePause, while a
    /// tail runs through any pause so that its fade can finish.
    /// </summary>
    bool Advancing(ref Voice v)
    {
        if (v.IsTail) return true;
        ref Voice src = ref v.Owner >= 0 ? ref voices[v.Owner] : ref v;
        if (src.Paused) return false;
        return !audioPause || src.IgnorePause;
    }

    /// <summary>Applies a pause change to a source; what stops sounding fades out, what starts again fades in.</summary>
    void ChangeHold(int slot, AudioCommandType type, bool flag)
    {
        // One change can hold or free the source and its one-shots together, so who was sounding
        // is recorded before the flags change: entry 0 is the source, entry i + 1 is child i.
        Span<bool> before = stackalloc bool[MaxChildVoices + 1];
        before[0] = IsSounding(ref voices[slot]);
        for (int i = 0; i < MaxChildVoices; i++)
        {
            ref Voice c = ref voices[MaxSources + i];
            before[i + 1] = c.Active && !c.IsTail && c.Owner == slot && IsSounding(ref c);
        }
        ref Voice v = ref voices[slot];
        // An idle source without one-shots has nothing to hold, so Pause leaves it unpaused.
        if (type == AudioCommandType.Pause) v.Paused = v.State != VoiceState.Idle || HasOneShots(slot);
        else if (type == AudioCommandType.UnPause) v.Paused = false;
        else v.IgnorePause = flag;
        Rehold(slot, before[0]);
        for (int i = 0; i < MaxChildVoices; i++)
        {
            ref Voice c = ref voices[MaxSources + i];
            // Tails spawned by this pass may land in later child slots; the IsTail test skips
            // them.
            if (c.Active && !c.IsTail && c.Owner == slot) Rehold(MaxSources + i, before[i + 1]);
        }
    }

    bool HasOneShots(int slot)
    {
        for (int i = MaxSources; i < voices.Length; i++)
            if (voices[i].Active && !voices[i].IsTail && voices[i].Owner == slot) return true;
        return false;
    }

    void SetFrozenAll(bool pause)
    {
        if (audioPause == pause) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref Voice v = ref voices[i];
            if (!v.Active || v.IsTail) continue;
            bool was = IsSounding(ref v);
            // The flag is flipped to ask whether this voice would sound afterwards, then flipped
            // back so the next voice is still judged by the old state.
            audioPause = pause;
            bool now = IsSounding(ref v);
            audioPause = !pause;
            if (was && !now) SpawnTail(ref v, 0);
            else if (!was && now) Resume(i);
        }
        audioPause = pause;
    }

    void Rehold(int index, bool wasSounding)
    {
        ref Voice v = ref voices[index];
        bool now = IsSounding(ref v);
        if (wasSounding && !now) SpawnTail(ref v, 0);
        else if (!wasSounding && now) Resume(index);
    }

    void Resume(int index)
    {
        ref Voice v = ref voices[index];
        // The gain and the step are taken at the first rendered sample, after every command of the hand-over.
        v.Snap = true;
        // Starting mid-clip would jump from silence to a loud sample, so the gain rises from 0
        // over the ramp. At frame 0 the voice takes its full gain at once and keeps the clip's own
        // attack.
        if (v.Pos > 0) { v.GainCur = 0f; v.GainLeft = RampFrames; }
        else v.GainLeft = 0;
        v.StepLeft = 0;
    }

    /// <summary>Sets up the gain and step of a voice that starts sounding now.</summary>
    void BeginSound(int index) => Resume(index);

    /// <summary>
    /// Clip, volume, pitch and loop stay, so a later Play can reuse them; a paused voice leaves no
    /// tail, as it was already silent.
    /// </summary>
    void StopVoice(int slot)
    {
        ref Voice v = ref voices[slot];
        if (IsSounding(ref v)) SpawnTail(ref v, 0);
        v.State = VoiceState.Idle;
        v.Paused = false;
        v.Pos = 0;
        v.EndSample = long.MaxValue;
    }

    void StopChildren(int slot)
    {
        for (int i = MaxSources; i < voices.Length; i++)
        {
            ref Voice c = ref voices[i];
            if (!c.Active || c.IsTail || c.Owner != slot) continue;
            if (IsSounding(ref c)) SpawnTail(ref c, 0);
            c = default;
            // The default of 0 would make the freed slot name source 0 as its owner.
            c.Owner = -1;
        }
    }
}
