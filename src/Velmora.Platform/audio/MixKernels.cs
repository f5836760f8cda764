using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Velmora.Platform;

/// <summary>
/// The mixing kernels: a voice's clip read with cubic Hermite interpolation under gain and pitch ramps,
/// the scalar loops beside the AVX2 ones that do the same work eight frames at a time.
/// </summary>
internal static unsafe class MixKernels
{
    /// <summary>Whether the AVX2 kernels run; tests turn them off to check the scalar ones other processors use.</summary>
    internal static bool VectorKernels = Avx2.IsSupported && Fma.IsSupported;

    /// <summary>Whether the AVX-512 kernels run (sixteen frames at a time) where the processor has them; tests turn
    /// them off to check the AVX2 ones.</summary>
    internal static bool WideKernels = Avx512F.IsSupported;

    /// <summary>
    /// Adds <paramref name="count"/> frames of the voice into the buses (a mono clip into <paramref name="a"/>,
    /// a stereo one into <paramref name="a"/> and <paramref name="b"/>) with a linear gain ramp and a linear
    /// pitch ramp, reading the clip with 4-point cubic Hermite interpolation. Returns the frames made,
    /// fewer when a clip that does not loop ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int Mix(ref Voice v, float* a, float* b, int count, float g, float dg, long dstep)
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
                                if (WideKernels) MonoWide(d, frames, a, ref i, stop, ref pos, step, ref g, dg);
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
                                if (WideKernels) StereoWide(d, frames, a, b, ref i, stop, ref pos, step, ref g, dg);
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

    /// <summary>The largest step at which sixteen frames' reads lie within 32 samples of their first one.</summary>
    const long WideStep = (28L << 32) / 15;

    /// <summary>
    /// Sixteen mono frames at a time without gathers: at a step of at most 28/15 the block's reads lie within
    /// two registers of samples, from which two-table permutes pick the four neighbours of every lane.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void MonoWide(float* d, int frames, float* a, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        if (stop - i < 16 || step > WideStep) return;
        long lastBase = frames - 31;
        long p0 = pos;
        WideLanes(pos, step, g, dg, out Vector512<long> lo, out Vector512<long> hi, out Vector512<float> gain);
        Vector512<long> advance = Vector512.Create(16 * step);
        Vector512<float> gainStep = Vector512.Create(16f * dg);
        for (; i + 16 <= stop && (p0 >> 32) <= lastBase; i += 16)
        {
            long i0 = p0 >> 32;
            WideInOrder(lo, hi, out Vector512<int> idx, out Vector512<float> t);
            Vector512<int> r = idx - Vector512.Create((int)i0);
            float* w = d + i0 - 1;
            Vector512<float> x = Vector512.Load(w), y = Vector512.Load(w + 16);
            Vector512<int> one = Vector512<int>.One;
            Vector512<float> v = Hermite16(Avx512F.PermuteVar16x32x2(x, r, y), Avx512F.PermuteVar16x32x2(x, r + one, y),
                Avx512F.PermuteVar16x32x2(x, r + one + one, y), Avx512F.PermuteVar16x32x2(x, r + Vector512.Create(3), y), t);
            Vector512.Store(Avx512F.FusedMultiplyAdd(v, gain, Vector512.Load(a + i)), a + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
            p0 += 16 * step;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    /// <summary>The stereo form of <see cref="MonoWide"/>: 32 frames are split into a left and a right plane first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void StereoWide(float* d, int frames, float* a, float* b, ref int index, int stop, ref long pos, long step, ref float g, float dg)
    {
        int i = index;
        if (stop - i < 16 || step > WideStep) return;
        long lastBase = frames - 31;
        long p0 = pos;
        WideLanes(pos, step, g, dg, out Vector512<long> lo, out Vector512<long> hi, out Vector512<float> gain);
        Vector512<long> advance = Vector512.Create(16 * step);
        Vector512<float> gainStep = Vector512.Create(16f * dg);
        Vector512<int> even = Vector512.Create(0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30);
        Vector512<int> odd = even + Vector512<int>.One;
        for (; i + 16 <= stop && (p0 >> 32) <= lastBase; i += 16)
        {
            long i0 = p0 >> 32;
            WideInOrder(lo, hi, out Vector512<int> idx, out Vector512<float> t);
            Vector512<int> r = idx - Vector512.Create((int)i0);
            float* w = d + (i0 - 1) * 2;
            Vector512<float> p = Vector512.Load(w), q = Vector512.Load(w + 16), u = Vector512.Load(w + 32), z = Vector512.Load(w + 48);
            Vector512<float> l0 = Avx512F.PermuteVar16x32x2(p, even, q), l1 = Avx512F.PermuteVar16x32x2(u, even, z);
            Vector512<float> r0 = Avx512F.PermuteVar16x32x2(p, odd, q), r1 = Avx512F.PermuteVar16x32x2(u, odd, z);
            Vector512<int> one = Vector512<int>.One, k1 = r + one, k2 = k1 + one, k3 = k2 + one;
            Vector512<float> left = Hermite16(Avx512F.PermuteVar16x32x2(l0, r, l1), Avx512F.PermuteVar16x32x2(l0, k1, l1),
                Avx512F.PermuteVar16x32x2(l0, k2, l1), Avx512F.PermuteVar16x32x2(l0, k3, l1), t);
            Vector512<float> right = Hermite16(Avx512F.PermuteVar16x32x2(r0, r, r1), Avx512F.PermuteVar16x32x2(r0, k1, r1),
                Avx512F.PermuteVar16x32x2(r0, k2, r1), Avx512F.PermuteVar16x32x2(r0, k3, r1), t);
            Vector512.Store(Avx512F.FusedMultiplyAdd(left, gain, Vector512.Load(a + i)), a + i);
            Vector512.Store(Avx512F.FusedMultiplyAdd(right, gain, Vector512.Load(b + i)), b + i);
            gain += gainStep;
            lo += advance;
            hi += advance;
            p0 += 16 * step;
        }
        int done = i - index;
        pos += done * step;
        g += dg * done;
        index = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WideLanes(long pos, long step, float g, float dg, out Vector512<long> lo, out Vector512<long> hi, out Vector512<float> gain)
    {
        lo = Vector512.Create(pos) + Vector512.Create(0L, step, 2 * step, 3 * step, 4 * step, 5 * step, 6 * step, 7 * step);
        hi = lo + Vector512.Create(8 * step);
        gain = Vector512.Create(g) + Vector512.Create(1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f, 11f, 12f, 13f, 14f, 15f, 16f) * dg;
    }

    /// <summary>The indices and fractions of sixteen 32.32 positions, both in frame order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void WideInOrder(Vector512<long> lo, Vector512<long> hi, out Vector512<int> idx, out Vector512<float> t)
    {
        Vector512<int> even = Vector512.Create(0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30);
        idx = Avx512F.PermuteVar16x32x2(lo.AsInt32(), even + Vector512<int>.One, hi.AsInt32());
        Vector512<int> fr = Avx512F.PermuteVar16x32x2(lo.AsInt32(), even, hi.AsInt32());
        t = Vector512.ConvertToSingle(Vector512.ShiftRightLogical(fr, 8)) * Vector512.Create(1f / 16777216f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector512<float> Hermite16(Vector512<float> xm1, Vector512<float> x0, Vector512<float> x1, Vector512<float> x2, Vector512<float> t)
    {
        Vector512<float> c1 = Vector512.Create(0.5f) * (x1 - xm1);
        Vector512<float> c3 = Avx512F.FusedMultiplyAdd(Vector512.Create(1.5f), x0 - x1, Vector512.Create(0.5f) * (x2 - xm1));
        Vector512<float> c2 = xm1 - x0 + c1 - c3;
        return Avx512F.FusedMultiplyAdd(Avx512F.FusedMultiplyAdd(Avx512F.FusedMultiplyAdd(c3, t, c2), t, c1), t, x0);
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
}
