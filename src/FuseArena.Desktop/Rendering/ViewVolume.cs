namespace FuseArena.Desktop.Rendering;

/// <summary>
/// What a perspective camera can see, in the game's world space: a shape whose bounding sphere
/// lies wholly outside one of the six sides is skipped, since the software renderer still
/// transforms and clips every triangle of a mesh drawn off screen.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vec3 _eye;
    private readonly Vec3 _forward;
    private readonly Vec3 _up;
    private readonly Vec3 _right;
    private readonly float _near;
    private readonly float _far;
    private readonly float _cosV;
    private readonly float _sinV;
    private readonly float _cosH;
    private readonly float _sinH;

    /// <summary>A camera at <paramref name="eye"/> with the given unit axes, vertical field of view in degrees, width over height and clip distances.</summary>
    public ViewVolume(Vec3 eye, Vec3 forward, Vec3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _up = up;
        _right = Vec3.Cross(up, forward);
        _near = near;
        _far = far;
        float halfV = fieldOfViewDegrees * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        (_sinV, _cosV) = MathF.SinCos(halfV);
        (_sinH, _cosH) = MathF.SinCos(halfH);
    }

    /// <summary>The unit direction the camera looks along.</summary>
    public Vec3 Forward => _forward;

    /// <summary>False only when the sphere is certainly out of view; a sphere across a side counts as seen.</summary>
    public bool MaySee(Vec3 centre, float radius)
    {
        Vec3 v = centre - _eye;
        float depth = Vec3.Dot(v, _forward);
        if (depth < _near - radius || depth > _far + radius)
        {
            return false;
        }
        // Each side plane passes through the eye: a point is inside while its offset across the view stays under depth × tan(half angle).
        float y = MathF.Abs(Vec3.Dot(v, _up));
        if (y * _cosV - depth * _sinV > radius)
        {
            return false;
        }
        float x = MathF.Abs(Vec3.Dot(v, _right));
        return x * _cosH - depth * _sinH <= radius;
    }

    /// <summary>A radius that holds a unit-cube mesh (every unit shape fits one) under this world matrix: half the sum of its axes' lengths.</summary>
    public static float BoundingRadius(in Matrix4x4 world) => 0.5f * (
        MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13)
        + MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23)
        + MathF.Sqrt(world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
}
