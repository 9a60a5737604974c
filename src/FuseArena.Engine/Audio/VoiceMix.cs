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

    /// <summary>One sample in the fixed-point read position.</summary>
    private const double FixedOne = 4294967296.0;

    /// <summary>The fraction's top 24 bits make a float exactly; this scales them to [0, 1).</summary>
    private const float FractionScale = 1f / (1 << 24);

    /// <summary>
    /// From this step up the vector loop's eight reads and their neighbours could run past the
    /// sixteen samples it loads, so the plain loop mixes such a voice: a clip at more than 1.75
    /// times the mix rate, or pitched far up.
    /// </summary>
    private const long MaxPickedStep = 7L << 30;

    /// <summary>Whether this processor mixes eight frames at a time.</summary>
    public static bool Vectorised => Avx2.IsSupported;

    /// <summary>Adds the voice into the block, ramping its gains from the last block's; frees it when its clip ends.</summary>
    public static void Into(ref MixVoice v, Span<float> sum, int frames, float groupGain, bool vector = true)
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
                MixRun(data, sum.Slice(2 * i, 2 * inside), position, step, ramp.From(i), vector);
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
                int at = (int)(position >> 32);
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
    private static void MixRun(float[] data, Span<float> sum, long position, long step, Ramp ramp, bool vector)
    {
        int frames = sum.Length / 2;
        int i = 0;
        if (vector && Avx2.IsSupported && frames >= Lanes)
        {
            if (step == 1L << 32 && (uint)position == 0)
            {
                // A run from a whole sample at the clip's own rate reads every sample as it is, with no blend.
                i = StraightRun(data, sum, (int)(position >> 32), ramp);
            }
            else if (step < MaxPickedStep)
            {
                i = ResampledRun(data, sum, position, step, ramp);
            }
        }
        for (; i < frames; i++)
        {
            long p = position + i * step;
            int at = (int)(p >> 32);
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
}
