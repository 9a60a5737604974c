using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FuseArena.Engine;

/// <summary>The solver's shape of one collider, carrying the collider so filters and queries need no lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, Quat rotation)
        : base(inner, JVector.Zero, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        OwnRotation = rotation;
        Volume = Math.Max(Mass(inner), 1e-9f);
    }

    public Collider Collider { get; }

    /// <summary>The shape's fixed turn within its collider, such as a capsule laid along X.</summary>
    public Quat OwnRotation { get; }

    /// <summary>Mass at unit density, used to weigh this shape in its body's centre of mass.</summary>
    public float Volume { get; }

    /// <summary>Offset of the shape's centre in its body's frame, before the centre of mass is taken off.</summary>
    public Vec3 BodyOffset { get; set; }

    private static float Mass(RigidBodyShape s)
    {
        s.CalculateMassInertia(out _, out _, out float mass);
        return mass;
    }
}
