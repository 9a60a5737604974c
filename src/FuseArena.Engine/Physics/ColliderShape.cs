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
        _sphere = inner as SphereShape;
        _box = inner as BoxShape;
        _capsule = inner as CapsuleShape;
        // Sizes are fixed when the shape is made; kept as a figure, a query reads it without reaching the solid.
        InnerRadius = _sphere?.Radius ?? _capsule?.Radius ?? (_box is { } box ? 0.5f * MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) : 0f);
    }

    // The plain solid under the turn, kept typed so the trigger scan can reason about it without a type test per pair.
    private readonly SphereShape? _sphere;
    private readonly BoxShape? _box;
    private readonly CapsuleShape? _capsule;

    public Collider Collider { get; }

    /// <summary>The collider's id, which never changes once given: queries sort by it without reaching the collider.</summary>
    public int Id { get; init; }

    /// <summary>The collider's layer as a mask bit, kept here so a query tests it without reaching the collider's object.</summary>
    public int LayerBit { get; set; }

    /// <summary>The shape's fixed turn within its collider, such as a capsule laid along X.</summary>
    public Quat OwnRotation { get; }

    /// <summary>Mass at unit density, used to weigh this shape in its body's centre of mass.</summary>
    public float Volume { get; }

    /// <summary>Offset of the shape's centre in its body's frame, before the centre of mass is taken off.</summary>
    public Vec3 BodyOffset { get; set; }

    /// <summary>Radius of the largest ball about the shape's centre that lies wholly inside it; 0 for kinds not known here.</summary>
    public float InnerRadius { get; }

    /// <summary>
    /// True when a point, given in the frame of the body carrying this shape, lies inside the shape or on
    /// its surface; false also for kinds not known here, so a caller falls back to the general test.
    /// </summary>
    public bool Contains(in JVector bodyPoint)
    {
        // The turn is a pure rotation, so its transpose takes the point into the solid's own frame.
        JVector p = JVector.TransposedTransform(bodyPoint - Translation, Transformation);
        if (_sphere is not null)
        {
            float r = _sphere.Radius;
            return p.LengthSquared() <= r * r;
        }
        if (_box is not null)
        {
            JVector half = _box.Size * 0.5f;
            return MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
        }
        return false;
    }

    private static float Mass(RigidBodyShape s)
    {
        s.CalculateMassInertia(out _, out _, out float mass);
        return mass;
    }
}
