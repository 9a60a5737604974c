using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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

    private readonly float _knee;
    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _delay = new float[LookAhead * 2];
    private readonly float[] _held = new float[LookAhead];
    // The minimum runs over one more sample than the average, so a sample leaving the delay line was in every window averaged.
    private readonly long[] _minIndex = new long[Window];
    private readonly float[] _minValue = new float[Window];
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
        LastBlockSilent = RestPath && _restRun >= RestAfter && IsSilent(interleaved) && IsSilent(_delay);
        if (LastBlockSilent)
        {
            // Silence in, silence in the delay line and the gain at rest: the block comes out as it went in.
            _n += frames;
            _minHead = 0;
            _minCount = 1;
            _minValue[0] = _released;
            _minIndex[0] = _n - 1;
            return;
        }
        int i = RestPath && _restRun >= RestAfter ? Rest(interleaved, frames) : 0;
        for (; i < frames; i++)
        {
            float l = interleaved[2 * i];
            float r = interleaved[2 * i + 1];
            float wanted = GainFor(MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            // Down at once, back up at the release rate.
            float before = _released;
            _released = wanted < _released ? wanted : _released + (wanted - _released) * _release;
            // The release stalls a hair under 1 once its steps round away: that is rest too.
            _restRun = wanted == 1f && _released == before ? Math.Min(_restRun + 1, RestAfter) : 0;
            float held = SlidingMin(_released);
            int slot = (int)(_n % LookAhead);
            _heldSum += held - _held[slot];
            _held[slot] = held;
            Pass(interleaved, i, slot, (float)(_heldSum / LookAhead));
        }
    }

    /// <summary>Whether the last block was silence passed straight through, every sample a plain zero.</summary>
    public bool LastBlockSilent { get; private set; }

    // Plain zeros by their bits, so a negative zero takes the full path and comes out as it would there.
    private static bool IsSilent(ReadOnlySpan<float> samples) => MemoryMarshal.Cast<float, int>(samples).IndexOfAnyExcept(0) < 0;

    /// <summary>Swaps a sample pair into the delay line and puts out the oldest one under the gain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Pass(Span<float> interleaved, int i, int slot, float gain)
    {
        // The oldest sample in the delay line has been under every gain in the window.
        float dl = _delay[2 * slot];
        float dr = _delay[2 * slot + 1];
        _delay[2 * slot] = interleaved[2 * i];
        _delay[2 * slot + 1] = interleaved[2 * i + 1];
        interleaved[2 * i] = Math.Clamp(dl * gain, -_ceiling, _ceiling);
        interleaved[2 * i + 1] = Math.Clamp(dr * gain, -_ceiling, _ceiling);
        _n++;
    }

    /// <summary>
    /// At rest (every gain in the windows the same, as after a stretch under the knee) a sample
    /// under the knee leaves the gain where it is, so the limiter is only its delay line: this runs that
    /// until the first louder sample and returns where the full path must take over.
    /// </summary>
    private int Rest(Span<float> interleaved, int frames)
    {
        float gain = (float)(_heldSum / LookAhead);
        int i = 0;
        for (; i < frames; i++)
        {
            float l = interleaved[2 * i];
            float r = interleaved[2 * i + 1];
            // Written as the full path's own test, so a sample that is not a number leaves here too.
            if (!(MathF.Max(MathF.Abs(l), MathF.Abs(r)) <= _knee))
            {
                break;
            }
            Pass(interleaved, i, (int)(_n % LookAhead), gain);
        }
        if (i > 0)
        {
            // The sliding minimum holds only the latest gain, as the full path would have left it.
            _minHead = 0;
            _minCount = 1;
            _minValue[0] = _released;
            _minIndex[0] = _n - 1;
            _restRun = RestAfter;
        }
        return i;
    }

    /// <summary>The smallest of the last look-ahead values, through a queue kept in rising order.</summary>
    private float SlidingMin(float value)
    {
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % Window] >= value)
        {
            _minCount--;
        }
        int tail = (_minHead + _minCount) % Window;
        _minValue[tail] = value;
        _minIndex[tail] = _n;
        _minCount++;
        while (_n - _minIndex[_minHead] >= Window)
        {
            _minHead = (_minHead + 1) % Window;
            _minCount--;
        }
        return _minValue[_minHead];
    }
}
