namespace FuseArena.Desktop.Rendering;

/// <summary>Triangle lists built on the CPU before upload: xyz positions and normals, uv pairs, counter-clockwise indices.</summary>
internal sealed record MeshData(float[] Positions, float[] Normals, float[] TexCoords, ushort[] Indices)
{
    public int VertexCount => Positions.Length / 3;

    public int TriangleCount => Indices.Length / 3;
}
