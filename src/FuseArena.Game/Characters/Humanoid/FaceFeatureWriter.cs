using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Places a face's small shapes on the front of a head, collecting their renderers.</summary>
public sealed class FaceFeatureWriter
{
    private readonly Transform _face;
    private readonly float _radius;
    private readonly List<MeshRenderer> _parts;
    private readonly string _prefix;

    public FaceFeatureWriter(Transform face, float headRadius, List<MeshRenderer> parts, string prefix)
    {
        _face = face;
        _radius = headRadius;
        _parts = parts;
        _prefix = prefix;
    }

    /// <summary>A flat box on the head's surface at (x, y) in standard-head units, rolled by degrees.</summary>
    public void Box(string name, float x, float y, Vec3 size, float roll, Material material, float sink = 0.006f)
    {
        (Vec3 at, Quat facing) = HumanoidParts.OnHead(_radius, x, y, sink, roll);
        _parts.Add(HumanoidParts.Add(_face, _prefix + "." + name, MeshShape.Box, at, size * (_radius / 0.23f), material, facing));
    }

    /// <summary>A small ball of the given radius half sunk into the head's surface.</summary>
    public void Ball(string name, float x, float y, float radius, Material material, float sink)
    {
        (Vec3 at, Quat facing) = HumanoidParts.OnHead(_radius, x, y, sink);
        _parts.Add(HumanoidParts.Add(_face, _prefix + "." + name, MeshShape.Sphere, at, HumanoidParts.Ball(radius * (_radius / 0.23f)), material, facing));
    }
}
