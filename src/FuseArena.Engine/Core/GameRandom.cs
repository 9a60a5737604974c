namespace FuseArena.Engine;

/// <summary>
/// The run's one seeded generator (xoshiro128**), our own so a seed gives the same numbers on
/// every runtime. Float ranges include both ends; integer ranges exclude the upper end.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>Where the sequence stands now: the seed it began from and the generator's four words.</summary>
    public RandomState State => new(Seed, _s0, _s1, _s2, _s3);

    /// <summary>Puts the sequence back where <see cref="State"/> once read it, so the same numbers follow.</summary>
    public void Restore(RandomState state)
    {
        Seed = state.Seed;
        (_s0, _s1, _s2, _s3) = (state.S0, state.S1, state.S2, state.S3);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            _s0 = 1;
        }
    }

    /// <summary>Puts this generator's state into <paramref name="other"/>, which then draws what this one would next, leaving this one as it is.</summary>
    public void CopyTo(GameRandom other)
    {
        ArgumentNullException.ThrowIfNull(other);
        other.Seed = Seed;
        (other._s0, other._s1, other._s2, other._s3) = (_s0, _s1, _s2, _s3);
    }

    public uint NextUInt()
    {
        uint result = BitRotl(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotl(_s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public Vec3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vec3 OnUnitSphere()
    {
        while (true)
        {
            Vec3 v = InsideUnitSphere();
            float sq = v.LengthSquared();
            if (sq > 1e-6f)
            {
                return v / MathF.Sqrt(sq);
            }
        }
    }

    public Vec2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vec2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    /// <summary>
    /// Derives a seed from others, the same in every run and on every machine (unlike the
    /// runtime's hash codes, which change from process to process).
    /// </summary>
    public static int MixSeeds(int a, int b, int c = 0)
    {
        ulong x = (uint)a;
        ulong h = SplitMix(ref x);
        x ^= (uint)b * 0x9E3779B1UL;
        h ^= SplitMix(ref x);
        x ^= (uint)c * 0x85EBCA77UL;
        h ^= SplitMix(ref x);
        return (int)(h ^ (h >> 32));
    }

    private static uint BitRotl(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>A point in a run's random sequence: its seed and the generator's state there.</summary>
public readonly record struct RandomState(int Seed, uint S0, uint S1, uint S2, uint S3);
