using Jitter2.Collision.Shapes;

namespace FuseArena.Engine;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat shapeRotation)
    {
        shapeRotation = Quat.Identity;
        Vec3 a = Vec3.Abs(scale);
        float s = Math.Max(a.X, Math.Max(a.Y, a.Z));
        return new SphereShape(Positive(Math.Abs(Radius) * s, 1e-3f));
    }
}
