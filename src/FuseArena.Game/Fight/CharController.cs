using FuseArena.Engine;
using FuseArena.Game;

namespace FightDemo;

/// <summary>
/// What both kinds of fighter share: whether the animator is in an attack, the fall, and the
/// walk. The animations carry no movement of their own, so the fighter's capsule is moved here
/// at the speed its locomotion state shows: the stance's walk by "velocity", the run, and
/// standing still in strikes, idles, falls and get-ups.
/// </summary>
public abstract class CharController : Component
{
    /// <summary>The animator is in a state tagged "attack"; refreshed every frame by the subclass.</summary>
    [RuntimeState]
    public bool isAttacking;

    /// <summary>Called by the fighter's hit controller when it falls.</summary>
    public abstract void Die();

    /// <summary>Turns smaller than this, in degrees, are not written: every write teleports the body and dirties the skeleton under it.</summary>
    public const float MinTurn = 0.5f;

    /// <summary>Sets the capsule's velocity for one physics step: speed along a flat direction, no climbing or sinking.</summary>
    protected static void Drive(Rigidbody? rb, Vec3 direction, float speed)
    {
        if (rb is null || rb.IsKinematic)
        {
            return;
        }
        var flat = new Vec3(direction.X, 0f, direction.Z);
        flat = flat.Normalized();
        Vec3 v = flat * Math.Max(0f, speed);
        if (rb.Velocity != v)
        {
            rb.Velocity = v;
        }
    }

    /// <summary>Turns the capsule part of the way towards a facing, unless the step would be too small to see.</summary>
    protected static void TurnTowards(Rigidbody rb, Vec3 direction, float fraction)
    {
        Quat current = rb.Rotation;
        Quat next = QuatMath.Slerp(current, YawToward(current, direction), fraction);
        if (QuatMath.Angle(current, next) >= MinTurn)
        {
            rb.Rotation = next;
        }
    }

    /// <summary>The speed the current locomotion state walks at: its walk scaled by the amount, its run, or nothing.</summary>
    protected static float StateSpeed(Animator? animator, float amount, float walk, float run)
    {
        if (animator is null)
        {
            return 0f;
        }
        AnimatorStateInfo s = animator.GetCurrentStateInfo(0);
        if (s.IsName(FightAnimator.DefaultState))
        {
            return walk * Math.Clamp(amount, 0f, 1f);
        }
        return s.IsName(FightAnimator.RunState) ? run * Math.Clamp(amount, 0f, 1f) : 0f;
    }

    /// <summary>The yaw of the rotation looking along a direction, or the current rotation when the direction is flat zero.</summary>
    protected static Quat YawToward(Quat current, Vec3 direction)
    {
        var flat = new Vec3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return current;
        }
        return QuatMath.YawOnly(QuatMath.LookRotation(flat.Normalized(), VecMath.Up));
    }
}
