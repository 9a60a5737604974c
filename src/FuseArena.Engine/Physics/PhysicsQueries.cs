using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Overlap, ray and sphere-sweep queries over the solver's tree. The filter delegates and the
/// candidate list are made once, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private int _mask;
    private bool _ignoreTriggers;

    public PhysicsQueries(World world)
    {
        _world = world;
        _rayFilter = Accept;
        _sweepFilter = Accept;
    }

    public int OverlapSphere(Vec3 center, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        if (results.Length == 0 || !center.IsFinite() || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        Use(mask, triggers);
        radius = Math.Max(radius, 1e-5f);
        var box = new JBoundingBox(center - new Vec3(radius), center + new Vec3(radius));
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int n = 0;
        for (int i = 0; i < _candidates.Count && n < results.Length; i++)
        {
            if (!Accept(_candidates[i]))
            {
                continue;
            }
            var s = (ColliderShape)_candidates[i];
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c, b.Position))
            {
                results[n++] = s.Collider;
            }
        }
        _candidates.Clear();
        return n;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance))
        {
            return false;
        }
        Use(mask, triggers);
        if (!_world.DynamicTree.RayCast(origin, direction, Limit(maxDistance), _rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not ColliderShape s)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = s.Collider };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first; when the buffer is short, the nearest ones.</summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggers triggers)
    {
        if (results.Length == 0 || !Prepare(origin, ref direction, maxDistance))
        {
            return 0;
        }
        Use(mask, triggers);
        JVector o = origin;
        JVector d = direction;
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, o, d);
        int n = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (!Accept(_candidates[i]))
            {
                continue;
            }
            var s = (ColliderShape)_candidates[i];
            if (!s.RayCast(o, d, out JVector normal, out float lambda) || lambda < 0f || lambda > maxDistance)
            {
                continue;
            }
            if (n == results.Length && lambda >= results[n - 1].Distance)
            {
                continue;
            }
            int at = n < results.Length ? n++ : n - 1;
            while (at > 0 && results[at - 1].Distance > lambda)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = s.Collider };
        }
        _candidates.Clear();
        return n;
    }

    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance) || !float.IsFinite(radius) || radius < 0f)
        {
            return false;
        }
        Use(mask, triggers);
        JVector p = origin;
        JVector d = direction;
        if (!_world.DynamicTree.SweepCastSphere(Math.Max(radius, 1e-5f), p, d, Limit(maxDistance), _sweepFilter, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)
            || proxy is not ColliderShape s)
        {
            return false;
        }
        // The solver's normal points from the query into the hit; ours points back out of the surface.
        hit = new RaycastHit { Point = pointB, Normal = -(Vec3)normal, Distance = lambda, Collider = s.Collider };
        return true;
    }

    private static bool Prepare(Vec3 origin, ref Vec3 direction, float maxDistance)
    {
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        float len = direction.Length();
        if (len < 1e-6f)
        {
            return false;
        }
        direction /= len;
        return true;
    }

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    private void Use(int mask, QueryTriggers triggers)
    {
        _mask = mask;
        _ignoreTriggers = triggers == QueryTriggers.Ignore;
    }

    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (s.Collider.LayerBit & _mask) != 0 && !(_ignoreTriggers && s.Collider.IsTrigger);
}
