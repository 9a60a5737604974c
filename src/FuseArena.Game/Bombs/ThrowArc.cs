using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Flies a throw ahead of time, the way the physics world will fly it: the launch impulse over
/// the bomb's mass, gravity and the bomb's own downward pull in every substep, its drag once per
/// step, and a sweep of the bomb's size along the path for the first thing it will touch. Only to
/// its first touch: the camera's reach (<see cref="ThrowReach"/>) and its tests reckon with it; the aim
/// preview foresees the whole flight with the bomb's real physics (<see cref="BlastForecast"/>).
/// </summary>
public sealed class ThrowArc
{
    /// <summary>How long a flight is followed before it counts as never landing, in seconds.</summary>
    public const float MaxFlightTime = 4f;

    /// <summary>Fixed steps between two kept points of the path.</summary>
    public const int StepsPerPoint = 3;

    /// <summary>How long the bomb passes through its thrower's limbs after the throw, in seconds.</summary>
    public const float ClearOfThrower = BombController.ArmDelay;

    private readonly Vec3[] _points;

    public ThrowArc(int maxPoints = 64)
    {
        _points = new Vec3[Math.Max(2, maxPoints)];
    }

    /// <summary>Points of the last flight, from the hand to the landing point (or the last point followed).</summary>
    public ReadOnlySpan<Vec3> Points => _points.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Whether the last flight touched something.</summary>
    public bool Landed { get; private set; }

    /// <summary>Where the bomb's centre is when it first touches something.</summary>
    public Vec3 Landing { get; private set; }

    /// <summary>What it touches first, if anything.</summary>
    public Collider? LandingCollider { get; private set; }

    /// <summary>
    /// Flies one throw. <paramref name="extraDown"/> is the bomb's downward force as it acts per
    /// second of game time (see <see cref="EffectiveDownForce"/>); the path is swept with a sphere of
    /// <paramref name="radius"/> against <paramref name="mask"/>, and against
    /// <paramref name="laterMask"/> once the bomb no longer passes through its thrower.
    /// </summary>
    public bool Fly(PhysicsWorld world, Vec3 start, Vec3 velocity, float mass, float drag, float extraDown, float radius, int mask, int laterMask, float fixedDt)
    {
        ArgumentNullException.ThrowIfNull(world);
        Count = 0;
        Landed = false;
        LandingCollider = null;
        if (!(fixedDt > 0f) || !(mass > 0f) || !start.IsFinite() || !velocity.IsFinite())
        {
            return false;
        }
        int substeps = Math.Max(1, world.SubstepCount);
        float h = fixedDt / substeps;
        Vec3 accel = world.Gravity + new Vec3(0f, -extraDown / mass, 0f);
        float keep = 1f - Math.Clamp(drag * fixedDt, 0f, 1f);
        Vec3 p = start;
        Vec3 v = velocity;
        Add(p);
        int steps = (int)(MaxFlightTime / fixedDt);
        Vec3 from = p;
        for (int s = 1; s <= steps; s++)
        {
            // A body the throw has just woken takes no gravity or force in the step that wakes it.
            Vec3 a = s == 1 ? Vec3.Zero : accel;
            for (int k = 0; k < substeps; k++)
            {
                v += a * h;
                p += v * h;
            }
            v *= keep;
            bool last = s == steps || Count == _points.Length - 1;
            if (s % StepsPerPoint != 0 && !last)
            {
                continue;
            }
            float t = s * fixedDt;
            int m = t <= ClearOfThrower ? mask : laterMask;
            Vec3 seg = p - from;
            float len = seg.Length();
            if (len > 1e-5f && world.SphereCast(from, radius, seg / len, out RaycastHit hit, len, m, QueryTriggers.Ignore))
            {
                Landing = from + seg / len * hit.Distance;
                LandingCollider = hit.Collider;
                Landed = true;
                Add(Landing);
                return true;
            }
            Add(p);
            from = p;
            if (last)
            {
                break;
            }
        }
        Landing = p;
        return false;
    }

    /// <summary>
    /// A force added once a frame acts for every fixed step that follows it, so per second of game
    /// time it pushes as often as frames come: force × fixed step ÷ frame time on average.
    /// </summary>
    public static float EffectiveDownForce(float forcePerFrame, float fixedDt, float frameDt) =>
        frameDt > 0f && fixedDt > 0f ? forcePerFrame * fixedDt / frameDt : forcePerFrame;

    private void Add(Vec3 p)
    {
        if (Count < _points.Length)
        {
            _points[Count++] = p;
        }
    }
}
