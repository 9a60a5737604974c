using Raylib_cs;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Every blob shadow of a frame in one mesh, drawn in one call: the quads are written in GL space
/// each frame, with each blob's opacity in its vertices' alpha, so a crowd of characters and
/// bombs costs one draw instead of one per body part.
/// </summary>
internal sealed class BlobBatch : IDisposable
{
    private const int FirstCapacity = 256;

    /// <summary>Four corners a quad: an index buffer of 16-bit indices holds at most this many quads.</summary>
    private const int MaxQuads = ushort.MaxValue / 4;

    private static readonly Vec3[] Corners = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];

    private Mesh _mesh;
    private int _capacity;
    private int _drawn;
    private bool _disposed;

    public BlobBatch() => Build(FirstCapacity);

    /// <summary>Blobs written since the last draw.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a blob: a unit ground quad under this world matrix, at this opacity; false once the batch is full.</summary>
    public bool Add(in Matrix4x4 blob, float alpha)
    {
        if (Count == _capacity)
        {
            if (_capacity >= MaxQuads)
            {
                return false;
            }
            Grow();
        }
        Span<float> positions = _mesh.VerticesAs<float>();
        Span<byte> colors = _mesh.ColorsAs<byte>();
        byte a = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
        int v = Count * 4;
        for (int c = 0; c < 4; c++)
        {
            Vec3 p = GlSpace.ToGl(Vec3.Transform(Corners[c], blob));
            positions[(v + c) * 3] = p.X;
            positions[(v + c) * 3 + 1] = p.Y;
            positions[(v + c) * 3 + 2] = p.Z;
            colors[(v + c) * 4] = 255;
            colors[(v + c) * 4 + 1] = 255;
            colors[(v + c) * 4 + 2] = 255;
            colors[(v + c) * 4 + 3] = a;
        }
        Count++;
        return true;
    }

    /// <summary>Draws the blobs written since the last draw with the material's shader (already set to its blob mode), then starts over.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (Count == 0)
        {
            return;
        }
        int vertices = Count * 4;
        Raylib.UpdateMeshBuffer<float>(_mesh, Mesh.VboIdIndexVertices, _mesh.VerticesAs<float>()[..(vertices * 3)], 0);
        Raylib.UpdateMeshBuffer<byte>(_mesh, Mesh.VboIdIndexColors, _mesh.ColorsAs<byte>()[..(vertices * 4)], 0);
        _drawn = Count;
        DrawAgain(material);
        Count = 0;
    }

    /// <summary>Draws the blobs of the last draw once more, as they were uploaded.</summary>
    public void DrawAgain(Raylib_cs.Material material)
    {
        if (_drawn == 0)
        {
            return;
        }
        Mesh drawn = _mesh;
        drawn.TriangleCount = _drawn * 2;
        // The quads lie flat and are seen from above only; which way the mirror turned their winding does not matter.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }

    private void Grow()
    {
        // The blobs written so far are kept across the rebuild.
        int keep = Count * 4;
        float[] positions = _mesh.VerticesAs<float>()[..(keep * 3)].ToArray();
        byte[] colors = _mesh.ColorsAs<byte>()[..(keep * 4)].ToArray();
        Raylib.UnloadMesh(_mesh);
        Build(Math.Min(MaxQuads, _capacity * 2));
        positions.CopyTo(_mesh.VerticesAs<float>());
        colors.CopyTo(_mesh.ColorsAs<byte>());
    }

    private void Build(int capacity)
    {
        _capacity = capacity;
        var mesh = new Mesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<float> normals = mesh.NormalsAs<float>();
        Span<float> uvs = mesh.TexCoordsAs<float>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        normals.Clear();
        mesh.VerticesAs<float>().Clear();
        mesh.ColorsAs<byte>().Clear();
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4;
            for (int c = 0; c < 4; c++)
            {
                normals[(v + c) * 3 + 1] = 1f;
                uvs[(v + c) * 2] = Corners[c].X + 0.5f;
                uvs[(v + c) * 2 + 1] = Corners[c].Z + 0.5f;
            }
            indices[q * 6] = (ushort)v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = (ushort)v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        _mesh = mesh;
    }
}
