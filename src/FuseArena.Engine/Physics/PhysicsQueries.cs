using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Overlap, ray and sphere-sweep queries over the solver's tree. The filter delegates and the
/// candidate list are made once, so a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>Below this share of a unit direction, a box's ray runs parallel to that pair of faces.</summary>
    private const float Parallel = 1e-9f;

    /// <summary>Metres a still shape's bounds are widened by before the exact test decides.</summary>
    private const float BoundsMargin = 1e-3f;

    /// <summary>
    /// Metres an overlap must clear its quick tests by to be decided without the exact one: near the
    /// edge the exact test, with its own tolerance, has the last word, so every query finds what it did.
    /// </summary>
    private const float SureMargin = 1e-3f;

    /// <summary>Colliders one overlap query has room for before its buffers grow: a blast in the thick of a crowd.</summary>
    private const int FoundRoom = 256;

    /// <summary>Shapes whose boxes one query's box meets before the tree's list of them grows: a character's look round for other floor in the thick of the bombs, or a blast in a crowd.</summary>
    private const int CandidateRoom = 1024;

    /// <summary>Boxes a ray's walk holds to open before its stack grows: twice the tree's depth at a few thousand shapes.</summary>
    private const int WalkRoom = 128;

    /// <summary>
    /// Distance, in metres along the query, past the nearest hit so far within which a box is still opened.
    /// An exact sweep stops up to a few hundredths of a millimetre short of the surface it meets, so a
    /// shape whose box starts a hair beyond the nearest hit may still be nearer; this is wider than that.
    /// </summary>
    private const float WalkSlack = 1e-2f;

    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = new(CandidateRoom);

    // What an overlap found, and the ids it is sorted by: grown to the most one query has found, and kept.
    private Collider[] _found = new Collider[FoundRoom];
    private int[] _foundIds = new int[FoundRoom];

    // Colliders standing still on bodies of their own, in the order they were made: the few a still-ray walks.
    private readonly List<Collider> _still = [];
    // The boxes a ray's or a sweep's walk has still to open, with where the ray enters each: grown when a walk needs more, and kept.
    private (int Node, float Enter)[] _walk = new (int, float)[WalkRoom];
    private int _mask;
    private bool _ignoreTriggers;

    // The nearest hit a ray or a sweep has met so far: of equally near ones, the collider made first.
    private float _reach;
    private float _bestLambda;
    private ColliderShape? _bestShape;
    private JVector _bestNormal;
    private JVector _bestPoint;

    public PhysicsQueries(World world)
    {
        _world = world;
    }

    /// <summary>Colliders overlapping a sphere, those made first, into the caller's buffer; returns how many it holds.</summary>
    public int OverlapSphere(Vec3 center, float radius, Collider[] results, int mask, QueryTriggers triggers)
    {
        if (results.Length == 0)
        {
            return 0;
        }
        int found = FindOverlaps(center, radius, mask, triggers);
        int n = Math.Min(found, results.Length);
        _found.AsSpan(0, n).CopyTo(results);
        _found.AsSpan(0, found).Clear();
        return n;
    }

    /// <summary>Every collider overlapping a sphere into the caller's buffer, grown to hold them all; returns how many.</summary>
    public int OverlapSphereAll(Vec3 center, float radius, ref Collider[] results, int mask, QueryTriggers triggers)
    {
        int n = FindOverlaps(center, radius, mask, triggers);
        if (n > results.Length)
        {
            results = new Collider[Math.Max(n, results.Length * 2)];
        }
        _found.AsSpan(0, n).CopyTo(results);
        _found.AsSpan(0, n).Clear();
        return n;
    }

    /// <summary>
    /// The colliders a sphere overlaps into the query's own buffers, in the order they were made;
    /// returns how many. Everything up to the exact test reads the shape alone, which the tree's
    /// walk has just found: the layer and the id are kept on it, and so is its box at the body's pose.
    /// </summary>
    private int FindOverlaps(Vec3 center, float radius, int mask, QueryTriggers triggers)
    {
        if (!center.IsFinite() || !float.IsFinite(radius) || radius < 0f)
        {
            return 0;
        }
        bool ignoreTriggers = triggers == QueryTriggers.Ignore;
        radius = Math.Max(radius, 1e-5f);
        var box = new JBoundingBox(center - new Vec3(radius), center + new Vec3(radius));
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        float sureOut = (radius + SureMargin) * (radius + SureMargin);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        int n = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || (s.LayerBit & mask) == 0 || (ignoreTriggers && s.Collider.IsTrigger))
            {
                continue;
            }
            JBoundingBox bounds = s.WorldBoundingBox;
            JVector nearest = JVector.Max(bounds.Min, JVector.Min(c, bounds.Max));
            if ((nearest - c).LengthSquared() > sureOut)
            {
                continue;
            }
            // The shape's centre is its box's, and a ball of its inner radius about it lies inside it:
            // a sphere reaching well into that ball overlaps for sure, with no need of the exact test.
            float inside = radius + s.InnerRadius - SureMargin;
            JVector mid = (bounds.Min + bounds.Max) * 0.5f;
            if (inside > 0f && (mid - c).LengthSquared() < inside * inside)
            {
                Found(ref n, s);
                continue;
            }
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c, b.Position))
            {
                Found(ref n, s);
            }
        }
        _candidates.Clear();
        // The tree's order is Jitter2's own and changes from one launch to the next (its pair set
        // hashes with the process's random seed), so a blast chain would go off in another order
        // each launch: the colliders are handed out in the order they were made instead, sorted by
        // the ids kept beside them, so the sort reaches no collider.
        _foundIds.AsSpan(0, n).Sort(_found.AsSpan(0, n));
        return n;
    }

    private void Found(ref int n, ColliderShape s)
    {
        if (n == _found.Length)
        {
            Array.Resize(ref _found, n * 2);
            Array.Resize(ref _foundIds, n * 2);
        }
        _found[n] = s.Collider;
        _foundIds[n] = s.Id;
        n++;
    }

    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance))
        {
            return false;
        }
        Use(mask, triggers);
        // The walk opens every box that could hold a hit as near as the nearest so far, and equally near
        // hits go by collider: the tree's shape, and so the order of its walk, changes with the order the
        // step's threads moved bodies in, and the answer must not.
        StartBest(Limit(maxDistance));
        WalkRay(origin, direction);
        ColliderShape? s = TakeBest(out float lambda, out JVector normal, out _);
        if (s is null)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal, Distance = lambda, Collider = s.Collider };
        return true;
    }

    /// <summary>Bumped whenever a still collider comes, goes, moves or turns trigger, so a caller can keep what it found among them meanwhile.</summary>
    public int StillVersion { get; private set; }

    /// <summary>A collider now stands still on a static body of its own.</summary>
    public void AddStill(Collider c)
    {
        _still.Add(c);
        StillVersion++;
    }

    /// <summary>The collider no longer stands still: it left the world or rides on a rigid body.</summary>
    public void RemoveStill(Collider c)
    {
        _still.Remove(c);
        StillVersion++;
    }

    /// <summary>A still collider was moved, or became or stopped being a trigger.</summary>
    public void NoteStillChanged() => StillVersion++;

    /// <summary>
    /// Colliders that stand still whose bounds meet a box, in the order they were made, into the
    /// caller's buffer; returns how many. Walks the still ones only, like <see cref="RaycastStill"/>.
    /// </summary>
    public int OverlapStill(Aabb box, Collider[] results, int mask, QueryTriggers triggers)
    {
        if (_world.IsDisposed || results.Length == 0 || !box.Center.IsFinite() || !box.Extents.IsFinite())
        {
            return 0;
        }
        bool ignoreTriggers = triggers == QueryTriggers.Ignore;
        Vec3 min = box.Min, max = box.Max;
        int n = 0;
        for (int i = 0; i < _still.Count && n < results.Length; i++)
        {
            Collider c = _still[i];
            if ((c.LayerBit & mask) == 0 || ignoreTriggers && c.IsTrigger || c.Shape is null || c.StaticBody is null)
            {
                continue;
            }
            Aabb b = c.Bounds;
            Vec3 bMin = b.Min, bMax = b.Max;
            if (bMin.X <= max.X && bMax.X >= min.X && bMin.Y <= max.Y && bMax.Y >= min.Y && bMin.Z <= max.Z && bMax.Z >= min.Z)
            {
                results[n++] = c;
            }
        }
        return n;
    }

    /// <summary>
    /// As <see cref="Raycast"/>, but only over colliders that stand still, walked one by one
    /// instead of through the tree, which also holds every moving bone and bomb: cheap for a mask
    /// that holds a handful of still colliders, such as the floors. Boxes are met exactly where
    /// their faces are, rather than by the solver's iterative ray.
    /// </summary>
    public bool RaycastStill(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggers triggers)
    {
        hit = default;
        // A world taken down with its scene has let go of its bodies, though its colliders still name them.
        if (_world.IsDisposed || !Prepare(origin, ref direction, maxDistance))
        {
            return false;
        }
        bool ignoreTriggers = triggers == QueryTriggers.Ignore;
        JVector o = origin;
        JVector d = direction;
        float best = Limit(maxDistance);
        Collider? found = null;
        JVector foundNormal = JVector.Zero;
        for (int i = 0; i < _still.Count; i++)
        {
            Collider c = _still[i];
            if ((c.LayerBit & mask) == 0 || ignoreTriggers && c.IsTrigger || c.Shape is not { } s || c.StaticBody is null)
            {
                continue;
            }
            // Strictly nearer: of equally near colliders (two level slabs overlapping), the first made is kept.
            if (RayStill(s, o, d, best, out JVector normal, out float lambda) && lambda < best)
            {
                (best, found, foundNormal) = (lambda, c, normal);
            }
        }
        if (found is null)
        {
            return false;
        }
        hit = new RaycastHit { Point = origin + direction * best, Normal = foundNormal, Distance = best, Collider = found };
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
            // Equally near hits are told in the order their colliders were made, not in the tree's.
            if (n == results.Length && !Nearer(lambda, s.Id, results[n - 1]))
            {
                continue;
            }
            int at = n < results.Length ? n++ : n - 1;
            while (at > 0 && Nearer(lambda, s.Id, results[at - 1]))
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
        // Walked as a ray is (see Raycast), with the tree's boxes grown by the radius: the exact sweep ends
        // a little short of a surface, so of two nearly equal floors the tree's own walk would keep the
        // one it met first and never open the other's box.
        StartBest(Limit(maxDistance));
        WalkSweep(Math.Max(radius, 1e-5f), p, d);
        ColliderShape? s = TakeBest(out float lambda, out JVector normal, out JVector pointB);
        if (s is null)
        {
            return false;
        }
        // The solver's normal points from the query into the hit; ours points back out of the surface.
        hit = new RaycastHit { Point = pointB, Normal = -(Vec3)normal, Distance = lambda, Collider = s.Collider };
        return true;
    }

    /// <summary>A ray against one still shape once its bounds are within reach: a box exactly, any other by the solver's own ray.</summary>
    private static bool RayStill(ColliderShape s, in JVector origin, in JVector direction, float reach, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Bounds a hair wider than the shape, so a ray grazing an edge is left to the exact test.
        JBoundingBox bounds = s.WorldBoundingBox;
        var near = new JBoundingBox(bounds.Min - new JVector(BoundsMargin), bounds.Max + new JVector(BoundsMargin));
        if (!near.RayIntersect(origin, direction, out float enter) || enter > reach)
        {
            return false;
        }
        return s.OriginalShape is BoxShape box ? RayBox(s, box, origin, direction, out normal, out lambda) : s.RayCast(origin, direction, out normal, out lambda);
    }

    /// <summary>
    /// A ray against a box shape on a still body, worked out in the box's own frame; a ray that
    /// starts inside meets it at once, with no normal, as the solver's ray does.
    /// </summary>
    private static bool RayBox(ColliderShape s, BoxShape box, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        RigidBody body = s.RigidBody;
        JQuaternion q = body.Orientation;
        JMatrix m = s.Transformation;
        // Floors and walls mostly lie square to the world: no turn to undo, and the same numbers.
        bool square = q.X == 0f && q.Y == 0f && q.Z == 0f && s.OwnRotation == Quat.Identity;
        JVector o = square ? origin - body.Position - s.Translation
            : JVector.TransposedTransform(JVector.ConjugatedTransform(origin - body.Position, q) - s.Translation, m);
        JVector d = square ? direction : JVector.TransposedTransform(JVector.ConjugatedTransform(direction, q), m);
        JVector half = box.Size * 0.5f;
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        JVector face = JVector.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < Parallel)
            {
                if (MathF.Abs(oa) > ha)
                {
                    return false;
                }
                continue;
            }
            float near = (-MathF.CopySign(ha, da) - oa) / da;
            float far = (MathF.CopySign(ha, da) - oa) / da;
            if (near > enter)
            {
                enter = near;
                face = new JVector(axis == 0 ? -MathF.Sign(da) : 0f, axis == 1 ? -MathF.Sign(da) : 0f, axis == 2 ? -MathF.Sign(da) : 0f);
            }
            exit = MathF.Min(exit, far);
        }
        if (enter > exit || exit < 0f)
        {
            return false;
        }
        if (enter <= 0f)
        {
            return true;
        }
        lambda = enter;
        normal = square ? face : JVector.Transform(JVector.Transform(face, m), q);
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

    private static bool Nearer(float lambda, int id, in RaycastHit than) =>
        lambda < than.Distance || (lambda == than.Distance && id < than.Collider.Id);

    private void StartBest(float reach)
    {
        _reach = reach;
        _bestLambda = reach;
        _bestShape = null;
    }

    private ColliderShape? TakeBest(out float lambda, out JVector normal, out JVector point)
    {
        ColliderShape? s = _bestShape;
        (lambda, normal, point) = (_bestLambda, _bestNormal, _bestPoint);
        _bestShape = null;
        return s;
    }

    /// <summary>Keeps a hit within reach if it is nearer than the best so far, or as near and made before it.</summary>
    private void Reach(float lambda, ColliderShape s, in JVector normal, in JVector point)
    {
        if (lambda <= _reach && (_bestShape is null || lambda < _bestLambda || (lambda == _bestLambda && s.Id < _bestShape.Id)))
        {
            (_bestLambda, _bestShape, _bestNormal, _bestPoint) = (lambda, s, normal, point);
        }
    }

    /// <summary>
    /// The ray against every shape whose box it enters no further than the nearest hit so far and a
    /// little more, nearer boxes first: the nearest of all, whatever the tree's shape.
    /// </summary>
    private void WalkRay(in JVector origin, in JVector direction)
    {
        var ray = new RayTest(origin, direction);
        Walk(ref ray);
    }

    /// <summary>A sphere's sweep walked as <see cref="WalkRay"/>, its centre a ray through boxes grown by its radius.</summary>
    private void WalkSweep(float radius, in JVector position, in JVector direction)
    {
        var sweep = new SweepTest(radius, position, direction);
        Walk(ref sweep);
    }

    /// <summary>The walk both queries share; the test says which boxes the query enters and what it hits in a leaf.</summary>
    private void Walk<T>(ref T test)
        where T : struct, IWalkTest
    {
        DynamicTree tree = _world.DynamicTree;
        if (tree.Root == DynamicTree.NullNode)
        {
            return;
        }
        var nodes = tree.Nodes;
        int top = 0;
        if (test.Enters(nodes[tree.Root].ExpandedBox, out float rootEnter))
        {
            _walk[top++] = (tree.Root, rootEnter);
        }
        while (top > 0)
        {
            (int index, float enter) = _walk[--top];
            if (enter > _bestLambda + WalkSlack)
            {
                continue;
            }
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (Accept(node.Proxy!) && node.Proxy is ColliderShape s && test.Hits(s, out JVector normal, out JVector point, out float lambda))
                {
                    Reach(lambda, s, normal, point);
                }
                continue;
            }
            bool left = test.Enters(nodes[node.Left].ExpandedBox, out float leftEnter);
            bool right = test.Enters(nodes[node.Right].ExpandedBox, out float rightEnter);
            top = Open(top, node.Left, left, leftEnter, node.Right, right, rightEnter);
        }
    }

    private interface IWalkTest
    {
        bool Enters(in TreeBox box, out float enter);

        bool Hits(ColliderShape shape, out JVector normal, out JVector point, out float lambda);
    }

    private readonly struct RayTest(JVector origin, JVector direction) : IWalkTest
    {
        public bool Enters(in TreeBox box, out float enter) => box.RayIntersect(origin, direction, out enter);

        public bool Hits(ColliderShape shape, out JVector normal, out JVector point, out float lambda)
        {
            point = JVector.Zero;
            return shape.RayCast(origin, direction, out normal, out lambda);
        }
    }

    private readonly struct SweepTest(float radius, JVector position, JVector direction) : IWalkTest
    {
        private readonly SupportPrimitives.Sphere _sphere = SupportPrimitives.CreateSphere(radius);
        private readonly JVector _grow = new(radius);

        public bool Enters(in TreeBox box, out float enter) => Grown(box, _grow).RayIntersect(position, direction, out enter);

        public bool Hits(ColliderShape shape, out JVector normal, out JVector point, out float lambda) =>
            shape.Sweep(_sphere, JQuaternion.Identity, position, direction, out _, out point, out normal, out lambda);
    }

    private static JBoundingBox Grown(in TreeBox box, in JVector by) => new(box.Min - by, box.Max + by);

    /// <summary>Puts the children a walk may open on its stack, the nearer on top, so that the nearest hit comes early and prunes the most.</summary>
    private int Open(int top, int a, bool hitA, float enterA, int b, bool hitB, float enterB)
    {
        if (top + 2 > _walk.Length)
        {
            Array.Resize(ref _walk, _walk.Length * 2);
        }
        if (hitA && hitB && enterA < enterB)
        {
            (a, enterA, b, enterB) = (b, enterB, a, enterA);
        }
        if (hitA)
        {
            _walk[top++] = (a, enterA);
        }
        if (hitB)
        {
            _walk[top++] = (b, enterB);
        }
        return top;
    }

    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (s.Collider.LayerBit & _mask) != 0 && !(_ignoreTriggers && s.Collider.IsTrigger);
}
