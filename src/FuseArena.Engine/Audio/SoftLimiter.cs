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

    /// <summary>Limits the samples in place; they come out delayed by the look-ahead.</summary>
    public void Process(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            float l = interleaved[2 * i];
            float r = interleaved[2 * i + 1];
            float wanted = GainFor(MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            // Down at once, back up at the release rate.
            _released = wanted < _released ? wanted : _released + (wanted - _released) * _release;
            float held = SlidingMin(_released);
            int slot = (int)(_n % LookAhead);
            _heldSum += held - _held[slot];
            _held[slot] = held;
            float gain = (float)(_heldSum / LookAhead);
            // The oldest sample in the delay line has been under every gain in the window.
            float dl = _delay[2 * slot];
            float dr = _delay[2 * slot + 1];
            _delay[2 * slot] = l;
            _delay[2 * slot + 1] = r;
            interleaved[2 * i] = Math.Clamp(dl * gain, -_ceiling, _ceiling);
            interleaved[2 * i + 1] = Math.Clamp(dr * gain, -_ceiling, _ceiling);
            _n++;
        }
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
