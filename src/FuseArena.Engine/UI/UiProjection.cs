namespace FuseArena.Engine;

/// <summary>Where a world point lands in the window, for canvases that follow objects in the arena.</summary>
public static class UiProjection
{
    /// <summary>
    /// Projects a world point through a camera (vertical field of view, left-handed view with +x to
    /// the right of the picture). False when the point is behind the camera's near plane.
    /// </summary>
    public static bool WorldToScreen(Camera camera, Vec3 world, Vec2 screenSize, out Vec2 pixel)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vec3 local = Vec3.Transform(world - camera.ViewPosition, Quat.Inverse(camera.Transform.Rotation));
        if (local.Z <= Math.Max(camera.Near, 1e-4f))
        {
            pixel = default;
            return false;
        }
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = screenSize.X / Math.Max(1f, screenSize.Y);
        float ndcX = local.X * f / aspect / local.Z;
        float ndcY = local.Y * f / local.Z;
        pixel = new Vec2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
        return true;
    }
}
