using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// A private solver world that holds a copy of a scene world's still solids and one body shaped,
/// weighed and surfaced like a given rigid body, stepped with the scene's settings to foresee where
/// that body would go. Nothing in it touches the scene: the scene's moving bodies are not in it, and
/// what the probe body would meet among them is asked of the scene's own tree (<see cref="Overlap"/>).
/// Made once (its solids are copied when it is made, and the solver's pools and tables given the
/// room this one body can need); launching and stepping allocate nothing.
/// </summary>
public sealed class FlightProbe : IDisposable
{
    private readonly World _world = new();
    private readonly PhysicsWorld _source;
    private readonly RigidBody _body;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly Action<Arbiter> _onBegin;
    private readonly Vec3 _comOffset;
    private readonly Rigidbody _like;
    private Vec3 _force;

    /// <summary>
    /// Copies from <paramref name="source"/> every still, solid collider among <paramref name="solids"/>
    /// that <paramref name="like"/>'s layer collides with, and builds the probe body from
    /// <paramref name="like"/>'s colliders.
    /// </summary>
    internal FlightProbe(PhysicsWorld source, Rigidbody like, IReadOnlyList<Collider> solids)
    {
        _source = source;
        World from = source.Solver;
        _world.SolveMode = from.SolveMode;
        _world.SubstepCount = from.SubstepCount;
        _world.SolverIterations = from.SolverIterations;
        _world.Gravity = from.Gravity;
        _world.AllowDeactivation = from.AllowDeactivation;
        _world.PreSubStep += ApplyForce;
        _onBegin = NoteTouch;

        int layer = like.Owner.Layer;
        LowestSolid = float.PositiveInfinity;
        for (int i = 0; i < solids.Count; i++)
        {
            Collider c = solids[i];
            if (c.StaticBody is not { } real || c.IsTrigger || source.GetIgnoreLayerCollision(layer, c.Owner.Layer))
            {
                continue;
            }
            RigidBody sb = _world.CreateRigidBody();
            sb.Tag = c;
            sb.AddShape(Copy(c), MassInertiaUpdateMode.Preserve);
            sb.Position = real.Position;
            sb.Orientation = real.Orientation;
            sb.MotionType = MotionType.Static;
            sb.Friction = real.Friction;
            sb.Restitution = real.Restitution;
            source.NoteSolverRoom(SolverRoom.Reserve(sb));
            SolidCount++;
            LowestSolid = MathF.Min(LowestSolid, c.Bounds.Min.Y);
        }

        RigidBody? shapeOf = like.Body;
        _body = _world.CreateRigidBody();
        _body.Tag = like;
        for (int i = 0; i < like.Colliders.Count; i++)
        {
            Collider c = like.Colliders[i];
            if (!c.IsTrigger && c.Shape is not null)
            {
                _body.AddShape(Copy(c), MassInertiaUpdateMode.Preserve);
            }
        }
        _body.SetMassInertia(like.Mass);
        _comOffset = like.ComOffset;
        _like = like;
        _body.AffectedByGravity = like.UseGravity;
        _body.AllowedMotion = Rigidbody.ToMotion(like.LockedAxes);
        if (shapeOf is not null)
        {
            _body.Friction = shapeOf.Friction;
            _body.Restitution = shapeOf.Restitution;
            _body.Damping = shapeOf.Damping;
            _body.EnableCcd = shapeOf.EnableCcd;
            _body.DeactivationTime = shapeOf.DeactivationTime;
            _body.DeactivationThreshold = shapeOf.DeactivationThreshold;
        }
        _body.MotionType = MotionType.Kinematic;
        _body.BeginCollide += _onBegin;

        // Room for the contacts the body makes as it meets the solids, and a table of overlapping
        // pairs sized to it and them, so a step costs what this small world holds (about 3 µs).
        source.NoteSolverRoom(SolverRoom.Reserve(_world));
        source.NoteSolverRoom(SolverRoom.Reserve(_body));
        source.NoteSolverRoom(PairTable.Fit(_world, _body.Shapes.Count * SolidCount));
        // The tree of still solids never changes shape: rebalancing it in every step buys nothing.
        _world.DynamicTree.EnableAutomaticOptimization = false;
    }

    /// <summary>How many still solids were copied.</summary>
    public int SolidCount { get; }

    /// <summary>The lowest point of any copied solid; a body below it has nothing left to meet.</summary>
    public float LowestSolid { get; }

    /// <summary>The body's position, as its object would stand.</summary>
    public Vec3 Position => (Vec3)_body.Position - Vec3.Transform(_comOffset, (Quat)_body.Orientation);

    public Quat Rotation => _body.Orientation;

    public Vec3 Velocity => _body.Velocity;

    public Vec3 AngularVelocity => _body.AngularVelocity;

    /// <summary>The still collider the body began touching in the last step, if any.</summary>
    public Collider? Touched { get; private set; }

    /// <summary>Whether the body touches any still solid after the last step.</summary>
    public bool InContact => _body.Contacts.Count > 0;

    /// <summary>Whether the body still moves: the solver puts a body that has lain still a while to sleep, as it does in the scene.</summary>
    public bool Awake => _body.IsActive;

    /// <summary>
    /// Puts the body where a held body is let go, and frees it the way a kinematic body turned
    /// dynamic is freed in the scene, then pushes it by an impulse and a turning impulse.
    /// </summary>
    public void Launch(Vec3 position, Quat rotation, Vec3 impulse, Vec3 angularImpulse)
    {
        _body.MotionType = MotionType.Kinematic;
        _body.Velocity = JVector.Zero;
        _body.AngularVelocity = JVector.Zero;
        _body.Position = position + Vec3.Transform(_comOffset, rotation);
        _body.Orientation = rotation;
        _body.ClearContactCache();
        _body.MotionType = MotionType.Dynamic;
        _body.Velocity = JVector.Zero;
        _body.AngularVelocity = JVector.Zero;
        _body.SetActivationState(true);
        JVector j = impulse;
        _body.ApplyImpulse(j, true);
        JVector t = angularImpulse;
        JVector.Transform(t, _body.Data.InverseInertiaWorld, out JVector dw);
        _body.AngularVelocity += dw;
        Touched = null;
    }

    /// <summary>One step of <paramref name="dt"/>, with a force that acts in each of its substeps, as a scene body's pending force does.</summary>
    public void Step(float dt, Vec3 force)
    {
        Touched = null;
        _force = force;
        if (force != Vec3.Zero)
        {
            _body.SetActivationState(true);
        }
        _world.Step(dt, false);
        _force = Vec3.Zero;
        // The scene caps its bodies' speed and spin after every step.
        PhysicsWorld.CapSpeed(_like, _body);
    }

    /// <summary>
    /// Colliders of the scene's world on the layers of <paramref name="mask"/> that the probe body
    /// overlaps where it is now, triggers left out, those made first when the buffer is short, in the
    /// order they were made; returns how many went into the buffer.
    /// </summary>
    public int Overlap(Collider[] results, int mask)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || _source.Solver.IsDisposed)
        {
            return 0;
        }
        int n = 0;
        ReadOnlyList<RigidBodyShape> own = _body.Shapes;
        for (int k = 0; k < own.Count; k++)
        {
            RigidBodyShape mine = own[k];
            mine.UpdateWorldBoundingBox();
            _candidates.Clear();
            _source.Solver.DynamicTree.Query(_candidates, mine.WorldBoundingBox);
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not ColliderShape s || (s.Collider.LayerBit & mask) == 0 || s.Collider.IsTrigger)
                {
                    continue;
                }
                RigidBody b = s.RigidBody;
                if (NarrowPhase.Overlap(mine, s, _body.Orientation, b.Orientation, _body.Position, b.Position) && Array.IndexOf(results, s.Collider, 0, n) < 0)
                {
                    n = InOrderMade(results, n, s.Collider);
                }
            }
        }
        _candidates.Clear();
        return n;
    }

    /// <summary>
    /// Puts a collider among those found in the order they were made, the last made dropped when the
    /// buffer is full: the tree's order changes with the order the step's threads moved bodies in.
    /// </summary>
    private static int InOrderMade(Collider[] results, int n, Collider c)
    {
        if (n == results.Length && results[n - 1].Id < c.Id)
        {
            return n;
        }
        int at = n < results.Length ? n++ : n - 1;
        while (at > 0 && results[at - 1].Id > c.Id)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = c;
        return n;
    }

    public void Dispose()
    {
        if (!_world.IsDisposed)
        {
            _world.Dispose();
        }
    }

    private void ApplyForce(TimeStep step)
    {
        if (_force != Vec3.Zero)
        {
            JVector j = _force * step.SubstepDt;
            _body.ApplyImpulse(j, true);
        }
    }

    private void NoteTouch(Arbiter arbiter)
    {
        RigidBody other = arbiter.Body1 == _body ? arbiter.Body2 : arbiter.Body1;
        Touched ??= other.Tag as Collider;
    }

    /// <summary>A new shape of the collider's kind and size, placed within its body as the scene's is.</summary>
    private static ColliderShape Copy(Collider c)
    {
        ColliderShape real = c.Shape!;
        RigidBodyShape inner = c.CreateShape(c.Owner.Transform.LossyScale, out Quat rotation);
        return new ColliderShape(c, inner, rotation)
        {
            BodyOffset = real.BodyOffset,
            Translation = real.Translation,
            Transformation = real.Transformation,
        };
    }
}
