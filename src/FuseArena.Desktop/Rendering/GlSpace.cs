using FuseArena.Engine;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// The hand-over from the game's left-handed world (+Z forward) to raylib's right-handed GL space:
/// Z is mirrored, so +X stays on the right of a camera looking along +Z.
/// </summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A world point or direction in GL space.</summary>
    public static Vec3 ToGl(Vec3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world matrix (row-vector, as the engine keeps them) as the model matrix raylib expects.</summary>
    public static Matrix4x4 ToGlModel(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>
    /// True when the GL model matrix keeps triangles' winding: the mirror flips it, so only a world
    /// matrix that already mirrors (negative scale) comes out unflipped.
    /// </summary>
    public static bool KeepsWinding(in Matrix4x4 world) => world.GetDeterminant() < 0;

    /// <summary>Eye, target and up of a camera pose in GL space.</summary>
    public static (Vec3 Eye, Vec3 Target, Vec3 Up) View(Vec3 position, Quat rotation)
    {
        Vec3 eye = ToGl(position);
        Vec3 forward = ToGl(rotation.Forward());
        Vec3 up = ToGl(rotation.Up());
        return (eye, eye + forward, up);
    }
}
