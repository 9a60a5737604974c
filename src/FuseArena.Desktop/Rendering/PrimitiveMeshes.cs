using FuseArena.Engine;
using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the engine's unit shapes, built once, the round ones at each of
/// <see cref="MeshDetail"/>'s cuts. Capsules keep their round ends at any height, so one mesh is
/// built per height-to-diameter ratio (rounded) and cut the first time it is seen.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const float CapsuleRatioStep = 0.05f;

    private readonly Dictionary<int, Mesh> _capsules = [];
    private readonly Mesh _box;
    private readonly Mesh[] _spheres = new Mesh[MeshDetail.Slices.Length];
    private readonly Mesh[] _cylinders = new Mesh[MeshDetail.Slices.Length];
    private readonly Mesh _plane;
    private bool _disposed;

    public PrimitiveMeshes()
    {
        _box = Raylib.GenMeshCube(1, 1, 1);
        for (int level = 0; level < MeshDetail.Slices.Length; level++)
        {
            int slices = MeshDetail.Slices[level];
            // A capsule one diameter tall is a sphere; built here indexed, it costs far fewer vertices than raylib's.
            _spheres[level] = Upload(PrimitiveGeometry.Capsule(1f, slices, slices / 2));
            _cylinders[level] = Upload(PrimitiveGeometry.Cylinder(slices));
        }
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
    }

    public Mesh Plane => _plane;

    /// <summary>The mesh for a shape at a cut of <see cref="MeshDetail.Slices"/>, and a correction applied before the renderer's shape matrix.</summary>
    public Mesh Get(MeshShape shape, Vec3 size, int level, out Matrix4x4 correction)
    {
        correction = Matrix4x4.Identity;
        switch (shape)
        {
            case MeshShape.Box:
                return _box;
            case MeshShape.Sphere:
                return _spheres[level];
            case MeshShape.Cylinder:
                return _cylinders[level];
            case MeshShape.Plane:
                return _plane;
            default:
                Mesh mesh = Capsule(size, level, out float snapped, out _);
                // The mesh is already `snapped` diameters tall; undo that much of the renderer's y scale.
                correction = Matrix4x4.CreateScale(1, 1 / snapped, 1);
                return mesh;
        }
    }

    /// <summary>Builds the capsule mesh for this size and cut unless it is built already; true when it had to.</summary>
    public bool PrepareCapsule(Vec3 size, int level)
    {
        _ = Capsule(size, level, out _, out bool built);
        return built;
    }

    private Mesh Capsule(Vec3 size, int level, out float snapped, out bool built)
    {
        float diameter = MathF.Abs(size.X);
        float ratio = diameter > 1e-5f ? MathF.Max(1f, MathF.Abs(size.Y) / diameter) : 1f;
        int step = (int)MathF.Round(ratio / CapsuleRatioStep);
        snapped = step * CapsuleRatioStep;
        int key = step * MeshDetail.Slices.Length + level;
        built = false;
        if (!_capsules.TryGetValue(key, out Mesh mesh))
        {
            int slices = MeshDetail.Slices[level];
            mesh = Upload(PrimitiveGeometry.Capsule(snapped, slices, slices / 2));
            _capsules[key] = mesh;
            built = true;
        }
        return mesh;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadMesh(_box);
        foreach (Mesh m in _spheres)
        {
            Raylib.UnloadMesh(m);
        }
        foreach (Mesh m in _cylinders)
        {
            Raylib.UnloadMesh(m);
        }
        Raylib.UnloadMesh(_plane);
        foreach (Mesh m in _capsules.Values)
        {
            Raylib.UnloadMesh(m);
        }
        _capsules.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<float>());
        data.Normals.CopyTo(mesh.NormalsAs<float>());
        data.TexCoords.CopyTo(mesh.TexCoordsAs<float>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
