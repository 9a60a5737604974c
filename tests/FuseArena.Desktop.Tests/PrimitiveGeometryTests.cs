/*
 * Builds meshes from PrimitiveGeometry and checks their winding, size and unit normals, once for
 * each row of Shapes. Build turns a row into a mesh and P reads a vertex out of the flat position
 * array. The height reaches only the capsule, so a cylinder row has to ask for the cylinder's own
 * height, 1, or the size check fails.
 */
using FuseArena.Desktop.Rendering;

namespace FuseArena.Desktop.Tests;

public class PrimitiveGeometryTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "capsule", 1f },
        { "capsule", 2.5f },
        { "cylinder", 1f },
    };

    private static MeshData Build(string shape, float height) =>
        shape == "capsule" ? PrimitiveGeometry.Capsule(height) : PrimitiveGeometry.Cylinder();

    private static Vec3 P(MeshData m, int i) => new(m.Positions[i * 3], m.Positions[i * 3 + 1], m.Positions[i * 3 + 2]);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_face_outwards_counter_clockwise(string shape, float height)
    {
        MeshData m = Build(shape, height);
        int inward = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            Vec3 a = P(m, m.Indices[t * 3]);
            Vec3 b = P(m, m.Indices[t * 3 + 1]);
            Vec3 c = P(m, m.Indices[t * 3 + 2]);
            // For corners listed counter-clockwise as seen from outside, this cross product points
            // out of the shape.
            Vec3 n = Vec3.Cross(b - a, c - a);
            Vec3 centre = (a + b + c) / 3f;
            // Compare with the direction away from the shape's axis, or along it on the flat caps.
            Vec3 outward = MathF.Abs(n.Y) > 0.9f * n.Length() ? new Vec3(0, centre.Y, 0) : centre;
            // A triangle of almost no area has no usable normal and is passed over. A dot product
            // of exactly zero counts as inward.
            if (n.LengthSquared() > 1e-12f && Vec3.Dot(n, outward) <= 0)
            {
                inward++;
            }
        }
        Assert.Equal(0, inward);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_is_one_wide_and_as_tall_as_asked_around_the_origin(string shape, float height)
    {
        MeshData m = Build(shape, height);
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        for (int i = 0; i < m.VertexCount; i++)
        {
            min = Vec3.Min(min, P(m, i));
            max = Vec3.Max(max, P(m, i));
            var n = new Vec3(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]);
            // The last argument is a number of decimal places, so lengths are compared after
            // rounding to three.
            Assert.Equal(1f, n.Length(), 3);
        }
        Assert.Equal(new Vec3(-0.5f, -height / 2, -0.5f), min, new NearComparer<Vec3>(Vec3.Distance, 1e-3f));
        Assert.Equal(new Vec3(0.5f, height / 2, 0.5f), max, new NearComparer<Vec3>(Vec3.Distance, 1e-3f));
    }
}
