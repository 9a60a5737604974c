using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps the camera above and behind a target, looking down at it at a fixed pitch, and eases
/// after it so a ragdoll's bounces do not shake the picture; the shake comes from impulses only.
/// Without a live target it rests on the arena's centre, and once the target is gone it stays
/// where it last saw it, so a fall out of the arena is watched to the end.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>What the camera watches: the player's root bone in play.</summary>
    public Transform? target;

    /// <summary>Where the camera looks while it has no target.</summary>
    public Vec3 restPoint;

    /// <summary>Degrees below the horizon the camera looks.</summary>
    public float pitch = 55f;

    /// <summary>Distance from the watched point along the view.</summary>
    public float distance = 15f;

    /// <summary>How quickly the camera catches up, per second; higher is stiffer.</summary>
    public float followRate = 4f;

    /// <summary>The watched point may wander this far from the rest point, so the arena stays in view.</summary>
    public float leash = 6f;

    /// <summary>
    /// Moves the view towards the camera from the watched point: the tilted view sees much less
    /// ground in front of the watched point than beyond it, and this evens the two out.
    /// </summary>
    public float nearShift = 2f;

    /// <summary>Below this height the target is falling out: the camera stops going down with it.</summary>
    public float floorHeight = -1f;

    private Vec3 _focus;
    private bool _placed;

    /// <summary>The point the camera is looking at now.</summary>
    public Vec3 Focus => _focus;

    /// <summary>
    /// How far the ground shows in front of and beyond the point a camera looks at, for a pitch
    /// and a vertical field of view in degrees and a distance from that point.
    /// </summary>
    public static (float Near, float Far) GroundReach(float pitchDegrees, float fieldOfViewDegrees, float distance)
    {
        float half = fieldOfViewDegrees * 0.5f * MathF.PI / 180f;
        float p = pitchDegrees * MathF.PI / 180f;
        float near = distance * MathF.Sin(half) / MathF.Sin(p + half);
        // At or below the horizon the far side reaches no ground at all.
        float far = p > half ? distance * MathF.Sin(half) / MathF.Sin(p - half) : float.PositiveInfinity;
        return (near, far);
    }

    /// <summary>Puts the camera on its rest view at once, for the first frame and for scene building.</summary>
    public void Snap(Vec3 point)
    {
        _focus = point;
        _placed = true;
        Place();
    }

    protected override void OnStart()
    {
        if (!_placed)
        {
            Snap(Wanted());
        }
    }

    protected override void OnAfterAnimation()
    {
        Vec3 wanted = Wanted();
        // Frame-rate independent easing: the same share of the gap closes per second at any frame time.
        float k = 1f - MathF.Exp(-MathF.Max(0f, followRate) * Time.UnscaledDeltaTime);
        _focus += (wanted - _focus) * k;
        Place();
    }

    private Vec3 Wanted()
    {
        if (target is null || !target.Owner.ActiveInHierarchy || !target.Owner.IsAlive)
        {
            return _placed ? _focus : restPoint;
        }
        Vec3 p = target.Position;
        if (!p.IsFinite())
        {
            return _focus;
        }
        p.Y = MathF.Max(p.Y, floorHeight);
        // The ground under the target, not its height, so a body thrown up does not tilt the view.
        p.Y = MathF.Min(p.Y, restPoint.Y + 1f);
        Vec3 off = p - restPoint;
        off.Y = 0;
        float len = off.Length();
        if (len > leash && len > 0f)
        {
            off *= leash / len;
        }
        return new Vec3(restPoint.X + off.X, p.Y, restPoint.Z + off.Z);
    }

    private void Place()
    {
        Quat look = QuatMath.Euler(pitch, 0, 0);
        Transform.Rotation = look;
        Transform.Position = _focus - new Vec3(0f, 0f, nearShift) - Vec3.Transform(Vec3.UnitZ, look) * distance;
    }
}
