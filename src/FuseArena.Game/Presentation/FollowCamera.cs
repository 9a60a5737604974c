using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Looks down on the arena at a fixed pitch and keeps everything within a throw's reach of its
/// target inside the part of the window the HUD leaves free, so the floor around the player and
/// wherever a throw lands, towards the camera too, are always in the picture and never under a
/// panel or the bomb button. Within that rule it leans towards the arena's centre, showing as
/// much of the arena as it can, and eases after the target so a ragdoll's bounces do not shake
/// the picture; the shake comes from impulses only. Without a live target it frames the arena's
/// centre, and once the target is gone it stays where it last saw it, so a fall out of the arena
/// is watched to the end.
/// </summary>
public sealed class FollowCamera : Component
{
    /// <summary>The nearest and furthest the camera stands from the point it looks at, in units.</summary>
    public const float MinDistance = 8f;

    public const float MaxDistance = 60f;

    /// <summary>What the camera watches: the player's root bone in play.</summary>
    public Transform? target;

    /// <summary>The arena's centre on its floor: where the camera looks while it has no target, and what it leans towards.</summary>
    public Vec3 restPoint;

    /// <summary>Degrees below the horizon the camera looks.</summary>
    public float pitch = 56f;

    /// <summary>
    /// Units around the target that stay in view clear of the HUD: the furthest a throw of the level
    /// flies before it comes down to the floor's height (see <see cref="ThrowReach"/>).
    /// </summary>
    public float reach = 9f;

    /// <summary>How much further back than the nearest fit of the reach the camera stands, so it has room to ease and lean.</summary>
    public float room = 1.06f;

    /// <summary>How quickly the camera catches up, per second; higher is stiffer.</summary>
    public float followRate = 4f;

    /// <summary>Below this height the target is falling out: the camera stops going down with it.</summary>
    public float floorHeight = -1f;

    private Vec3 _focus;
    private bool _placed;

    [RuntimeState]
    private ViewFraming _framing;

    /// <summary>What the framing was made for: the window, the lens, the pitch, the reach and the room.</summary>
    [RuntimeState]
    private (Vec2 Screen, float Fov, float Pitch, float Reach, float Room, float UiScale) _framedFor = (Vec2.Zero, -1f, 0f, 0f, 0f, 0f);

    /// <summary>The point the camera is looking at now.</summary>
    public Vec3 Focus => _focus;

    /// <summary>How far the camera stands from the point it looks at, for the window it last framed.</summary>
    public float Distance => Framing.Distance;

    private ViewFraming Framing
    {
        get
        {
            Vec2 screen = Owner.Scene is null ? HudLayout.Reference : Input.ScreenSize;
            float fov = GetComponent<Camera>()?.FieldOfView ?? 55f;
            float ui = Owner.Scene?.FindSystem<UiSystem>()?.Scale ?? 1f;
            (Vec2, float, float, float, float, float) key = (screen, fov, pitch, reach, room, ui);
            if (key != _framedFor)
            {
                // Only a new window size (or UI scale, or lens, or tuning) changes the framing, so a frame seldom pays for the search.
                _framedFor = key;
                _framing = ViewFraming.For(screen, HudLayout.PlayArea(screen, ui), pitch, fov, reach, room, MinDistance, MaxDistance);
            }
            return _framing;
        }
    }

    /// <summary>Puts the camera on a view of <paramref name="point"/> at once, for the first frame and for scene building.</summary>
    public void Snap(Vec3 point)
    {
        _focus = point;
        _placed = true;
        Place();
    }

    /// <summary>Puts the camera at once where it comes to rest over its target (or the arena's centre without one).</summary>
    public void Settle()
    {
        _placed = false;
        Snap(Wanted());
    }

    protected override void OnStart()
    {
        if (!_placed)
        {
            Settle();
        }
    }

    protected override void OnAfterAnimation()
    {
        Vec3 wanted = Wanted();
        // Frame-rate independent easing: the same share of the gap closes per second at any frame time.
        float k = 1f - MathF.Exp(-MathF.Max(0f, followRate) * Time.UnscaledDeltaTime);
        _focus += (wanted - _focus) * k;
        // The easing may lag; the reach never leaves the free part of the window for it.
        if (Watched(out Vec3 p))
        {
            Vec2 q = Framing.Keep(new Vec2(p.X - _focus.X, p.Z - _focus.Z));
            _focus = new Vec3(p.X - q.X, _focus.Y, p.Z - q.Y);
        }
        Place();
    }

    /// <summary>The look point that puts the arena's centre in the middle of the free part of the window.</summary>
    private Vec3 RestFocus()
    {
        Vec2 c = Framing.AreaCentre;
        return new Vec3(restPoint.X - c.X, restPoint.Y, restPoint.Z - c.Y);
    }

    /// <summary>The live target's position, if there is one to watch.</summary>
    private bool Watched(out Vec3 p)
    {
        p = default;
        if (target is null || !target.Owner.ActiveInHierarchy || !target.Owner.IsAlive)
        {
            return false;
        }
        p = target.Position;
        return p.IsFinite();
    }

    private Vec3 Wanted()
    {
        if (!Watched(out Vec3 p))
        {
            return _placed ? _focus : RestFocus();
        }
        // The ground under the target, not its height, so a body thrown up does not tilt the view;
        // a target falling out is followed down a little.
        float y = Math.Clamp(p.Y, Math.Min(floorHeight, restPoint.Y), restPoint.Y);
        Vec3 rest = RestFocus();
        // As near the arena-centred view as the target's reach allows.
        Vec2 q = Framing.Keep(new Vec2(p.X - rest.X, p.Z - rest.Z));
        return new Vec3(p.X - q.X, y, p.Z - q.Y);
    }

    private void Place()
    {
        Quat look = QuatMath.Euler(pitch, 0, 0);
        Transform.Rotation = look;
        Transform.Position = _focus - look.Forward() * Framing.Distance;
    }
}
