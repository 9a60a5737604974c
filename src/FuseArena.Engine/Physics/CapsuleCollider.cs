using Jitter2.Collision.Shapes;

namespace FuseArena.Engine;

/// <summary>A capsule collider; Height is the full length including both rounded ends.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public CapsuleAxis Direction = CapsuleAxis.Y;

    internal override RigidBodyShape CreateShape(Vec3 scale, out Quat shapeRotation)
    {
        Vec3 a = Vec3.Abs(scale);
        (float along, float across, Quat rotation) = Direction switch
        {
            // The solver's capsule lies along Y; turn it onto the chosen axis.
            CapsuleAxis.X => (a.X, Math.Max(a.Y, a.Z), Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f)),
            CapsuleAxis.Z => (a.Z, Math.Max(a.X, a.Y), Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f)),
            _ => (a.Y, Math.Max(a.X, a.Z), Quat.Identity),
        };
        shapeRotation = rotation;
        float r = Positive(Math.Abs(Radius) * across, 1e-3f);
        float h = float.IsFinite(Height) ? Math.Abs(Height) * along : 2f * r;
        return new CapsuleShape(r, Math.Max(0f, h - 2f * r));
    }
}
