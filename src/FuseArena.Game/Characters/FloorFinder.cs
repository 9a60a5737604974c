using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Finds the floor under a character: a ball swept straight down through its feet. A character
/// mostly walks about the middle of one level slab, where the sweep can only end on the slab's top
/// straight under the ball; so while the feet stay well inside the top of the unturned box that the
/// last sweep found, with no other floor in reach, that point is given without sweeping again.
/// </summary>
internal sealed class FloorFinder
{
    /// <summary>Radius of the swept ball, in units.</summary>
    public const float Radius = 0.5f;

    /// <summary>Height above the feet the sweep starts from, in units.</summary>
    public const float Lift = 1f;

    /// <summary>How far down the ball is swept, in units.</summary>
    public const float Length = 1f;

    /// <summary>Radius, in units, of the ball round a sweep in which its slab must be the only floor.</summary>
    private const float ClearRadius = 2.5f;

    /// <summary>
    /// How far, in units, the ball's centre must stay inside the slab's top, and the top inside the
    /// sweep's reach, for the point to be worked out; near an edge or an end the ball is swept.
    /// </summary>
    private const float Margin = 0.01f;

    /// <summary>How far, in units, the sweep must have moved from a place where other floor was near before it looks round again.</summary>
    private const float RetryDistance = 0.5f;

    private readonly Collider[] _near = new Collider[2];

    // Where other floor was last found round a sweep: looking round again at once would only find it again.
    private Vec3 _crowdedAt = new(float.NaN);

    // The slab the last sweep ended on, while it was the only floor round it, and the middle of that sweep.
    private BoxCollider? _slab;
    private int _slabVersion;
    private int _mask;
    private Vec3 _clearCentre;

    /// <summary>Sweeps for the floor under the feet, against the given layers; true with the contact point when it is found.</summary>
    public bool Find(PhysicsWorld world, Vec3 feet, int mask, out Vec3 point)
    {
        if (OnSlab(feet, mask, out point))
        {
            return true;
        }
        _slab = null;
        Vec3 from = feet + VecMath.Up * Lift;
        if (!world.SphereCast(from, Radius, VecMath.Down, out RaycastHit hit, Length, mask, QueryTriggers.Ignore))
        {
            return false;
        }
        point = hit.Point;
        Remember(world, hit.Collider, from, mask);
        return true;
    }

    /// <summary>The sweep's answer worked out on the remembered slab, when the feet are where that is sure.</summary>
    private bool OnSlab(Vec3 feet, int mask, out Vec3 point)
    {
        point = default;
        BoxCollider? slab = _slab;
        if (slab is null || mask != _mask || !slab.Enabled || !slab.Owner.IsAlive || !slab.Owner.ActiveInHierarchy
            || slab.Owner.Transform.Version != _slabVersion)
        {
            return false;
        }
        Vec3 from = feet + VecMath.Up * Lift;
        // The whole swept capsule must lie in the ball that held no other floor.
        Vec3 d = from - VecMath.Up * (Length * 0.5f) - _clearCentre;
        float across = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float reach = new Vec2(across, MathF.Abs(d.Y) + Length * 0.5f).Length() + Radius;
        if (!(reach <= ClearRadius))
        {
            return false;
        }
        Aabb box = slab.Bounds;
        Vec3 min = box.Min;
        Vec3 max = box.Max;
        if (!(from.X > min.X + Margin && from.X < max.X - Margin && from.Z > min.Z + Margin && from.Z < max.Z - Margin))
        {
            return false;
        }
        // Where the ball's lowest point meets the top: inside the sweep, and not touching it at the start.
        float drop = from.Y - Radius - max.Y;
        if (!(drop > Margin && drop < Length - Margin))
        {
            return false;
        }
        point = new Vec3(from.X, max.Y, from.Z);
        return true;
    }

    /// <summary>Keeps the slab a sweep ended on when it is an unturned, still box and no other floor lies round the sweep.</summary>
    private void Remember(PhysicsWorld world, Collider? found, Vec3 from, int mask)
    {
        if (found is not BoxCollider slab || slab.AttachedRigidbody is not null || slab.Owner.Transform.Rotation != Quat.Identity)
        {
            return;
        }
        Vec3 centre = from - VecMath.Up * (Length * 0.5f);
        if (Vec3.DistanceSquared(centre, _crowdedAt) < RetryDistance * RetryDistance)
        {
            return;
        }
        int n = world.OverlapSphere(centre, ClearRadius, _near, mask, QueryTriggers.Ignore);
        bool alone = n == 1 && ReferenceEquals(_near[0], slab);
        Array.Clear(_near);
        if (!alone)
        {
            _crowdedAt = centre;
            return;
        }
        _slab = slab;
        _slabVersion = slab.Owner.Transform.Version;
        _mask = mask;
        _clearCentre = centre;
    }
}
