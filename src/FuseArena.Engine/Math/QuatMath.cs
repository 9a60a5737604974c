namespace FuseArena.Engine;

/// <summary>Rotation helpers. Composition follows System.Numerics: (a * b) applies b first, then a.</summary>
public static class QuatMath
{
    /// <summary>Rotation from Euler angles in degrees, applied about Z, then X, then Y.</summary>
    public static Quat Euler(float x, float y, float z) =>
        Quat.CreateFromYawPitchRoll(y * MathUtil.Deg2Rad, x * MathUtil.Deg2Rad, z * MathUtil.Deg2Rad);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation about the vertical axis: forward (0,0,1) turns to (sin a, 0, cos a).</summary>
    public static Quat Yaw(float degrees) => Quat.CreateFromAxisAngle(VecMath.Up, degrees * MathUtil.Deg2Rad);

    public static Quat AngleAxis(float degrees, Vec3 axis) =>
        Quat.CreateFromAxisAngle(axis.Normalized(), degrees * MathUtil.Deg2Rad);

    public static Vec3 Rotate(this Quat q, Vec3 v) => Vec3.Transform(v, q);

    public static Vec3 Forward(this Quat q) => Vec3.Transform(Vec3.UnitZ, q);

    public static Vec3 Up(this Quat q) => Vec3.Transform(VecMath.Up, q);

    public static Vec3 Right(this Quat q) => Vec3.Transform(Vec3.UnitX, q);

    /// <summary>
    /// Rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible; identity for a zero forward.
    /// </summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized();
        if (f == Vec3.Zero)
        {
            return Quat.Identity;
        }
        Vec3 r = Vec3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any perpendicular right so the result stays valid.
            r = Vec3.Cross(MathF.Abs(f.X) < 0.9f ? Vec3.UnitX : Vec3.UnitZ, f);
        }
        r = Vec3.Normalize(r);
        Vec3 u = Vec3.Cross(f, r);
        // Columns of the basis are (right, up, forward); System.Numerics matrices are row-vector.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, VecMath.Up);

    public static Quat Slerp(Quat a, Quat b, float t) => Quat.Normalize(Quat.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Min(MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * MathUtil.Rad2Deg;
    }

    /// <summary>Only the rotation about the vertical axis of a rotation.</summary>
    public static Quat YawOnly(Quat q)
    {
        Vec3 f = q.Forward();
        f.Y = 0;
        return f.LengthSquared() < 1e-10f ? Quat.Identity : LookRotation(f, VecMath.Up);
    }

    /// <summary>Yaw angle in degrees of a rotation's forward direction.</summary>
    public static float YawDegrees(Quat q)
    {
        Vec3 f = q.Forward();
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>Euler angles in degrees (x, y, z) of a rotation, the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        Vec3 f = q.Forward();
        Vec3 up = q.Up();
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw = MathF.Atan2(f.X, f.Z);
        Quat noRoll = Quat.CreateFromYawPitchRoll(yaw, pitch, 0f);
        Vec3 refUp = noRoll.Up();
        Vec3 refRight = noRoll.Right();
        float roll = MathF.Atan2(Vec3.Dot(up, -refRight), Vec3.Dot(up, refUp));
        return new Vec3(pitch, yaw, roll) * MathUtil.Rad2Deg;
    }
}
