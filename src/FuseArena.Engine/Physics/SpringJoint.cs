using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace FuseArena.Engine;

/// <summary>
/// A damped spring between an anchor on this body and one on the other body (or a world point),
/// pulling them toward RestLength apart, with optional hard limits on the distance.
/// </summary>
public sealed class SpringJoint : Joint
{
    /// <summary>The anchor on this body, in this object's local space.</summary>
    public Vec3 Anchor;

    /// <summary>The anchor on the connected body in its local space, or a world point when there is none.</summary>
    public Vec3 ConnectedAnchor;

    /// <summary>When set, the connected anchor is put where this body's anchor is as the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Stiffness in newtons per unit of stretch.</summary>
    public float Spring = 10f;

    /// <summary>Damping in newtons per unit of stretching speed.</summary>
    public float Damper = 0.2f;

    /// <summary>The distance the spring pulls the anchors toward.</summary>
    public float RestLength;

    /// <summary>Hard limits on the anchors' distance; infinity means no upper limit.</summary>
    public float MinDistance;

    public float MaxDistance = float.PositiveInfinity;

    private BallSocket? _socket;
    private DistanceLimit? _spring;
    private DistanceLimit? _limit;

    internal override void Build(World world, RigidBody own, RigidBody other, float stepDt)
    {
        Vec3 a1 = Owner.Transform.TransformPoint(Anchor);
        Vec3 a2;
        Rigidbody? joined = JoinedBody;
        if (AutoConfigureConnectedAnchor)
        {
            a2 = a1;
            ConnectedAnchor = joined is null ? a1 : joined.Owner.Transform.InverseTransformPoint(a1);
        }
        else
        {
            a2 = joined is null ? ConnectedAnchor : joined.Owner.Transform.TransformPoint(ConnectedAnchor);
        }
        if (!a1.IsFinite() || !a2.IsFinite())
        {
            a1 = own.Position;
            a2 = a1;
        }

        float k = float.IsFinite(Spring) ? Math.Max(0f, Spring) : 0f;
        float c = float.IsFinite(Damper) ? Math.Max(0f, Damper) : 0f;
        float rest = float.IsFinite(RestLength) ? Math.Max(0f, RestLength) : 0f;
        if (k > 0f || c > 0f)
        {
            // Soft constraint settings that make the solver act as a spring of stiffness k and damper c.
            float softness = 1f / (c + stepDt * k);
            float bias = stepDt * k * softness;
            if (rest < 1e-3f)
            {
                _socket = world.CreateConstraint<BallSocket>(own, other);
                _socket.Initialize(a1);
                _socket.Anchor2 = a2;
                _socket.Softness = softness;
                _socket.Bias = bias;
            }
            else
            {
                _spring = world.CreateConstraint<DistanceLimit>(own, other);
                _spring.Initialize(a1, a2);
                _spring.TargetDistance = rest;
                _spring.Softness = softness;
                _spring.Bias = bias;
            }
        }

        float min = float.IsFinite(MinDistance) ? Math.Max(0f, MinDistance) : 0f;
        float max = float.IsNaN(MaxDistance) ? float.PositiveInfinity : Math.Max(min, MaxDistance);
        if (min > 0f || float.IsFinite(max))
        {
            _limit = world.CreateConstraint<DistanceLimit>(own, other);
            _limit.Initialize(a1, a2, new LinearLimit(min, float.IsFinite(max) ? max : 1e30f));
            _limit.TargetDistance = 0f;
        }
    }

    internal override float MeasureForce(float substepDt)
    {
        float impulse = 0f;
        if (_socket is not null && _socket.IsValid)
        {
            impulse = Math.Max(impulse, ((Vec3)_socket.Impulse).Length());
        }
        if (_spring is not null && _spring.IsValid)
        {
            impulse = Math.Max(impulse, Math.Abs(_spring.Impulse));
        }
        if (_limit is not null && _limit.IsValid)
        {
            impulse = Math.Max(impulse, Math.Abs(_limit.Impulse));
        }
        return impulse / substepDt;
    }

    internal override void Tear(World world)
    {
        RemoveConstraint(world, _socket);
        RemoveConstraint(world, _spring);
        RemoveConstraint(world, _limit);
        _socket = null;
        _spring = null;
        _limit = null;
    }

    /// <summary>The anchors' present distance, or zero while the joint does not hold.</summary>
    public float CurrentDistance
    {
        get
        {
            if (OwnBody is null)
            {
                return 0f;
            }
            Vec3 a1 = Owner.Transform.TransformPoint(Anchor);
            Vec3 a2 = JoinedBody is null ? ConnectedAnchor : JoinedBody.Owner.Transform.TransformPoint(ConnectedAnchor);
            return Vec3.Distance(a1, a2);
        }
    }
}
