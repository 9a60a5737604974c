using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    // The look-ahead is a power of two, so a delay-line slot is the sample count masked.
    private const int SlotMask = LookAhead - 1;

    /// <summary>Frames whose gains the full path works out before the delay line applies them.</summary>
    private const int ChunkFrames = 256;

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _delay = new float[LookAhead * 2];
    private readonly float[] _held = new float[LookAhead];
    // The minimum runs over one more sample than the average, so a sample leaving the delay line was in every window averaged.
    private readonly long[] _minIndex = new long[QueueSize];
    private readonly float[] _minValue = new float[QueueSize];
    private readonly float[] _gains = new float[ChunkFrames * 2];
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

    /// <summary>Limits the samples in place; they come out delayed by the look-ahead.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        LastBlockSilent = Resting && IsSilent(interleaved) && IsSilent(_delay);
        if (LastBlockSilent)
        {
            // Silence in, silence in the delay line and the gain at rest: the block comes out as it went in.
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
    /// scratch: the release, the sliding minimum and the average over the look-ahead, one frame
    /// after another as they depend on each other. Stops early once the gain comes to rest.
    /// </summary>
    private int Gains(ReadOnlySpan<float> interleaved, int from, int count)
    {
        float released = _released;
        double heldSum = _heldSum;
        int restRun = _restRun;
        int head = _minHead;
        int queued = _minCount;
        long n = _n;
        float[] held = _held;
        float[] queueValue = _minValue;
        long[] queueIndex = _minIndex;
        float[] gains = _gains;
        int k = 0;
        while (k < count)
        {
            float l = interleaved[2 * (from + k)];
            float r = interleaved[2 * (from + k) + 1];
            float wanted = GainFor(MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            // Down at once, back up at the release rate.
            float before = released;
            released = wanted < released ? wanted : released + (wanted - released) * _release;
            // The release stalls a hair under 1 once its steps round away: that is rest too.
            restRun = wanted == 1f && released == before ? Math.Min(restRun + 1, RestAfter) : 0;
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
            float min = queueValue[head];
            int slot = (int)(n & SlotMask);
            heldSum += min - held[slot];
            held[slot] = min;
            float gain = (float)(heldSum / LookAhead);
            gains[2 * k] = gain;
            gains[2 * k + 1] = gain;
            n++;
            k++;
            if (RestPath && restRun >= RestAfter)
            {
                break;
            }
        }
        _released = released;
        _heldSum = heldSum;
        _restRun = restRun;
        _minHead = head;
        _minCount = queued;
        return k;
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
            Delay(interleaved.Slice(0, 2 * quiet), default, (float)(_heldSum / LookAhead));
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

    /// <summary>The sliding minimum holds only the latest gain, as the full path leaves it after a stretch at rest.</summary>
    private void RestQueue()
    {
        _minHead = 0;
        _minCount = 1;
        _minValue[0] = _released;
        _minIndex[0] = _n - 1;
    }
}
