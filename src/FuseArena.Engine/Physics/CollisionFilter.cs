using Jitter2.Collision;

namespace FuseArena.Engine;

/// <summary>
/// Decides which collider pairs may touch: the layer matrix, pairs told to ignore each other and
/// bodies joined without collision. Triggers never make contacts; they are tested on their own.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] _matrix = new uint[Layers.Count];
    private readonly HashSet<long> _colliderPairs = [];
    private readonly Dictionary<long, int> _bodyPairs = [];

    public CollisionFilter() => Array.Fill(_matrix, uint.MaxValue);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }
        Collider ca = a.Collider;
        Collider cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && Allows(ca, cb);
    }

    /// <summary>True when the two colliders may touch, triggers aside.</summary>
    public bool Allows(Collider a, Collider b)
    {
        if ((_matrix[a.Owner.Layer & 31] & (uint)b.LayerBit) == 0)
        {
            return false;
        }
        if (a.IgnoreCount > 0 && b.IgnoreCount > 0 && _colliderPairs.Contains(Key(a.Id, b.Id)))
        {
            return false;
        }
        Rigidbody? ra = a.AttachedRigidbody;
        Rigidbody? rb = b.AttachedRigidbody;
        return ra is null || rb is null || ra.IgnoreCount == 0 || rb.IgnoreCount == 0 || !_bodyPairs.ContainsKey(Key(ra.Id, rb.Id));
    }

    public bool LayersCollide(int a, int b) => (_matrix[a & 31] & (1u << (b & 31))) != 0;

    public void SetLayers(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(Collider a, Collider b) => _colliderPairs.Contains(Key(a.Id, b.Id));

    /// <summary>Marks or clears a collider pair; true when that changed anything.</summary>
    public bool SetIgnored(Collider a, Collider b, bool ignore)
    {
        long key = Key(a.Id, b.Id);
        if (ignore ? !_colliderPairs.Add(key) : !_colliderPairs.Remove(key))
        {
            return false;
        }
        int d = ignore ? 1 : -1;
        a.IgnoreCount += d;
        b.IgnoreCount += d;
        return true;
    }

    /// <summary>Counts joints asking two bodies not to collide; several joints may ask for one pair.</summary>
    public void IgnoreBodies(Rigidbody a, Rigidbody b, bool ignore)
    {
        long key = Key(a.Id, b.Id);
        _bodyPairs.TryGetValue(key, out int n);
        int m = Math.Max(0, n + (ignore ? 1 : -1));
        if (m == n)
        {
            return;
        }
        if (m == 0)
        {
            _bodyPairs.Remove(key);
            a.IgnoreCount--;
            b.IgnoreCount--;
            return;
        }
        _bodyPairs[key] = m;
        if (n == 0)
        {
            a.IgnoreCount++;
            b.IgnoreCount++;
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
