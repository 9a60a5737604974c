using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace FuseArena.Engine;

/// <summary>
/// Adds one voice into a block of the mix. Read positions run in fixed point (32 bits of whole
/// samples, 32 of fraction), so frame after frame they are exact sums that eight frames at once
/// reach as surely as one at a time; each frame's gain comes straight from the block's ramp. The
/// vector loops and the plain one compute the same numbers.
/// </summary>
internal static class VoiceMix
{
    /// <summary>Frames one pass of the vector loop mixes.</summary>
    private const int Lanes = 8;

    /// <summary>Frames one pass of the wider vector loop mixes, on processors with 512-bit vectors.</summary>
    private const int WideLanes = 16;

    /// <summary>One sample in the fixed-point read position.</summary>
    private const double FixedOne = 4294967296.0;

    /// <summary>The fraction's top 24 bits make a float exactly; this scales them to [0, 1).</summary>
    private const float FractionScale = 1f / (1 << 24);

    /// <summary>
    /// From this step up a vector loop's reads and their neighbours could run past the twice as
    /// many samples it loads, so the plain loop mixes such a voice: a clip at more than 1.75
    /// times the mix rate, or pitched far up.
    /// </summary>
    private const long MaxPickedStep = 7L << 30;

    /// <summary>The most frames this processor mixes at a time: 16, 8, or 1 for the plain loop alone.</summary>
    public static int Widest { get; } = Avx512F.VL.IsSupported ? WideLanes : Avx2.IsSupported ? Lanes : 1;

    /// <summary>Adds the voice into the block, ramping its gains from the last block's; frees it when its clip ends.</summary>
    public static void Into(ref MixVoice v, Span<float> sum, int frames, float groupGain) => Into(ref v, sum, frames, groupGain, Widest);

    /// <summary>As <see cref="Into(ref MixVoice, Span{float}, int, float)"/>, at most <paramref name="width"/> frames at a time (tests compare the loops).</summary>
    internal static void Into(ref MixVoice v, Span<float> sum, int frames, float groupGain, int width)
    {
        float[] data = v.Clip!.Samples;
        float targetLeft = v.Gain * v.PanLeft * groupGain;
        float targetRight = v.Gain * v.PanRight * groupGain;
        if (!v.Mixed)
        {
            v.LastLeft = targetLeft;
            v.LastRight = targetRight;
            v.Mixed = true;
        }
        var ramp = new Ramp(v.LastLeft, v.LastRight, (targetLeft - v.LastLeft) / frames, (targetRight - v.LastRight) / frames);
        // A voice turned all the way down only moves through its clip.
        bool silent = ramp.Left == 0f && ramp.Right == 0f && targetLeft == 0f && targetRight == 0f;
        bool loop = v.Loop;
        long length = (long)data.Length << 32;
        // Positions stay whole multiples of the fixed-point step from here on, so the double holds them exactly.
        long step = Math.Max(1L, (long)Math.Round(v.Step * FixedOne));
        long position = (long)(v.Position * FixedOne);
        int i = 0;
        bool ended = false;
        while (i < frames)
        {
            int inside = Inside(position, frames - i, step, length);
            if (!silent)
            {
                MixRun(data, sum.Slice(2 * i, 2 * inside), position, step, ramp.From(i), width);
            }
            position += inside * step;
            i += inside;
            if (i >= frames)
            {
                break;
            }
            // A frame at the clip's end: it stops the voice, wraps the loop, or reads past the last sample.
            if (position >= length)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                position %= length;
            }
            if (!silent)
            {
                int at = Whole(position);
                float b = at + 1 < data.Length ? data[at + 1] : loop ? data[0] : 0f;
                ramp.Add(sum, i, Lerp(data[at], b, Fraction(position)));
            }
            position += step;
            i++;
        }
        v.Position = position / FixedOne;
        v.LastLeft = targetLeft;
        v.LastRight = targetRight;
        if (ended)
        {
            v = default;
        }
    }

    /// <summary>A block's gain ramp: frame i sounds at the last gains plus (i + 1 + Offset) steps.</summary>
    private readonly record struct Ramp(float Left, float Right, float StepLeft, float StepRight, int Offset = 0)
    {
        /// <summary>The same ramp seen from frame <paramref name="i"/> of the block.</summary>
        public Ramp From(int i) => this with { Offset = Offset + i };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(Span<float> sum, int i, float s)
        {
            float n = i + 1 + Offset;
            sum[2 * i] += s * (Left + n * StepLeft);
            sum[2 * i + 1] += s * (Right + n * StepRight);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lerp(float a, float b, float frac) => a + (b - a) * frac;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Whole(long position) => (int)(position >> 32);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fraction(long position) => (int)((uint)position >> 8) * FractionScale;

    /// <summary>Frames, of the next <paramref name="frames"/>, before one whose read needs the clip's edge: a position past the second-last sample.</summary>
    private static int Inside(long position, int frames, long step, long length)
    {
        long limit = length - (1L << 32);
        if (position >= limit)
        {
            return 0;
        }
        long count = (limit - position + step - 1) / step;
        return count >= frames ? frames : (int)count;
    }

    /// <summary>Frames of a run whose reads and their neighbours all lie inside the clip; frame k of it reads at position + k × step.</summary>
    private static void MixRun(float[] data, Span<float> sum, long position, long step, Ramp ramp, int width)
    {
        int frames = sum.Length / 2;
        int i = 0;
        // A run from a whole sample at the clip's own rate reads every sample as it is, with no blend.
        bool straight = step == 1L << 32 && (uint)position == 0;
        if (width >= WideLanes && frames >= WideLanes && (straight || step < MaxPickedStep))
        {
            i = straight ? WideStraightRun(data, sum, Whole(position), ramp) : WideResampledRun(data, sum, position, step, ramp);
        }
        // What the wider loop left, eight at a time before one at a time.
        if (width >= Lanes && frames - i >= Lanes && (straight || step < MaxPickedStep))
        {
            long from = position + i * step;
            Span<float> rest = sum[(2 * i)..];
            i += straight ? StraightRun(data, rest, Whole(from), ramp.From(i)) : ResampledRun(data, rest, from, step, ramp.From(i));
        }
        for (; i < frames; i++)
        {
            long p = position + i * step;
            int at = Whole(p);
            ramp.Add(sum, i, Lerp(data[at], data[at + 1], Fraction(p)));
        }
    }

    /// <summary>
    /// Eight frames a pass where frame i reads sample <paramref name="offset"/> + i; returns the
    /// first frame it left. A blend at a fraction of zero gives the sample itself (the sign of a
    /// zero aside, which the sum, starting from plus zero, never keeps).
    /// </summary>
    private static int StraightRun(float[] data, Span<float> sum, int offset, Ramp ramp)
    {
        ref float clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref float mix = ref MemoryMarshal.GetReference(sum);
        var lanes = new RampLanes(ramp);
        int frames = sum.Length / 2;
        int i = 0;
        for (; i <= frames - Lanes; i += Lanes)
        {
            lanes.Mix(ref mix, i, Vector256.LoadUnsafe(ref clip, (nuint)(offset + i)));
        }
        return i;
    }

    /// <summary>
    /// Eight frames a pass of a resampled read: the whole and fractional parts of eight positions
    /// in lanes, both neighbours picked by index out of the sixteen samples from the first read on,
    /// blended; returns the first frame it left.
    /// </summary>
    private static int ResampledRun(float[] data, Span<float> sum, long position, long step, Ramp ramp)
    {
        ref float clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref float mix = ref MemoryMarshal.GetReference(sum);
        var lanes = new RampLanes(ramp);
        // Built from scalars rather than a stack buffer, which would keep the ramp's lanes in memory through the loop.
        long p = position;
        Vector256<int> at = Vector256.Create(
            Whole(p), Whole(p + step), Whole(p + 2 * step), Whole(p + 3 * step),
            Whole(p + 4 * step), Whole(p + 5 * step), Whole(p + 6 * step), Whole(p + 7 * step));
        Vector256<uint> fraction = Vector256.Create(
            (uint)p, (uint)(p + step), (uint)(p + 2 * step), (uint)(p + 3 * step),
            (uint)(p + 4 * step), (uint)(p + 5 * step), (uint)(p + 6 * step), (uint)(p + 7 * step));
        long pass = Lanes * step;
        var passWhole = Vector256.Create((int)(pass >> 32));
        var passPart = Vector256.Create((uint)pass);
        var one = Vector256.Create(1);
        var secondHalf = Vector256.Create(Lanes - 1);
        var scale = Vector256.Create(FractionScale);
        // The sixteen samples must lie in the clip: the last pass starts that far from its end.
        int lastBase = data.Length - 2 * Lanes;
        int frames = sum.Length / 2;
        int i = 0;
        for (; i <= frames - Lanes; i += Lanes)
        {
            int first = at.ToScalar();
            if (first > lastBase)
            {
                break;
            }
            Vector256<float> frac = Vector256.ConvertToSingle(Vector256.ShiftRightLogical(fraction, 8).AsInt32()) * scale;
            Vector256<int> pickA = at - Vector256.Create(first);
            Vector256<int> pickB = pickA + one;
            Vector256<float> near = Vector256.LoadUnsafe(ref clip, (nuint)first);
            Vector256<float> far = Vector256.LoadUnsafe(ref clip, (nuint)(first + Lanes));
            // The permute reads an index's low three bits: from the first eight, or from the next for an index past them.
            Vector256<float> a = Vector256.ConditionalSelect(Vector256.GreaterThan(pickA, secondHalf).AsSingle(), Avx2.PermuteVar8x32(far, pickA), Avx2.PermuteVar8x32(near, pickA));
            Vector256<float> b = Vector256.ConditionalSelect(Vector256.GreaterThan(pickB, secondHalf).AsSingle(), Avx2.PermuteVar8x32(far, pickB), Avx2.PermuteVar8x32(near, pickB));
            lanes.Mix(ref mix, i, a + (b - a) * frac);
            // Eight steps on: the fraction wraps, and a carry out of it moves the whole part one more.
            Vector256<uint> next = fraction + passPart;
            at += passWhole - Vector256.LessThan(next, fraction).AsInt32();
            fraction = next;
        }
        return i;
    }

    /// <summary>As <see cref="StraightRun"/>, sixteen frames a pass.</summary>
    private static int WideStraightRun(float[] data, Span<float> sum, int offset, Ramp ramp)
    {
        ref float clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref float mix = ref MemoryMarshal.GetReference(sum);
        var lanes = new WideRampLanes(ramp);
        int frames = sum.Length / 2;
        int i = 0;
        for (; i <= frames - WideLanes; i += WideLanes)
        {
            lanes.Mix(ref mix, i, Vector512.LoadUnsafe(ref clip, (nuint)(offset + i)));
        }
        return i;
    }

    /// <summary>As <see cref="ResampledRun"/>, sixteen frames a pass, each read picked by one permute out of the thirty-two samples from the first.</summary>
    private static int WideResampledRun(float[] data, Span<float> sum, long position, long step, Ramp ramp)
    {
        ref float clip = ref MemoryMarshal.GetArrayDataReference(data);
        ref float mix = ref MemoryMarshal.GetReference(sum);
        var lanes = new WideRampLanes(ramp);
        long p = position;
        long s8 = 8 * step;
        Vector512<int> at = Vector512.Create(
            Vector256.Create(Whole(p), Whole(p + step), Whole(p + 2 * step), Whole(p + 3 * step), Whole(p + 4 * step), Whole(p + 5 * step), Whole(p + 6 * step), Whole(p + 7 * step)),
            Vector256.Create(Whole(p + s8), Whole(p + s8 + step), Whole(p + s8 + 2 * step), Whole(p + s8 + 3 * step), Whole(p + s8 + 4 * step), Whole(p + s8 + 5 * step), Whole(p + s8 + 6 * step), Whole(p + s8 + 7 * step)));
        Vector512<uint> fraction = Vector512.Create(
            Vector256.Create((uint)p, (uint)(p + step), (uint)(p + 2 * step), (uint)(p + 3 * step), (uint)(p + 4 * step), (uint)(p + 5 * step), (uint)(p + 6 * step), (uint)(p + 7 * step)),
            Vector256.Create((uint)(p + s8), (uint)(p + s8 + step), (uint)(p + s8 + 2 * step), (uint)(p + s8 + 3 * step), (uint)(p + s8 + 4 * step), (uint)(p + s8 + 5 * step), (uint)(p + s8 + 6 * step), (uint)(p + s8 + 7 * step)));
        long pass = WideLanes * step;
        var passWhole = Vector512.Create((int)(pass >> 32));
        var passPart = Vector512.Create((uint)pass);
        var one = Vector512.Create(1);
        var scale = Vector512.Create(FractionScale);
        int lastBase = data.Length - 2 * WideLanes;
        int frames = sum.Length / 2;
        int i = 0;
        for (; i <= frames - WideLanes; i += WideLanes)
        {
            int first = at.ToScalar();
            if (first > lastBase)
            {
                break;
            }
            Vector512<float> frac = Vector512.ConvertToSingle(Vector512.ShiftRightLogical(fraction, 8).AsInt32()) * scale;
            Vector512<int> pickA = at - Vector512.Create(first);
            Vector512<float> near = Vector512.LoadUnsafe(ref clip, (nuint)first);
            Vector512<float> far = Vector512.LoadUnsafe(ref clip, (nuint)(first + WideLanes));
            // One permute picks out of both sixteen-sample halves by an index's low five bits.
            Vector512<float> a = Avx512F.PermuteVar16x32x2(near, pickA, far);
            Vector512<float> b = Avx512F.PermuteVar16x32x2(near, pickA + one, far);
            lanes.Mix(ref mix, i, a + (b - a) * frac);
            Vector512<uint> next = fraction + passPart;
            at += passWhole - Vector512.LessThan(next, fraction).AsInt32();
            fraction = next;
        }
        return i;
    }

    /// <summary>The ramp as lanes of left, right pairs, four frames to a vector, for adding eight frames at a time.</summary>
    private struct RampLanes
    {
        private readonly Vector256<float> _gain;
        private readonly Vector256<float> _step;
        private Vector256<float> _count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public RampLanes(Ramp ramp)
        {
            _gain = Vector256.Create(ramp.Left, ramp.Right, ramp.Left, ramp.Right, ramp.Left, ramp.Right, ramp.Left, ramp.Right);
            _step = Vector256.Create(ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight);
            // Frame i sounds at the last gain plus (i + 1) steps; whole numbers this small are exact in a float.
            _count = Vector256.Create(1f, 1f, 2f, 2f, 3f, 3f, 4f, 4f) + Vector256.Create((float)ramp.Offset);
        }

        /// <summary>Adds eight frames of mono samples, from frame <paramref name="i"/> on, into the interleaved sum, each side under its ramped gain.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Mix(ref float mix, int i, Vector256<float> s)
        {
            // (s0 s0 s1 s1 | s4 s4 s5 s5) and (s2 s2 s3 s3 | s6 s6 s7 s7), then their halves put in frame order.
            Vector256<float> lowPairs = Avx.UnpackLow(s, s);
            Vector256<float> highPairs = Avx.UnpackHigh(s, s);
            Vector256<float> first = Avx.Permute2x128(lowPairs, highPairs, 0x20);
            Vector256<float> second = Avx.Permute2x128(lowPairs, highPairs, 0x31);
            var four = Vector256.Create(4f);
            Vector256<float> g0 = _gain + _count * _step;
            _count += four;
            Vector256<float> g1 = _gain + _count * _step;
            _count += four;
            nuint at = (nuint)(2 * i);
            (Vector256.LoadUnsafe(ref mix, at) + first * g0).StoreUnsafe(ref mix, at);
            (Vector256.LoadUnsafe(ref mix, at + 8) + second * g1).StoreUnsafe(ref mix, at + 8);
        }
    }

    /// <summary>As <see cref="RampLanes"/>, eight frames to a vector, for adding sixteen at a time.</summary>
    private struct WideRampLanes
    {
        private readonly Vector512<float> _gain;
        private readonly Vector512<float> _step;
        private readonly Vector512<int> _firstPairs;
        private readonly Vector512<int> _secondPairs;
        private Vector512<float> _count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public WideRampLanes(Ramp ramp)
        {
            var gain = Vector256.Create(ramp.Left, ramp.Right, ramp.Left, ramp.Right, ramp.Left, ramp.Right, ramp.Left, ramp.Right);
            var step = Vector256.Create(ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight, ramp.StepLeft, ramp.StepRight);
            _gain = Vector512.Create(gain, gain);
            _step = Vector512.Create(step, step);
            _firstPairs = Vector512.Create(0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7);
            _secondPairs = _firstPairs + Vector512.Create(8);
            _count = Vector512.Create(1f, 1f, 2f, 2f, 3f, 3f, 4f, 4f, 5f, 5f, 6f, 6f, 7f, 7f, 8f, 8f) + Vector512.Create((float)ramp.Offset);
        }

        /// <summary>Adds sixteen frames of mono samples, from frame <paramref name="i"/> on, into the interleaved sum.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Mix(ref float mix, int i, Vector512<float> s)
        {
            Vector512<float> first = Avx512F.PermuteVar16x32(s, _firstPairs);
            Vector512<float> second = Avx512F.PermuteVar16x32(s, _secondPairs);
            var eight = Vector512.Create(8f);
            Vector512<float> g0 = _gain + _count * _step;
            _count += eight;
            Vector512<float> g1 = _gain + _count * _step;
            _count += eight;
            nuint at = (nuint)(2 * i);
            (Vector512.LoadUnsafe(ref mix, at) + first * g0).StoreUnsafe(ref mix, at);
            (Vector512.LoadUnsafe(ref mix, at + 16) + second * g1).StoreUnsafe(ref mix, at + 16);
        }
    }
}
