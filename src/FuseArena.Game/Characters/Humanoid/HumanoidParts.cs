using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Small helpers that hang drawn shapes on a humanoid's bones.</summary>
public static class HumanoidParts
{
    /// <summary>A child object of a bone drawing one shape, centred at a local point.</summary>
    public static MeshRenderer Add(Transform parent, string name, MeshShape shape, Vec3 at, Vec3 size, Material material, Quat? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rotation ?? Quat.Identity;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    public static Vec3 Capsule(float radius, float height) => new(radius * 2f, height, radius * 2f);

    public static Vec3 Ball(float radius) => new(radius * 2f);

    /// <summary>
    /// A point on the front of a head of the given radius, x to the right and y up from its centre
    /// (in units of the standard head), sunk a little into the surface, facing outward.
    /// </summary>
    public static (Vec3 At, Quat Facing) OnHead(float radius, float x, float y, float sink, float roll = 0f)
    {
        float k = radius / 0.23f;
        float px = x * k;
        float py = y * k;
        float pz = MathF.Sqrt(MathF.Max(radius * radius - px * px - py * py, 0f));
        Vec3 normal = Vec3.Normalize(new Vec3(px, py, pz));
        Quat facing = QuatMath.LookRotation(normal, VecMath.Up) * Quat.CreateFromAxisAngle(Vec3.UnitZ, roll * MathUtil.Deg2Rad);
        return (normal * (radius - sink * k), facing);
    }
}
