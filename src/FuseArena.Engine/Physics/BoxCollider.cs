using Jitter2.Collision.Shapes;

namespace FuseArena.Engine;

/// <summary>A box collider; Size is the full edge lengths in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vec3 Size = Vec3.One;

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat shapeRotation)
    {
        shapeRotation = Quat.Identity;
        Vec3 s = Vec3.Abs(Size * scale);
        return new BoxShape(Positive(s.X, 1e-3f), Positive(s.Y, 1e-3f), Positive(s.Z, 1e-3f));
    }
}
