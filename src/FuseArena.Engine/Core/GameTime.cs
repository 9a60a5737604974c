namespace FuseArena.Engine;

/// <summary>Frame and fixed-step time of one host.</summary>
public sealed class GameTime
{
    /// <summary>The longest frame we simulate; a longer hitch (a debugger, a stall) is cut to this.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Fixed steps per frame at most, so one slow frame cannot snowball into slower ones.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>The factor that setting <see cref="TimeScale"/> writes.</summary>
    public const string BaseFactor = "base";

    /// <summary>Named factors of the time scale; a pause, a slow motion and an overlay each own one, so none undoes another.</summary>
    private readonly List<KeyValuePair<string, float>> _factors = new(8);

    private float _timeScale = 1f;

    /// <summary>The product of every factor. Setting it sets the base factor only.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => SetTimeScaleFactor(BaseFactor, value);
    }

    /// <summary>Sets one named factor (a negative or non-finite value counts as 0 or 1); 1 removes it.</summary>
    public void SetTimeScaleFactor(string name, float factor)
    {
        ArgumentNullException.ThrowIfNull(name);
        factor = float.IsFinite(factor) ? Math.Max(0f, factor) : 1f;
        int at = IndexOfFactor(name);
        if (factor == 1f)
        {
            if (at >= 0)
            {
                _factors.RemoveAt(at);
            }
        }
        else if (at >= 0)
        {
            _factors[at] = new KeyValuePair<string, float>(name, factor);
        }
        else
        {
            _factors.Add(new KeyValuePair<string, float>(name, factor));
        }
        float product = 1f;
        foreach (KeyValuePair<string, float> f in _factors)
        {
            product *= f.Value;
        }
        _timeScale = product;
    }

    /// <summary>One named factor; 1 when nobody set it.</summary>
    public float TimeScaleFactor(string name)
    {
        int at = IndexOfFactor(name);
        return at >= 0 ? _factors[at].Value : 1f;
    }

    private int IndexOfFactor(string name)
    {
        for (int i = 0; i < _factors.Count; i++)
        {
            if (string.Equals(_factors[i].Key, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Scaled duration of the frame; inside a fixed step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the frame, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Scaled time of the last fixed step.</summary>
    public double FixedNow { get; private set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame lies between the last fixed step and the next, in [0, 1], for drawing.</summary>
    public float FixedStepAlpha => FixedDeltaTime > 0 ? Math.Clamp((float)(_accumulator / FixedDeltaTime), 0f, 1f) : 0f;

    private double _accumulator;

    /// <summary>Starts a frame; returns how many fixed steps it runs.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }
        UnscaledDeltaTime = Math.Min(unscaledDelta, MaxDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        FrameCount++;
        UnscaledNow += UnscaledDeltaTime;
        Now += FrameDeltaTime;
        return StepsOfFrame(ref _accumulator, FrameDeltaTime);
    }

    /// <summary>Scaled time gathered towards the next fixed step, in seconds.</summary>
    public double FixedCarry => _accumulator;

    /// <summary>
    /// How many fixed steps a frame of <paramref name="frameDelta"/> scaled seconds runs, with
    /// <paramref name="carry"/> the time gathered towards the next step, which it updates: the rule
    /// every frame follows, for whoever needs to foresee the steps of frames to come.
    /// </summary>
    public int StepsOfFrame(ref double carry, float frameDelta)
    {
        carry += frameDelta;
        int steps = 0;
        // A tiny tolerance keeps 1/50 s frames from alternating between 0 and 2 steps by rounding.
        while (carry + 1e-9 >= FixedDeltaTime && FixedDeltaTime > 0f)
        {
            carry -= FixedDeltaTime;
            steps++;
        }
        if (carry < 0)
        {
            carry = 0;
        }
        return Math.Min(steps, MaxFixedStepsPerFrame);
    }

    internal void AdvanceFixed() => FixedNow += FixedDeltaTime;

    /// <summary>The clocks, the step settings and every time-scale factor as they stand.</summary>
    public TimeState State => new()
    {
        FrameCount = FrameCount,
        Now = Now,
        UnscaledNow = UnscaledNow,
        FixedNow = FixedNow,
        Accumulator = _accumulator,
        FrameDelta = FrameDeltaTime,
        UnscaledDelta = UnscaledDeltaTime,
        FixedDeltaTime = FixedDeltaTime,
        MaxFixedStepsPerFrame = MaxFixedStepsPerFrame,
        Factors = [.. _factors],
    };

    /// <summary>Takes up clocks read from another run, so the frames that follow step alike.</summary>
    public void Restore(TimeState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        FrameCount = state.FrameCount;
        Now = state.Now;
        UnscaledNow = state.UnscaledNow;
        FixedNow = state.FixedNow;
        _accumulator = state.Accumulator;
        FrameDeltaTime = state.FrameDelta;
        UnscaledDeltaTime = state.UnscaledDelta;
        FixedDeltaTime = state.FixedDeltaTime;
        MaxFixedStepsPerFrame = state.MaxFixedStepsPerFrame;
        _factors.Clear();
        _factors.AddRange(state.Factors);
        float product = 1f;
        foreach (KeyValuePair<string, float> f in _factors)
        {
            product *= f.Value;
        }
        _timeScale = product;
    }
}

/// <summary>A host's clocks at one moment, with its step settings and time-scale factors in the order they were set.</summary>
public sealed record TimeState
{
    public long FrameCount { get; init; }

    public double Now { get; init; }

    public double UnscaledNow { get; init; }

    public double FixedNow { get; init; }

    public double Accumulator { get; init; }

    /// <summary>The last frame's scaled and real lengths, for whatever reads them before the next frame.</summary>
    public float FrameDelta { get; init; }

    public float UnscaledDelta { get; init; }

    public float FixedDeltaTime { get; init; }

    public int MaxFixedStepsPerFrame { get; init; }

    public IReadOnlyList<KeyValuePair<string, float>> Factors { get; init; } = [];
}
