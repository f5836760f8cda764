using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Velmora.Platform;

/// <summary>The audio thread's half: command application, voices, groups and the mix.</summary>
public sealed unsafe partial class AudioEngine
{
    /// <summary>Whether the AVX2 kernels run; tests turn them off to check the scalar ones other processors use.</summary>
    internal static bool VectorKernels = Avx2.IsSupported && Fma.IsSupported;
    const int BlockFrames = 256;
    const int PitchRampFrames = 128;
    const int FreshBit = 4;
    const int IndexMask = 3;
    const double FixedOne = 4294967296.0;

    sealed class PublishedState
    {
        public long Dsp;
        public int AppliedSeq;
        public readonly VoiceReadback[] Voices = new VoiceReadback[MaxSources];
        public readonly float[] GroupLevels = new float[MaxGroups];
    }

    // Queue: written by the main thread up to queueTail, read by the audio thread from queueHead.
    readonly AudioCommand[] queue = new AudioCommand[QueueSize];
    long queueHead;
    long queueTail;

    // Triple buffer of published state: the audio thread fills its back buffer and swaps it into the
    // middle; the main thread swaps the middle out when it is fresh.
    readonly PublishedState[] published = new PublishedState[3];
    int backIndex;
    int middle;
    int frontIndex;
    PublishedState front = null!;

    // Audio-thread state.
    readonly Voice[] voices = new Voice[MaxSources + MaxChildVoices];
    readonly int[] groupParent = new int[MaxGroups];
    readonly float[] groupLevel = new float[MaxGroups];
    readonly float[] groupOverride = new float[MaxGroups];
    readonly float[] transFrom = new float[MaxGroups];
    readonly float[] transTo = new float[MaxGroups];
    readonly long[] transStart = new long[MaxGroups];
    readonly long[] transLength = new long[MaxGroups];
    readonly float[] groupGain = new float[MaxGroups];
    // Planar buses of one block (left, right, and mono voices that feed both), pinned for the kernels.
    readonly float[] buses = GC.AllocateArray<float>(BlockFrames * 3, pinned: true);
    float* busLeft, busRight, busMono;
    int audioGroupCount;
    long dsp;
    long blockCounter;
    int appliedSeq;
    bool audioPause;
    float audioVolume = 1f;

    void InitRenderState()
    {
        busLeft = (float*)Unsafe.AsPointer(ref buses[0]);
        busRight = busLeft + BlockFrames;
        busMono = busRight + BlockFrames;
        for (int i = 0; i < 3; i++) published[i] = new PublishedState();
        backIndex = 0;
        middle = 1;
        frontIndex = 2;
        front = published[frontIndex];
        for (int i = 0; i < voices.Length; i++) voices[i].Owner = -1;
        for (int g = 0; g < MaxGroups; g++) { groupParent[g] = -1; groupOverride[g] = float.NaN; groupGain[g] = 1f; }
    }

    /// <summary>
    /// Mixes the next frames into <paramref name="interleavedStereo"/> (left, right, left, …), overwriting it.
    /// Called by the output, on whatever thread it renders on; never by two threads at once.
    /// </summary>
    public unsafe void Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        if ((interleavedStereo.Length & 1) != 0) interleavedStereo[^1] = 0f;
        fixed (float* outBase = interleavedStereo)
        {
            int offset = 0;
            while (offset < frames)
            {
                int n = Math.Min(BlockFrames, frames - offset);
                ApplyCommands();
                UpdateGroups(n);
                blockCounter++;
                new Span<float>(busLeft, BlockFrames * 3).Clear();
                for (int v = 0; v < voices.Length; v++)
                {
                    if (!voices[v].Active || voices[v].RenderedBlock == blockCounter) continue;
                    RenderVoice(v, 0, n);
                }
                float* o = outBase + offset * 2;
                for (int k = 0; k < n; k++)
                {
                    float m = busMono[k];
                    o[2 * k] = busLeft[k] + m;
                    o[2 * k + 1] = busRight[k] + m;
                }
                dsp += n;
                offset += n;
            }
        }
        Publish();
    }

    void Publish()
    {
        PublishedState s = published[backIndex];
        s.Dsp = dsp;
        s.AppliedSeq = appliedSeq;
        for (int i = 0; i < MaxSources; i++)
        {
            ref Voice v = ref voices[i];
            ref VoiceReadback r = ref s.Voices[i];
            r.Playing = v.State != VoiceState.Idle && !v.Paused;
            r.Paused = v.State != VoiceState.Idle && v.Paused;
            r.Position = v.Pos >> 32;
        }
        for (int g = 0; g < audioGroupCount; g++) s.GroupLevels[g] = groupLevel[g];
        int prev = Interlocked.Exchange(ref middle, backIndex | FreshBit);
        backIndex = prev & IndexMask;
    }

    void ApplyCommands()
    {
        long tail = Volatile.Read(ref queueTail);
        long head = queueHead;
        while (head < tail)
        {
            ref AudioCommand c = ref queue[(int)(head & (QueueSize - 1))];
            Apply(ref c);
            appliedSeq = c.Seq;
            c.Clip = null;
            head++;
        }
        Volatile.Write(ref queueHead, head);
    }

    void Apply(ref AudioCommand c)
    {
        if (c.Type >= AudioCommandType.GroupAttach) { ApplyGlobal(ref c); return; }
        if ((uint)c.Slot >= MaxSources) return;
        ref Voice v = ref voices[c.Slot];
        switch (c.Type)
        {
            case AudioCommandType.Reset:
                StopChildren(c.Slot);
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
                StopVoice(c.Slot);
                SetClipData(ref v, c.Clip);
                break;
            case AudioCommandType.SetVolume: v.Volume = c.Value; break;
            case AudioCommandType.SetPitch: v.Pitch = c.Value; break;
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
                v.Pos = Math.Clamp(c.Position, 0, v.Frames) << 32;
                v.Paused = false;
                v.EndSample = long.MaxValue;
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
                if (c.Sample <= dsp) StopVoice(c.Slot);
                else v.EndSample = c.Sample;
                break;
            case AudioCommandType.PlayOneShot: StartOneShot(c.Slot, c.Clip, c.Value); break;
            case AudioCommandType.Stop:
                StopVoice(c.Slot);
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
                if (c.Sample <= 0) { groupLevel[g] = c.Value; transLength[g] = 0; }
                else { transFrom[g] = groupLevel[g]; transTo[g] = c.Value; transStart[g] = dsp; transLength[g] = c.Sample; }
                break;
            case AudioCommandType.ListenerPause:
                SetFrozenAll(c.Flag);
                break;
            case AudioCommandType.ListenerVolume:
                audioVolume = c.Value;
                break;
        }
    }

    void SetClipData(ref Voice v, AudioClip? clip)
    {
        // The mixer reads mono and stereo; the loader folds other layouts to stereo.
        if (clip is not null && clip.channels > 2) clip = null;
        v.Clip = clip;
        v.Data = clip?.data;
        v.Channels = clip is null ? 1 : clip.channels;
        v.Frames = clip is null ? 0 : clip.samples;
        v.RateRatio = clip is null || clip.frequency <= 0 ? 1.0 : (double)clip.frequency / SampleRate;
        v.State = VoiceState.Idle;
        v.Pos = 0;
    }

    /// <summary>Whether the voice is producing sound now (playing and not held by a pause).</summary>
    bool IsSounding(ref Voice v) => v.Active && v.State == VoiceState.Playing && Advancing(ref v);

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
        Span<bool> before = stackalloc bool[MaxChildVoices + 1];
        before[0] = IsSounding(ref voices[slot]);
        for (int i = 0; i < MaxChildVoices; i++)
        {
            ref Voice c = ref voices[MaxSources + i];
            before[i + 1] = c.Active && !c.IsTail && c.Owner == slot && IsSounding(ref c);
        }
        ref Voice v = ref voices[slot];
        if (type == AudioCommandType.Pause) v.Paused = v.State != VoiceState.Idle || HasOneShots(slot);
        else if (type == AudioCommandType.UnPause) v.Paused = false;
        else v.IgnorePause = flag;
        Rehold(slot, before[0]);
        for (int i = 0; i < MaxChildVoices; i++)
        {
            ref Voice c = ref voices[MaxSources + i];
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
        if (v.Pos > 0) { v.GainCur = 0f; v.GainLeft = RampFrames; }
        else v.GainLeft = 0;
        v.StepLeft = 0;
    }

    /// <summary>Sets up the gain and step of a voice that starts sounding now.</summary>
    void BeginSound(int index) => Resume(index);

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
            c.Owner = -1;
        }
    }

    void StartOneShot(int owner, AudioClip? clip, float scale)
    {
        if (clip is null || clip.samples == 0) return;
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

    void RenderVoice(int index, int start, int n)
    {
        ref Voice v = ref voices[index];
        int i = start;
        if (v.State == VoiceState.Waiting)
        {
            if (v.StartSample >= dsp + n) return;
            int at = (int)Math.Max(0, v.StartSample - dsp);
            if (at > i) i = at;
            v.State = VoiceState.Playing;
            if (Advancing(ref v)) BeginSound(index);
        }
        if (v.State != VoiceState.Playing || !Advancing(ref v)) return;
        v.RenderedBlock = blockCounter;

        float target = TargetGain(ref v);
        if (v.Snap)
        {
            v.Snap = false;
            if (v.GainLeft == 0) v.GainCur = target;
            v.StepCur = v.StepGoal = TargetStep(ref v);
        }
        int gainLeft = v.GainLeft > 0 ? v.GainLeft : target != v.GainCur ? n - i : 0;
        float dg = gainLeft > 0 ? (target - v.GainCur) / gainLeft : 0f;
        if (!v.IsTail)
        {
            long stepTarget = TargetStep(ref v);
            if (stepTarget != v.StepCur && (stepTarget != v.StepGoal || v.StepLeft == 0))
            {
                v.StepGoal = stepTarget;
                v.StepLeft = PitchRampFrames;
                v.StepDelta = (stepTarget - v.StepCur) / PitchRampFrames;
            }
        }

        while (i < n)
        {
            int run = n - i;
            if (gainLeft > 0 && gainLeft < run) run = gainLeft;
            if (v.StepLeft > 0 && v.StepLeft < run) run = v.StepLeft;
            bool endHere = false;
            if (v.EndSample != long.MaxValue)
            {
                long e = v.EndSample - dsp;
                if (e < i + run) { run = (int)Math.Max(0, e - i); endHere = true; }
            }
            float* a = v.Channels == 1 ? busMono + i : busLeft + i;
            int made = run > 0 ? Mix(ref v, a, busRight + i, run, v.GainCur, dg, v.StepLeft > 0 ? v.StepDelta : 0) : 0;
            if (gainLeft > 0)
            {
                gainLeft -= made;
                v.GainCur = gainLeft == 0 ? target : v.GainCur + dg * made;
                if (gainLeft == 0) dg = 0f;
            }
            if (v.GainLeft > 0) v.GainLeft = Math.Max(0, v.GainLeft - made);
            if (v.StepLeft > 0)
            {
                v.StepLeft -= made;
                if (v.StepLeft == 0) v.StepCur = v.StepGoal;
            }
            i += made;
            if (made < run) { EndVoice(index); return; }
            if (endHere)
            {
                SpawnTail(ref v, i, n);
                EndVoice(index);
                return;
            }
            if (v.IsTail && gainLeft == 0) { EndVoice(index); return; }
        }
    }

    /// <summary>A source's voice goes idle at the start of its clip; a child frees its slot.</summary>
    void EndVoice(int index)
    {
        ref Voice v = ref voices[index];
        if (index < MaxSources)
        {
            v.State = VoiceState.Idle;
            v.Paused = false;
            v.Pos = 0;
            v.EndSample = long.MaxValue;
            return;
        }
        v = default;
        v.Owner = -1;
    }

    /// <summary>
    /// Adds <paramref name="count"/> frames of the voice into the buses (a mono clip into <paramref name="a"/>,
    /// a stereo one into <paramref name="a"/> and <paramref name="b"/>) with a linear gain ramp and a linear
    /// pitch ramp, reading the clip with 4-point cubic Hermite interpolation. Returns the frames made,
    /// fewer when a clip that does not loop ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int Mix(ref Voice v, float* a, float* b, int count, float g, float dg, long dstep)
    {
        int frames = v.Frames;
        if (frames <= 0 || v.Data is null) return 0;
        long end = (long)frames << 32;
        long pos = v.Pos;
        long step = v.StepCur;
        bool loop = v.Loop;
        int fastLimit = frames >= 4 ? frames - 3 : 0;
        const float FracScale = 1f / 4294967296f;
        int i = 0;
        fixed (float* d = v.Data)
        {
            bool mono = v.Channels == 1;
            while (i < count)
            {
                // Stretches where every read lies inside the clip and the pitch holds run without checks.
                if (dstep == 0 && step > 0)
                {
                    long idx0 = pos >> 32;
                    if (idx0 >= 1 && idx0 <= fastLimit)
                    {
                        long room = (((long)fastLimit + 1) << 32) - 1 - pos;
                        int stop = (int)Math.Min(count, i + room / step + 1);
                        if (mono)
                        {
                            if (VectorKernels)
                            {
                                MonoWindow(d, frames, a, ref i, stop, ref pos, step, ref g, dg);
                                MonoAvx2(d, a, ref i, stop, ref pos, step, ref g, dg);
                            }
                            for (; i < stop; i++)
                            {
                                float* p = d + (pos >> 32);
                                float t = (uint)pos * FracScale;
                                g += dg;
                                a[i] += Hermite(p[-1], p[0], p[1], p[2], t) * g;
                                pos += step;
                            }
                        }
                        else
                        {
                            if (VectorKernels)
                            {
                                StereoWindow(d, frames, a, b, ref i, stop, ref pos, step, ref g, dg);
                                StereoAvx2(d, a, b, ref i, stop, ref pos, step, ref g, dg);
                            }
                            for (; i < stop; i++)
                            {
                                float* p = d + (pos >> 32) * 2;
                                float t = (uint)pos * FracScale;
                                g += dg;
                                a[i] += Hermite(p[-2], p[0], p[2], p[4], t) * g;
                                b[i] += Hermite(p[-1], p[1], p[3], p[5], t) * g;
                                pos += step;
                            }
                        }
                        continue;
                    }
                }
                // One sample with the edges of the clip (loop wrap, start, end) handled.
                if (pos >= end)
                {
                    if (!loop) break;
                    pos %= end;
                }
                int idx = (int)(pos >> 32);
                float tt = (uint)pos * FracScale;
                g += dg;
                if (mono)
                {
                    a[i] += Hermite(Fetch(d, frames, 1, 0, idx - 1, loop), Fetch(d, frames, 1, 0, idx, loop),
                        Fetch(d, frames, 1, 0, idx + 1, loop), Fetch(d, frames, 1, 0, idx + 2, loop), tt) * g;
                }
                else
                {
                    a[i] += Hermite(Fetch(d, frames, 2, 0, idx - 1, loop), Fetch(d, frames, 2, 0, idx, loop),
                        Fetch(d, frames, 2, 0, idx + 1, loop), Fetch(d, frames, 2, 0, idx + 2, loop), tt) * g;
                    b[i] += Hermite(Fetch(d, frames, 2, 1, idx - 1, loop), Fetch(d, frames, 2, 1, idx, loop),
                        Fetch(d, frames, 2, 1, idx + 1, loop), Fetch(d, frames, 2, 1, idx + 2, loop), tt) * g;
                }
                pos += step;
                step += dstep;
                i++;
            }
        }
        v.Pos = pos;
        v.StepCur = step;
        return i;
    }

    /// <summary>
    /// How many 8-sample windows the eight frames of a block reach past their first index: one up to a step
    /// of 1, two up to 15/7; 0 when the step is too large for windows and the gather kernels take over.
    /// </summary>
    static int WindowCount(long step) => step <= (1L << 32) ? 1 : step <= (15L << 32) / 7 ? 2 : 0;

    /// <summary>
    /// Eight mono frames at a time without gathers: at a step of at most 15/7 the block's reads lie within
    /// sixteen samples of its first one, so contiguous loads and permutes pick the four neighbours.
    /// Stops where the loads would pass the end of the clip; the gather kernel finishes the stretch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MonoWindow(float* d, int frames, float* a, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        int windows = WindowCount(step);
        if (stop - i < 8 || windows == 0) return;
        long lastBase = frames - 2 - 8L * windows;
        long p0 = pos;
        Lanes(pos, step, g, dg, out Vector256<long> lo, out Vector256<long> hi, out Vector256<float> gain);
        Vector256<long> advance = Vector256.Create(8 * step);
        Vector256<float> gainStep = Vector256.Create(8f * dg);
        bool two = windows == 2;
        for (; i + 8 <= stop && (p0 >> 32) <= lastBase; i += 8)
        {
            long i0 = p0 >> 32;
            InOrder(lo, hi, out Vector256<int> idx, out Vector256<float> t);
            Vector256<int> r = idx - Vector256.Create((int)i0);
            Vector256<float> upper = Avx2.ShiftLeftLogical(r, 28).AsSingle();
            float* w = d + i0 - 1;
            Vector256<float> y = Hermite8(Pick(w, r, upper, two), Pick(w + 1, r, upper, two),
                Pick(w + 2, r, upper, two), Pick(w + 3, r, upper, two), t);
            Vector256.Store(Mad(y, gain, Vector256.Load(a + i)), a + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
            p0 += 8 * step;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    /// <summary>Lane k gets w[r_k]; with two windows an r_k of 8 or more reads the second (its bit 3 is the blend mask's sign).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Pick(float* w, Vector256<int> r, Vector256<float> upper, bool two)
    {
        Vector256<float> x = Avx2.PermuteVar8x32(Vector256.Load(w), r);
        return two ? Avx.BlendVariable(x, Avx2.PermuteVar8x32(Vector256.Load(w + 8), r), upper) : x;
    }

    /// <summary>The stereo form of <see cref="MonoWindow"/>: each window of eight frames is split into planes by shuffles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void StereoWindow(float* d, int frames, float* a, float* b, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        int windows = WindowCount(step);
        if (stop - i < 8 || windows == 0) return;
        long lastBase = frames - 2 - 8L * windows;
        long p0 = pos;
        Lanes(pos, step, g, dg, out Vector256<long> lo, out Vector256<long> hi, out Vector256<float> gain);
        Vector256<long> advance = Vector256.Create(8 * step);
        Vector256<float> gainStep = Vector256.Create(8f * dg);
        // The shuffles leave frames in the order 0 1 4 5 2 3 6 7; this maps a frame to its place (it is its own inverse).
        Vector256<int> place = Vector256.Create(0, 1, 4, 5, 2, 3, 6, 7);
        bool two = windows == 2;
        for (; i + 8 <= stop && (p0 >> 32) <= lastBase; i += 8)
        {
            long i0 = p0 >> 32;
            InOrder(lo, hi, out Vector256<int> idx, out Vector256<float> t);
            Vector256<int> r = idx - Vector256.Create((int)i0);
            Vector256<float> upper = Avx2.ShiftLeftLogical(r, 28).AsSingle();
            Vector256<int> at = Avx2.PermuteVar8x32(place, r);
            float* w = d + (i0 - 1) * 2;
            PickFrames(w, at, upper, two, out Vector256<float> lm1, out Vector256<float> rm1);
            PickFrames(w + 2, at, upper, two, out Vector256<float> l0, out Vector256<float> r0);
            PickFrames(w + 4, at, upper, two, out Vector256<float> l1, out Vector256<float> r1);
            PickFrames(w + 6, at, upper, two, out Vector256<float> l2, out Vector256<float> r2);
            Vector256<float> l = Hermite8(lm1, l0, l1, l2, t);
            Vector256<float> rr = Hermite8(rm1, r0, r1, r2, t);
            Vector256.Store(Mad(l, gain, Vector256.Load(a + i)), a + i);
            Vector256.Store(Mad(rr, gain, Vector256.Load(b + i)), b + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
            p0 += 8 * step;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PickFrames(float* w, Vector256<int> at, Vector256<float> upper, bool two, out Vector256<float> left, out Vector256<float> right)
    {
        Vector256<float> p = Vector256.Load(w), q = Vector256.Load(w + 8);
        left = Avx2.PermuteVar8x32(Avx.Shuffle(p, q, 0x88), at);
        right = Avx2.PermuteVar8x32(Avx.Shuffle(p, q, 0xDD), at);
        if (two)
        {
            Vector256<float> p2 = Vector256.Load(w + 16), q2 = Vector256.Load(w + 24);
            left = Avx.BlendVariable(left, Avx2.PermuteVar8x32(Avx.Shuffle(p2, q2, 0x88), at), upper);
            right = Avx.BlendVariable(right, Avx2.PermuteVar8x32(Avx.Shuffle(p2, q2, 0xDD), at), upper);
        }
    }

    /// <summary>The indices and fractions of eight 32.32 positions, both in frame order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void InOrder(Vector256<long> lo, Vector256<long> hi, out Vector256<int> idx, out Vector256<float> t)
    {
        Vector256<int> high = Vector256.Create(1, 3, 5, 7, 1, 3, 5, 7);
        Vector256<int> low = Vector256.Create(0, 2, 4, 6, 0, 2, 4, 6);
        Vector256<int> a = lo.AsInt32(), b = hi.AsInt32();
        idx = Avx2.Blend(Avx2.PermuteVar8x32(a, high), Avx2.PermuteVar8x32(b, high), 0xF0);
        Vector256<int> fr = Avx2.Blend(Avx2.PermuteVar8x32(a, low), Avx2.PermuteVar8x32(b, low), 0xF0);
        t = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(fr, 8)) * Vector256.Create(1f / 16777216f);
    }

    /// <summary>Eight mono frames at a time: positions in 32.32, the four neighbours gathered, Hermite in lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MonoAvx2(float* d, float* a, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        if (stop - i < 8) return;
        Lanes(pos, step, g, dg, out Vector256<long> lo, out Vector256<long> hi, out Vector256<float> gain);
        Vector256<long> advance = Vector256.Create(8 * step);
        Vector256<float> gainStep = Vector256.Create(8f * dg);
        for (; i + 8 <= stop; i += 8)
        {
            Positions(lo, hi, out Vector256<int> idx, out Vector256<float> t);
            // Neighbours come in pairs: 64-bit gathers whose even/odd shuffle puts the samples in sequence.
            Vector128<int> first = idx.GetLower(), second = idx.GetUpper();
            Vector256<float> a0 = Avx2.GatherVector256((long*)(d - 1), first, 4).AsSingle();
            Vector256<float> a1 = Avx2.GatherVector256((long*)(d - 1), second, 4).AsSingle();
            Vector256<float> b0 = Avx2.GatherVector256((long*)(d + 1), first, 4).AsSingle();
            Vector256<float> b1 = Avx2.GatherVector256((long*)(d + 1), second, 4).AsSingle();
            Vector256<float> y = Hermite8(Avx.Shuffle(a0, a1, 0x88), Avx.Shuffle(a0, a1, 0xDD), Avx.Shuffle(b0, b1, 0x88), Avx.Shuffle(b0, b1, 0xDD), t);
            Vector256.Store(Mad(y, gain, Vector256.Load(a + i)), a + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    /// <summary>Eight stereo frames at a time, each channel gathered from the interleaved clip.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void StereoAvx2(float* d, float* a, float* b, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        if (stop - i < 8) return;
        Lanes(pos, step, g, dg, out Vector256<long> lo, out Vector256<long> hi, out Vector256<float> gain);
        Vector256<long> advance = Vector256.Create(8 * step);
        Vector256<float> gainStep = Vector256.Create(8f * dg);
        for (; i + 8 <= stop; i += 8)
        {
            Positions(lo, hi, out Vector256<int> idx, out Vector256<float> t);
            // A frame is one 64-bit pair (left, right): gather frames, split them by the even/odd shuffle.
            Vector128<int> first = idx.GetLower(), second = idx.GetUpper();
            Frame8(d - 2, first, second, out Vector256<float> lm1, out Vector256<float> rm1);
            Frame8(d, first, second, out Vector256<float> l0, out Vector256<float> r0);
            Frame8(d + 2, first, second, out Vector256<float> l1, out Vector256<float> r1);
            Frame8(d + 4, first, second, out Vector256<float> l2, out Vector256<float> r2);
            Vector256<float> l = Hermite8(lm1, l0, l1, l2, t);
            Vector256<float> r = Hermite8(rm1, r0, r1, r2, t);
            Vector256.Store(Mad(l, gain, Vector256.Load(a + i)), a + i);
            Vector256.Store(Mad(r, gain, Vector256.Load(b + i)), b + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Frame8(float* d, Vector128<int> first, Vector128<int> second, out Vector256<float> left, out Vector256<float> right)
    {
        Vector256<float> a0 = Avx2.GatherVector256((long*)d, first, 8).AsSingle();
        Vector256<float> a1 = Avx2.GatherVector256((long*)d, second, 8).AsSingle();
        left = Avx.Shuffle(a0, a1, 0x88);
        right = Avx.Shuffle(a0, a1, 0xDD);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Lanes(long pos, long step, float g, float dg, out Vector256<long> lo, out Vector256<long> hi, out Vector256<float> gain)
    {
        lo = Vector256.Create(pos) + Vector256.Create(0L, step, 2 * step, 3 * step);
        hi = lo + Vector256.Create(4 * step);
        gain = Vector256.Create(g) + Vector256.Create(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f) * dg;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Positions(Vector256<long> lo, Vector256<long> hi, out Vector256<int> idx, out Vector256<float> t)
    {
        // The high halves of the eight 32.32 positions are the indices, the low halves the fractions.
        // Indices come out in the order the pair gathers want (frames 0 1 4 5 2 3 6 7); fractions in sequence.
        Vector256<int> high = Vector256.Create(1, 3, 1, 3, 5, 7, 5, 7);
        Vector256<int> low = Vector256.Create(0, 2, 4, 6, 0, 2, 4, 6);
        Vector256<int> a = lo.AsInt32(), b = hi.AsInt32();
        idx = Avx2.Blend(Avx2.PermuteVar8x32(a, high), Avx2.PermuteVar8x32(b, high), 0xCC);
        Vector256<int> fr = Avx2.Blend(Avx2.PermuteVar8x32(a, low), Avx2.PermuteVar8x32(b, low), 0xF0);
        t = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(fr, 8)) * Vector256.Create(1f / 16777216f);
    }

    /// <summary>a·b + c, fused.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Mad(Vector256<float> a, Vector256<float> b, Vector256<float> c) => Fma.MultiplyAdd(a, b, c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Hermite8(Vector256<float> xm1, Vector256<float> x0, Vector256<float> x1, Vector256<float> x2, Vector256<float> t)
    {
        Vector256<float> c1 = Vector256.Create(0.5f) * (x1 - xm1);
        Vector256<float> c3 = Mad(Vector256.Create(1.5f), x0 - x1, Vector256.Create(0.5f) * (x2 - xm1));
        Vector256<float> c2 = xm1 - x0 + c1 - c3;
        return Mad(Mad(Mad(c3, t, c2), t, c1), t, x0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c3 = 1.5f * (x0 - x1) + 0.5f * (x2 - xm1);
        float c2 = xm1 - x0 + c1 - c3;
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>A sample at any index: wrapped for a looping clip, silence outside one that does not loop.</summary>
    static unsafe float Fetch(float* d, int frames, int channels, int ch, int idx, bool loop)
    {
        if ((uint)idx >= (uint)frames)
        {
            if (!loop) return 0f;
            idx %= frames;
            if (idx < 0) idx += frames;
        }
        return d[idx * channels + ch];
    }

    float TargetGain(ref Voice v)
    {
        if (v.IsTail) return 0f;
        ref Voice src = ref v.Owner >= 0 ? ref voices[v.Owner] : ref v;
        if (src.Mute) return 0f;
        float g = src.Volume * v.Scale * audioVolume;
        int group = src.Group;
        if ((uint)group < MaxGroups) g *= groupGain[group];
        return g;
    }

    long TargetStep(ref Voice v)
    {
        ref Voice src = ref v.Owner >= 0 ? ref voices[v.Owner] : ref v;
        return (long)Math.Round(src.Pitch * v.RateRatio * FixedOne);
    }

    void UpdateGroups(int n)
    {
        long end = dsp + n;
        for (int g = 0; g < audioGroupCount; g++)
        {
            if (transLength[g] > 0)
            {
                double t = (double)(end - transStart[g]) / transLength[g];
                if (t >= 1) { groupLevel[g] = transTo[g]; transLength[g] = 0; }
                else groupLevel[g] = transFrom[g] + (float)((transTo[g] - transFrom[g]) * Math.Max(0, t));
            }
            float db = float.IsNaN(groupOverride[g]) ? groupLevel[g] : groupOverride[g];
            float lin = db <= AudioMixer.SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);
            int p = groupParent[g];
            groupGain[g] = p >= 0 ? lin * groupGain[p] : lin;
        }
    }
}
