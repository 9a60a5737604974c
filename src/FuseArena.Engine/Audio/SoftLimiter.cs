using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace FuseArena.Engine;

/// <summary>
/// A look-ahead soft limiter for interleaved stereo. Each sample's level asks for a gain that
/// bends it smoothly under the ceiling; the gain drops ahead of a peak (held over the look-ahead
/// and averaged over it, so every sample gets at most the gain it asked for) and lets go slowly.
/// The sound comes out a look-ahead late; loud sums are turned down, never flattened.
/// </summary>
internal sealed class SoftLimiter
{
    /// <summary>Samples the gain sees ahead of the sound: about 1.5 ms.</summary>
    public const int LookAhead = 64;

    private const int Window = LookAhead + 1;

    // The queue's ring holds a full window and the newcomer pushed before the oldest leaves,
    // rounded up to a power of two so it wraps by a mask.
    private const int QueueSize = 128;
    private const int QueueMask = QueueSize - 1;

    // The look-ahead is a power of two, so a delay-line slot is the sample count masked, and
    // the average over it a product, exactly as the quotient.
    private const int SlotMask = LookAhead - 1;
    private const double PerSlot = 1.0 / LookAhead;

    // Room for the gains a look-ahead back from the newest, rounded up to a power of two.
    private const int HistorySize = 128;
    private const long HistoryMask = HistorySize - 1;

    /// <summary>Frames a climb back to full gain runs from one start before it starts again from where it got to.</summary>
    private const int ClimbSpan = 256;

    /// <summary>Frames of a climb worked out at once.</summary>
    private const int Group = 8;

    // Lane i takes lane i - 1: each frame's gain beside the one before it.
    private static readonly Vector256<int> ShiftUp = Vector256.Create(0, 0, 1, 2, 3, 4, 5, 6);

    /// <summary>A gain this close to 1 (about −0.003 dB) has let go: the climb stops short of it and the limiter can come to rest.</summary>
    private const float SettleGap = 3e-4f;

    /// <summary>Frames whose gains the full path works out before the delay line applies them.</summary>
    private const int ChunkFrames = 256;

    /// <summary>Frames in a row that asked for a gain of 1 are counted up to this, past a window.</summary>
    private const int QuietCap = 2 * Window;

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _delay = new float[LookAhead * 2];
    private readonly float[] _held = new float[LookAhead];
    // The minimum runs over one more sample than the average, so a sample leaving the delay line was in every window averaged.
    private readonly long[] _minIndex = new long[QueueSize];
    private readonly float[] _minValue = new float[QueueSize];
    private readonly float[] _gains = new float[ChunkFrames * 2];
    private readonly float[] _wanted = new float[ChunkFrames];
    // The gains of the last frames, so a climbing stretch can skip the queue and rebuild it after.
    private readonly float[] _history = new float[HistorySize];
    private bool _queueStale;

    // (1 - release share) to the powers 1 to the span: how much of the way back each frame of a stretch has left.
    private readonly float[] _climbSteps = new float[ClimbSpan];
    private Climb _climb;
    // Frames in a row that asked for a gain of 1, up to the cap.
    private int _sinceLoud;
    private long _gainsAt;
    private int _minHead;
    private int _minCount;
    private double _heldSum = LookAhead;
    private float _released = 1f;
    private long _n;

    // Samples in a row under the knee with the gain standing still: after two windows of them every
    // held gain and the sliding minimum are that gain.
    private const int RestAfter = 2 * Window;
    private int _restRun;

    public SoftLimiter(float knee, float ceiling, float releaseSeconds, int sampleRate)
    {
        _knee = knee;
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        Array.Fill(_held, 1f);
        Array.Fill(_history, 1f);
        double left = 1.0;
        for (int j = 0; j < ClimbSpan; j++)
        {
            left *= 1.0 - _release;
            _climbSteps[j] = (float)left;
        }
    }

    /// <summary>The gain a sample of this level asks for: 1 under the knee, then a curve that nears the ceiling.</summary>
    public float GainFor(float level)
    {
        if (level <= _knee)
        {
            return 1f;
        }
        float room = _ceiling - _knee;
        return (_knee + room * (1f - MathF.Exp(-(level - _knee) / room))) / level;
    }

    /// <summary>Tests turn this off to hear the full path on every sample.</summary>
    internal bool RestPath { get; set; } = true;

    /// <summary>Tests turn this off to send climbing stretches through the queue like any other.</summary>
    internal bool ClimbPath { get; set; } = true;

    /// <summary>Limits the samples in place; they come out delayed by the look-ahead.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        LastBlockSilent = Resting && IsSilent(interleaved) && IsSilent(_delay);
        if (LastBlockSilent)
        {
            // Silence in, silence in the delay line and the gain at rest: the block comes out as it went in.
            Rested(frames);
            _n += frames;
            RestQueue();
            return;
        }
        int i = 0;
        while (i < frames)
        {
            if (Resting)
            {
                i += Rest(interleaved.Slice(2 * i, 2 * (frames - i)));
                if (i >= frames)
                {
                    break;
                }
            }
            int n = Gains(interleaved, i, Math.Min(ChunkFrames, frames - i));
            Delay(interleaved.Slice(2 * i, 2 * n), _gains, 0f);
            i += n;
        }
    }

    /// <summary>Whether the last block was silence passed straight through, every sample a plain zero.</summary>
    public bool LastBlockSilent { get; private set; }

    private bool Resting => RestPath && _restRun >= RestAfter;

    // Plain zeros by their bits, so a negative zero takes the full path and comes out as it would there.
    private static bool IsSilent(ReadOnlySpan<float> samples) => MemoryMarshal.Cast<float, int>(samples).IndexOfAnyExcept(0) < 0;

    /// <summary>
    /// The full path's gain for each frame from <paramref name="from"/> on, two to a frame in the
    /// scratch: what each frame asks for, then the release, the sliding minimum and the average
    /// over the look-ahead, one frame after another as they depend on each other. Stops early
    /// once the gain comes to rest.
    /// </summary>
    private int Gains(ReadOnlySpan<float> interleaved, int from, int count)
    {
        float[] wanted = _wanted;
        Wanted(interleaved.Slice(2 * from, 2 * count), wanted.AsSpan(0, count));
        _gainsAt = _n;
        int k = 0;
        // Each pass takes a frame at least, even one that ends a rest.
        while (k < count)
        {
            if (ClimbPath && _sinceLoud >= Window && wanted[k] == 1f)
            {
                int end = k + 1;
                while (end < count && wanted[end] == 1f)
                {
                    end++;
                }
                k = Release(k, end);
            }
            else
            {
                k = Full(k, count);
            }
            if (Resting)
            {
                break;
            }
        }
        return k;
    }

    /// <summary>Frames from <paramref name="k"/> on, each through the whole chain, until the last window has asked for nothing but 1.</summary>
    private int Full(int k, int count)
    {
        if (_queueStale)
        {
            RebuildQueue();
        }
        float[] wanted = _wanted;
        float release = _release;
        bool restPath = RestPath;
        float released = _released;
        double heldSum = _heldSum;
        int restRun = _restRun;
        int sinceLoud = _sinceLoud;
        int head = _minHead;
        int queued = _minCount;
        long n = _gainsAt;
        float[] held = _held;
        float[] history = _history;
        float[] queueValue = _minValue;
        long[] queueIndex = _minIndex;
        float[] gains = _gains;
        float[] climbSteps = _climbSteps;
        Climb climb = _climb;
        while (k < count)
        {
            float asked = wanted[k];
            float before = released;
            if (asked == 1f)
            {
                released = climb.Next(released, n, restRun, climbSteps);
            }
            else
            {
                // Down at once; toward a gain under 1 at the release rate.
                climb.Active = false;
                released = asked < released ? asked : released + (asked - released) * release;
            }
            restRun = asked == 1f && released == before ? Math.Min(restRun + 1, RestAfter) : 0;
            sinceLoud = asked == 1f ? sinceLoud + 1 : 0;
            history[(int)(n & HistoryMask)] = released;
            // The smallest of the window's gains, through a queue kept in rising order.
            while (queued > 0 && queueValue[(head + queued - 1) & QueueMask] >= released)
            {
                queued--;
            }
            int tail = (head + queued) & QueueMask;
            queueValue[tail] = released;
            queueIndex[tail] = n;
            queued++;
            while (n - queueIndex[head] >= Window)
            {
                head = (head + 1) & QueueMask;
                queued--;
            }
            Hold(held, gains, ref heldSum, queueValue[head], n, k);
            n++;
            k++;
            if ((restPath && restRun >= RestAfter) || sinceLoud >= Window)
            {
                break;
            }
        }
        _released = released;
        _heldSum = heldSum;
        _restRun = restRun;
        _sinceLoud = sinceLoud;
        _minHead = head;
        _minCount = queued;
        _climb = climb;
        _gainsAt = n;
        return k;
    }

    /// <summary>
    /// Frames [k, end), every one asking for 1 after a whole window that asked for nothing else:
    /// the gain only climbs, so the window's smallest is its oldest, the one a look-ahead back, and
    /// the queue can wait until a louder frame needs it again.
    /// </summary>
    private int Release(int k, int end)
    {
        float[] climbSteps = _climbSteps;
        Climb climb = _climb;
        bool restPath = RestPath;
        float released = _released;
        double heldSum = _heldSum;
        int restRun = _restRun;
        long n = _gainsAt;
        float[] held = _held;
        float[] history = _history;
        float[] gains = _gains;
        while (k < end)
        {
            if (Avx2.IsSupported && (n & (Group - 1)) == 0 && k + Group <= end && restRun + Group < RestAfter &&
                climb.Active && n - climb.At + Group <= ClimbSpan &&
                ClimbGroup(ref released, ref restRun, ref heldSum, climb, n, k))
            {
                n += Group;
                k += Group;
                continue;
            }
            float before = released;
            released = climb.Next(released, n, restRun, climbSteps);
            restRun = released == before ? Math.Min(restRun + 1, RestAfter) : 0;
            history[(int)(n & HistoryMask)] = released;
            Hold(held, gains, ref heldSum, history[(int)((n - LookAhead) & HistoryMask)], n, k);
            n++;
            k++;
            if (restPath && restRun >= RestAfter)
            {
                break;
            }
        }
        _released = released;
        _heldSum = heldSum;
        _restRun = restRun;
        _sinceLoud = Math.Min(_sinceLoud + (int)(n - _gainsAt), QuietCap);
        _climb = climb;
        _queueStale = true;
        _gainsAt = n;
        return k;
    }

    /// <summary>
    /// Eight frames of a climb at once, from frame n (a multiple of eight, so no ring wraps inside
    /// them), where none of them settles or comes to rest: the gains straight from the table, the
    /// run of unchanged gains counted from a mask, the window minimum read a look-ahead back. Only
    /// the running sum of the held gains goes one frame after another, in the order the plain
    /// path adds them. False, with nothing changed, when a frame would settle.
    /// </summary>
    private bool ClimbGroup(ref float released, ref int restRun, ref double heldSum, Climb climb, long n, int k)
    {
        var one = Vector256.Create(1f);
        int j = (int)(n - climb.At);
        Vector256<float> next = one - Vector256.Create(climb.From) * Vector256.LoadUnsafe(ref _climbSteps[0], (nuint)j);
        if (Vector256.LessThan(one - next, Vector256.Create(SettleGap)) != Vector256<float>.Zero)
        {
            return false;
        }
        // Each frame against the one before it: the first against the gain so far.
        Vector256<float> before = Avx.Blend(Avx2.PermuteVar8x32(next, ShiftUp), Vector256.Create(released), 1);
        uint same = Vector256.Equals(next, before).ExtractMostSignificantBits();
        // Unchanged frames add one each; a changed one starts the count again after it.
        restRun = same == 0xFFu ? restRun + Group : BitOperations.LeadingZeroCount(~same << 24);
        released = next[Group - 1];
        int at = (int)(n & HistoryMask);
        next.StoreUnsafe(ref _history[0], (nuint)at);
        Vector256<float> min = Vector256.LoadUnsafe(ref _history[0], (nuint)((n - LookAhead) & HistoryMask));
        int slot = (int)(n & SlotMask);
        Vector256<float> change = min - Vector256.LoadUnsafe(ref _held[0], (nuint)slot);
        min.StoreUnsafe(ref _held[0], (nuint)slot);
        // The sum one frame after another, as the plain path adds it; then the averages all at once.
        Vector256<double> low = Avx.ConvertToVector256Double(change.GetLower());
        Vector256<double> high = Avx.ConvertToVector256Double(change.GetUpper());
        double s0 = heldSum + low.ToScalar();
        double s1 = s0 + low.GetElement(1);
        double s2 = s1 + low.GetElement(2);
        double s3 = s2 + low.GetElement(3);
        double s4 = s3 + high.ToScalar();
        double s5 = s4 + high.GetElement(1);
        double s6 = s5 + high.GetElement(2);
        double s7 = s6 + high.GetElement(3);
        heldSum = s7;
        var perSlot = Vector256.Create(PerSlot);
        Vector256<float> gain = Vector256.Create(
            Avx.ConvertToVector128Single(Vector256.Create(s0, s1, s2, s3) * perSlot),
            Avx.ConvertToVector128Single(Vector256.Create(s4, s5, s6, s7) * perSlot));
        // Both sides of a frame under its gain: (g0 g0 g1 g1 ...) in frame order.
        Vector256<float> lowPairs = Avx.UnpackLow(gain, gain);
        Vector256<float> highPairs = Avx.UnpackHigh(gain, gain);
        ref float gains = ref _gains[0];
        Avx.Permute2x128(lowPairs, highPairs, 0x20).StoreUnsafe(ref gains, (nuint)(2 * k));
        Avx.Permute2x128(lowPairs, highPairs, 0x31).StoreUnsafe(ref gains, (nuint)(2 * k + Group));
        return true;
    }

    /// <summary>
    /// The gain's way back to 1 after a peak: what is left of the way shrinks by the same share
    /// every frame, so each frame's gain comes straight from the start of its stretch (a power
    /// from a table) instead of from the frame before, and frames do not wait on each other. A
    /// stretch starts again every <see cref="ClimbSpan"/> frames from where it got to.
    /// </summary>
    private struct Climb
    {
        public bool Active;
        public long At;
        public float From;

        /// <summary>The gain after <paramref name="released"/> for frame n asking for 1; it stays put at rest and once it has let go.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next(float released, long n, int restRun, float[] steps)
        {
            if (restRun >= RestAfter)
            {
                Active = false;
                return released;
            }
            if (!Active || n - At >= ClimbSpan)
            {
                Active = true;
                At = n;
                From = 1f - released;
            }
            float next = 1f - From * steps[(int)(n - At)];
            return 1f - next < SettleGap ? released : next;
        }
    }

    /// <summary>Holds frame n's window minimum over the look-ahead and puts the average of the held gains in the scratch for frame k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Hold(float[] held, float[] gains, ref double heldSum, float min, long n, int k)
    {
        int slot = (int)(n & SlotMask);
        heldSum += min - held[slot];
        held[slot] = min;
        float gain = (float)(heldSum * PerSlot);
        gains[2 * k] = gain;
        gains[2 * k + 1] = gain;
    }

    /// <summary>
    /// The queue as the last look-ahead's gains, pushed again in order, leave it (the window's
    /// oldest would leave before the next frame reads the queue).
    /// </summary>
    private void RebuildQueue()
    {
        _minHead = 0;
        _minCount = 0;
        for (long i = _gainsAt - LookAhead; i < _gainsAt; i++)
        {
            float value = _history[(int)(i & HistoryMask)];
            while (_minCount > 0 && _minValue[_minCount - 1] >= value)
            {
                _minCount--;
            }
            _minValue[_minCount] = value;
            _minIndex[_minCount] = i;
            _minCount++;
        }
        _queueStale = false;
    }

    /// <summary>The gain each frame asks for. Frames with both samples under the knee ask for 1, four at a time; the rest go through the curve.</summary>
    private void Wanted(ReadOnlySpan<float> interleaved, Span<float> wanted)
    {
        int frames = wanted.Length;
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref float from = ref MemoryMarshal.GetReference(interleaved);
            ref float to = ref MemoryMarshal.GetReference(wanted);
            var knee = Vector256.Create(_knee);
            var one = Vector128.Create(1f);
            for (; k <= frames - 4; k += 4)
            {
                Vector256<float> level = Vector256.Abs(Vector256.LoadUnsafe(ref from, (nuint)(2 * k)));
                // Written as the curve's own test, so a sample that is not a number goes through it too.
                if ((~Vector256.LessThanOrEqual(level, knee)).ExtractMostSignificantBits() == 0)
                {
                    one.StoreUnsafe(ref to, (nuint)k);
                    continue;
                }
                for (int j = k; j < k + 4; j++)
                {
                    wanted[j] = GainFor(MathF.Max(MathF.Abs(interleaved[2 * j]), MathF.Abs(interleaved[2 * j + 1])));
                }
            }
        }
        for (; k < frames; k++)
        {
            wanted[k] = GainFor(MathF.Max(MathF.Abs(interleaved[2 * k]), MathF.Abs(interleaved[2 * k + 1])));
        }
    }

    /// <summary>
    /// Swaps the samples through the delay line, putting out the oldest under the gain: one per
    /// sample from <paramref name="gains"/>, or <paramref name="gain"/> for all when it is empty.
    /// The oldest sample in the delay line has been under every gain in the window.
    /// </summary>
    private void Delay(Span<float> interleaved, ReadOnlySpan<float> gains, float gain)
    {
        int done = 0;
        int frames = interleaved.Length / 2;
        while (done < frames)
        {
            int slot = (int)(_n & SlotMask);
            int run = Math.Min(frames - done, LookAhead - slot);
            Swap(interleaved.Slice(2 * done, 2 * run), _delay.AsSpan(2 * slot, 2 * run), gains.IsEmpty ? gains : gains.Slice(2 * done, 2 * run), gain);
            done += run;
            _n += run;
        }
    }

    private void Swap(Span<float> io, Span<float> line, ReadOnlySpan<float> gains, float gain)
    {
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var low = Vector256.Create(-_ceiling);
            var high = Vector256.Create(_ceiling);
            var same = Vector256.Create(gain);
            for (; k <= io.Length - Vector256<float>.Count; k += Vector256<float>.Count)
            {
                var delayed = Vector256.Create((ReadOnlySpan<float>)line.Slice(k));
                var g = gains.IsEmpty ? same : Vector256.Create(gains.Slice(k));
                Vector256.Create((ReadOnlySpan<float>)io.Slice(k)).CopyTo(line.Slice(k));
                var v = delayed * g;
                // As Math.Clamp does it, so a sample that is not a number stays one.
                v = Vector256.ConditionalSelect(Vector256.LessThan(v, low), low, Vector256.ConditionalSelect(Vector256.GreaterThan(v, high), high, v));
                v.CopyTo(io.Slice(k));
            }
        }
        for (; k < io.Length; k++)
        {
            float delayed = line[k];
            line[k] = io[k];
            io[k] = Math.Clamp(delayed * (gains.IsEmpty ? gain : gains[k]), -_ceiling, _ceiling);
        }
    }

    /// <summary>
    /// At rest (every gain in the windows the same, as after a stretch under the knee) a sample
    /// under the knee leaves the gain where it is, so the limiter is only its delay line: this runs that
    /// until the first louder sample and returns how many frames it passed.
    /// </summary>
    private int Rest(Span<float> interleaved)
    {
        int quiet = QuietFrames(interleaved);
        if (quiet > 0)
        {
            Rested(quiet);
            Delay(interleaved.Slice(0, 2 * quiet), default, (float)(_heldSum * PerSlot));
            RestQueue();
            _restRun = RestAfter;
        }
        return quiet;
    }

    /// <summary>Frames from the start with both samples under the knee; written as the full path's own test, so a sample that is not a number ends the run too.</summary>
    private int QuietFrames(ReadOnlySpan<float> interleaved)
    {
        int length = interleaved.Length & ~1;
        int k = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var knee = Vector256.Create(_knee);
            for (; k <= length - Vector256<float>.Count; k += Vector256<float>.Count)
            {
                var level = Vector256.Abs(Vector256.Create(interleaved.Slice(k)));
                uint loud = (~Vector256.LessThanOrEqual(level, knee)).ExtractMostSignificantBits();
                if (loud != 0)
                {
                    return (k + BitOperations.TrailingZeroCount(loud)) / 2;
                }
            }
        }
        for (; k < length; k++)
        {
            if (!(MathF.Abs(interleaved[k]) <= _knee))
            {
                return k / 2;
            }
        }
        return length / 2;
    }

    /// <summary>Frames passed at rest from the next one on asked for 1 and kept the gain where it is.</summary>
    private void Rested(int frames)
    {
        long count = Math.Min(frames, HistorySize);
        for (long i = _n + frames - count; i < _n + frames; i++)
        {
            _history[(int)(i & HistoryMask)] = _released;
        }
        _sinceLoud = (int)Math.Min(_sinceLoud + (long)frames, QuietCap);
        _climb.Active = false;
    }

    /// <summary>The sliding minimum holds only the latest gain, as the full path leaves it after a stretch at rest.</summary>
    private void RestQueue()
    {
        _queueStale = false;
        _minHead = 0;
        _minCount = 1;
        _minValue[0] = _released;
        _minIndex[0] = _n - 1;
    }
}
