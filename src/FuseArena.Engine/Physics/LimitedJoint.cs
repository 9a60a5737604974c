using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>
/// Joins this body to another at an anchor, like a shoulder or a knee: a ball socket whose axis
/// stays within a cone and twists within a range, or a hinge with an angle range. Angles count
/// from the rest pose, the pose of this body relative to the other given by
/// <see cref="RestRotation"/>, whatever pose the bodies are in when the joint is made.
/// </summary>
public sealed class LimitedJoint : Joint
{
    public LimitedJointKind Kind = LimitedJointKind.Ball;

    /// <summary>The joint's point on this body, in this object's local space (unscaled).</summary>
    public Vec3 Anchor;

    /// <summary>This body's twist axis (ball) or hinge axis, in its local space.</summary>
    public Vec3 Axis = VecMath.Up;

    /// <summary>The centre of the swing cone in this body's local space at rest; zero means the twist axis itself.</summary>
    public Vec3 SwingAxis;

    /// <summary>The largest angle, in degrees, between the twist axis and the cone's centre; 180 or more means no cone.</summary>
    public float SwingLimit = 45f;

    /// <summary>The turn of this body about its axis relative to the other body, in degrees from rest: twist range (ball) or hinge range.</summary>
    public float LowAngle = -45f;

    public float HighAngle = 45f;

    /// <summary>When set, the rest pose and the connected anchor are taken from the poses the bodies have when the joint is made.</summary>
    public bool AutoConfigure = true;

    /// <summary>The anchor on the connected body in its local space, or a world point when there is none.</summary>
    public Vec3 ConnectedAnchor;

    /// <summary>This body's rotation relative to the connected body's at rest (its world rotation when there is none).</summary>
    public Quat RestRotation = Quat.Identity;

    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private HingeAngle? _hinge;

    /// <summary>The present angle between the twist axis and the cone's centre, in degrees (0 for a hinge or while not holding).</summary>
    public float CurrentSwing => _cone is not null && _cone.IsValid ? (float)_cone.Angle.Degree : 0f;

    /// <summary>The present turn about the axis from rest, in degrees, in the sense of <see cref="LowAngle"/>..<see cref="HighAngle"/>.</summary>
    public float CurrentAngle
    {
        get
        {
            // The solver counts the other body's turn against this one: the opposite sense.
            if (_hinge is not null && _hinge.IsValid)
            {
                return -(float)_hinge.Angle.Degree;
            }
            return _twist is not null && _twist.IsValid ? -(float)_twist.Angle.Degree : 0f;
        }
    }

    /// <summary>How far the joint's two anchors have drifted apart, in world units (0 while not holding).</summary>
    public float AnchorGap => _socket is not null && _socket.IsValid ? ((Vec3)(_socket.Anchor1 - _socket.Anchor2)).Length() : 0f;

    internal override void Build(World world, RigidBody own, RigidBody other, float stepDt)
    {
        Rigidbody ownRb = OwnBody!;
        Rigidbody? joined = JoinedBody;
        Vec3 ownPos = ownRb.Position;
        Quat ownRot = ownRb.Rotation;
        Vec3 otherPos = joined?.Position ?? Vec3.Zero;
        Quat otherRot = joined?.Rotation ?? Quat.Identity;
        Vec3 anchor = Anchor.IsFinite() ? Anchor : Vec3.Zero;
        if (AutoConfigure)
        {
            Vec3 worldAnchor = ownPos + Vec3.Transform(anchor, ownRot);
            ConnectedAnchor = Vec3.Transform(worldAnchor - otherPos, Quat.Inverse(otherRot));
            RestRotation = Quat.Normalize(Quat.Inverse(otherRot) * ownRot);
        }
        Quat rest = SafeRotation(RestRotation);
        Vec3 connected = ConnectedAnchor.IsFinite() ? ConnectedAnchor : Vec3.Zero;

        // The constraints take their zero angles from the poses they are made in, so this body is
        // put in its rest pose against the other for the moment they are made.
        Quat restRot = Quat.Normalize(otherRot * rest);
        Vec3 restAnchor = otherPos + Vec3.Transform(connected, otherRot);
        Vec3 restPos = restAnchor - Vec3.Transform(anchor, restRot);
        JVector savedPos = own.Position;
        JQuaternion savedRot = own.Orientation;
        own.Orientation = restRot;
        own.Position = restPos + Vec3.Transform(ownRb.ComOffset, restRot);

        Vec3 axis = Vec3.Transform(SafeAxis(Axis, VecMath.Up), restRot);
        Vec3 cone = Vec3.Transform(SafeAxis(SwingAxis, SafeAxis(Axis, VecMath.Up)), restRot);
        float low = Clamp(LowAngle, -179f, 179f, -45f);
        float high = Clamp(HighAngle, -179f, 179f, 45f);
        // The solver measures the other body's turn against this one, so the range is mirrored.
        var range = new AngularLimit(JAngle.FromDegree(-Math.Max(low, high)), JAngle.FromDegree(-Math.Min(low, high)));

        _socket = world.CreateConstraint<BallSocket>(own, other);
        _socket.Initialize(restAnchor);
        if (Kind == LimitedJointKind.Hinge)
        {
            _hinge = world.CreateConstraint<HingeAngle>(own, other);
            _hinge.Initialize(axis, range);
        }
        else
        {
            float swing = float.IsNaN(SwingLimit) ? 45f : SwingLimit;
            if (swing < 180f)
            {
                _cone = world.CreateConstraint<ConeLimit>(own, other);
                _cone.Initialize(axis, cone, new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(Math.Clamp(swing, 1f, 179f))));
            }
            // The twist is measured against the cone's centre, which the axis never swings to the far side of.
            _twist = world.CreateConstraint<TwistAngle>(own, other);
            _twist.Initialize(axis, cone, range);
        }

        own.Position = savedPos;
        own.Orientation = savedRot;
    }

    internal override float MeasureForce(float substepDt) =>
        _socket is null || !_socket.IsValid ? 0f : ((Vec3)_socket.Impulse).Length() / substepDt;

    internal override void Tear(World world)
    {
        RemoveConstraint(world, _socket);
        RemoveConstraint(world, _cone);
        RemoveConstraint(world, _twist);
        RemoveConstraint(world, _hinge);
        _socket = null;
        _cone = null;
        _twist = null;
        _hinge = null;
    }

    private static Vec3 SafeAxis(Vec3 v, Vec3 fallback) =>
        v.IsFinite() && v.LengthSquared() > 1e-8f ? Vec3.Normalize(v) : fallback;

    private static Quat SafeRotation(Quat q)
    {
        float l = q.LengthSquared();
        return float.IsFinite(l) && l > 1e-8f ? Quat.Normalize(q) : Quat.Identity;
    }

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
