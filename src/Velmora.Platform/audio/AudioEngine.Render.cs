using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Velmora.Platform;

/// <summary>The audio thread's half: its state, the block loop that renders voices into the buses, and the group levels.</summary>
public sealed unsafe partial class AudioEngine
{
    const int BlockFrames = 256;
    const int PitchRampFrames = 128;
    /// <summary>How many voices ahead of the one mixing have their samples fetched: enough to cover a trip to memory.</summary>
    const int PrefetchVoices = 4;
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

    /// <summary>
    /// The engine sample of the end of the last block handed to the output, exact on the thread that renders (a
    /// tap reads it after each block it gets): the clock less the master bus's look-ahead, which the output lags by.
    /// </summary>
    public long RenderPosition => dsp - busDelay;

    /// <summary>Frames the output lags the audio clock by: the master bus's look-ahead once it is on, else 0.</summary>
    public long OutputDelayFrames => Volatile.Read(ref busDelay);

    bool busOn;
    long busDelay;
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
                // While one voice mixes, the next one's samples for the block are fetched: with many voices
                // their clips outgrow the cache, and each voice's short read would otherwise start cold.
                int next = NextActive(0), ahead = next;
                for (int k = 0; k < PrefetchVoices && ahead >= 0; k++)
                {
                    Prefetch(ref voices[ahead], n);
                    ahead = NextActive(ahead + 1);
                }
                while (next >= 0)
                {
                    int v = next;
                    next = NextActive(v + 1);
                    if (ahead >= 0)
                    {
                        Prefetch(ref voices[ahead], n);
                        ahead = NextActive(ahead + 1);
                    }
                    if (voices[v].RenderedBlock != blockCounter) RenderVoice(v, 0, n);
                }
                float* o = outBase + offset * 2;
                for (int k = 0; k < n; k++)
                {
                    float m = busMono[k];
                    float l = busLeft[k] + m, r = busRight[k] + m;
                    if (busOn) master.Process(ref l, ref r);
                    if (MathF.Abs(l) > ClipKnee || MathF.Abs(r) > ClipKnee) clippedFrames++;
                    o[2 * k] = SafetyClip(l);
                    o[2 * k + 1] = SafetyClip(r);
                }
                dsp += n;
                offset += n;
            }
        }
        Publish();
    }

    /// <summary>Frames the soft clipper has bent since the engine started; the limiter before it keeps this at 0.</summary>
    public long ClippedFrames => Volatile.Read(ref clippedFrames);
    long clippedFrames;

    /// <summary>Frames the master limiter has turned down since the engine started.</summary>
    public long LimitedFrames => master.LimitedFrames;

    /// <summary>The latency the master limiter's look-ahead adds, in seconds.</summary>
    public double LimiterLatency => master.LatencySeconds(SampleRate);

    /// <summary>Where the master bus starts to bend its peaks; everything quieter passes untouched.</summary>
    public const float ClipKnee = 0.9f;

    /// <summary>
    /// Voices that meet at their peaks may sum past full scale, where a sound card would clip hard. Above
    /// the knee the peak bends smoothly towards full scale and never passes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SafetyClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= ClipKnee) return x;
        const float room = 1f - ClipKnee;
        float bent = ClipKnee + room * MathF.Tanh((a - ClipKnee) / room);
        return x < 0f ? -bent : bent;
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

    int NextActive(int from)
    {
        for (int v = from; v < voices.Length; v++)
            if (voices[v].Active && voices[v].RenderedBlock != blockCounter) return v;
        return -1;
    }

    /// <summary>Asks the cache for the samples a playing voice reads in the next <paramref name="n"/> frames.</summary>
    static void Prefetch(ref Voice v, int n)
    {
        float[]? data = v.Data;
        if (v.State != VoiceState.Playing || data is null || !Sse.IsSupported) return;
        long step = Math.Max(v.StepCur, v.StepGoal);
        long first = Math.Max(0, (v.Pos >> 32) - 1) * v.Channels;
        long last = Math.Min(data.Length, first + (((long)n * step) >> 32) * v.Channels + 4 * v.Channels);
        byte* p = (byte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(data));
        // A hint only: a clip the collector moves meanwhile just misses the cache as it would have anyway.
        for (long at = first * sizeof(float); at < last * sizeof(float); at += 64) Sse.Prefetch0(p + at);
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
                int frames = v.GlideFrames > 0 ? v.GlideFrames : PitchRampFrames;
                v.StepGoal = stepTarget;
                v.StepLeft = frames;
                v.StepDelta = (stepTarget - v.StepCur) / frames;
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
            int made = run > 0 ? MixKernels.Mix(ref v, a, busRight + i, run, v.GainCur, dg, v.StepLeft > 0 ? v.StepDelta : 0) : 0;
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
