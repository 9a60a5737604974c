namespace FuseArena.Engine;

/// <summary>Turns the chest and then the head of a posed skeleton towards a point, within limits that keep the neck believable.</summary>
internal static class LookAtSolver
{
    /// <summary>Largest turn the body weight can give the chest.</summary>
    public const float ChestLimit = 35f;

    /// <summary>Largest turn of the head on top of the chest.</summary>
    public const float HeadLimit = 70f;

    public static void Apply(Transform body, Transform? chest, Transform? head, Vec3 target, float weight, float bodyWeight, float headWeight, float clampWeight)
    {
        Transform? eye = head ?? chest;
        if (eye is null || weight <= 0f)
        {
            return;
        }
        Vec3 dir = (target - eye.Position).Normalized();
        if (dir == Vec3.Zero)
        {
            return;
        }
        // Beyond the clamp cone the look stops at its edge rather than twisting the neck round.
        float cone = 180f * (1f - Math.Clamp(clampWeight, 0f, 1f));
        Vec3 facing = body.Forward;
        float off = VecMath.Angle(facing, dir);
        if (off > cone && off > 0f)
        {
            dir = Vec3.Normalize(SlerpDirection(facing, dir, cone / off));
        }
        weight = Math.Clamp(weight, 0f, 1f);
        if (chest is not null && bodyWeight > 0f)
        {
            TurnTowards(chest, dir, weight * Math.Clamp(bodyWeight, 0f, 1f) * 0.5f, ChestLimit);
        }
        if (head is not null && headWeight > 0f)
        {
            TurnTowards(head, dir, weight * Math.Clamp(headWeight, 0f, 1f), HeadLimit);
        }
    }

    private static void TurnTowards(Transform bone, Vec3 dir, float fraction, float limitDegrees)
    {
        Vec3 forward = bone.Forward;
        float angle = VecMath.Angle(forward, dir);
        if (angle < 0.01f)
        {
            return;
        }
        Vec3 axis = Vec3.Cross(forward, dir);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Looking straight behind: turn about the bone's up so the head does not roll over.
            axis = bone.Up;
        }
        float turn = MathF.Min(angle * fraction, limitDegrees);
        Quat delta = Quat.CreateFromAxisAngle(Vec3.Normalize(axis), turn * MathUtil.Deg2Rad);
        bone.Rotation = delta * bone.Rotation;
    }

    private static Vec3 SlerpDirection(Vec3 from, Vec3 to, float t)
    {
        float angle = VecMath.Angle(from, to) * MathUtil.Deg2Rad;
        float s = MathF.Sin(angle);
        if (s < 1e-5f)
        {
            return Vec3.Lerp(from, to, t);
        }
        return from * (MathF.Sin((1f - t) * angle) / s) + to * (MathF.Sin(t * angle) / s);
    }
}
