namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Shapes raylib has no generator for (or none centred the way the engine means them):
/// a capsule of unit diameter and a cylinder of unit diameter and height, both centred on the origin.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>A capsule of diameter 1 and total height <paramref name="height"/> (at least 1), along y.</summary>
    public static MeshData Capsule(float height, int slices = 24, int rings = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        rings += rings % 2;
        float halfBody = (MathF.Max(1f, height) - 1f) * 0.5f;
        var b = new Builder();
        // Two hemispheres: the equator ring is written twice, once at the top of the body and once at its bottom.
        int ringCount = 0;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float lift = r < rings / 2 ? halfBody : r > rings / 2 ? -halfBody : halfBody;
            b.Ring(slices, MathF.Sin(phi), MathF.Cos(phi), 0.5f, lift, ringCount / (float)(rings + 1));
            ringCount++;
            if (r == rings / 2)
            {
                b.Ring(slices, 1f, 0f, 0.5f, -halfBody, ringCount / (float)(rings + 1));
                ringCount++;
            }
        }
        for (int r = 0; r < ringCount - 1; r++)
        {
            b.Band(r, slices);
        }
        return b.Build();
    }

    /// <summary>A cylinder of diameter 1 and height 1 with flat caps.</summary>
    public static MeshData Cylinder(int slices = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var b = new Builder();
        b.Ring(slices, 1f, 0f, 0.5f, 0.5f, 0f);
        b.Ring(slices, 1f, 0f, 0.5f, -0.5f, 1f);
        b.Band(0, slices);
        b.Cap(slices, 0.5f, up: true);
        b.Cap(slices, -0.5f, up: false);
        return b.Build();
    }

    private sealed class Builder
    {
        private readonly List<float> _p = [];
        private readonly List<float> _n = [];
        private readonly List<float> _uv = [];
        private readonly List<ushort> _i = [];

        private int VertexCount => _p.Count / 3;

        /// <summary>One ring of slices+1 vertices (the seam twice, for its uvs) on a sphere-like surface.</summary>
        public void Ring(int slices, float sinPhi, float cosPhi, float radius, float lift, float v)
        {
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                float nx = sinPhi * MathF.Cos(theta);
                float nz = sinPhi * MathF.Sin(theta);
                Vertex(nx * radius, cosPhi * radius + lift, nz * radius, nx, cosPhi, nz, s / (float)slices, v);
            }
        }

        /// <summary>Joins ring r to ring r+1, wound counter-clockwise as seen from outside.</summary>
        public void Band(int r, int slices)
        {
            int stride = slices + 1;
            for (int s = 0; s < slices; s++)
            {
                int a = r * stride + s;
                int b = a + 1;
                int c = a + stride;
                int d = c + 1;
                Triangle(a, b, c);
                Triangle(b, d, c);
            }
        }

        public void Cap(int slices, float y, bool up)
        {
            float ny = up ? 1f : -1f;
            int centre = VertexCount;
            Vertex(0, y, 0, 0, ny, 0, 0.5f, 0.5f);
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * s / slices;
                float x = MathF.Cos(theta) * 0.5f;
                float z = MathF.Sin(theta) * 0.5f;
                Vertex(x, y, z, 0, ny, 0, 0.5f + x, 0.5f + z);
            }
            for (int s = 0; s < slices; s++)
            {
                int a = centre + 1 + s;
                if (up)
                {
                    Triangle(centre, a + 1, a);
                }
                else
                {
                    Triangle(centre, a, a + 1);
                }
            }
        }

        public MeshData Build() => new([.. _p], [.. _n], [.. _uv], [.. _i]);

        private void Vertex(float x, float y, float z, float nx, float ny, float nz, float u, float v)
        {
            _p.Add(x);
            _p.Add(y);
            _p.Add(z);
            _n.Add(nx);
            _n.Add(ny);
            _n.Add(nz);
            _uv.Add(u);
            _uv.Add(v);
        }

        private void Triangle(int a, int b, int c)
        {
            _i.Add(checked((ushort)a));
            _i.Add(checked((ushort)b));
            _i.Add(checked((ushort)c));
        }
    }
}
