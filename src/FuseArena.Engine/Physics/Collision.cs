namespace FuseArena.Engine;

/// <summary>
/// What a collider touched, given to collision-enter calls. One instance is reused for every call,
/// so keep the values you need, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _points = new ContactPoint[4];

    internal Collision()
    {
        Collider = null!;
        ThisCollider = null!;
    }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The collider of the object that receives the call.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Rigidbody?.Owner ?? Collider.Owner;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The other body's velocity relative to this one's at first touch.</summary>
    public Vec3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    /// <summary>Contact points; each normal points away from the other collider, toward this one.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _points.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider self, Collider other, Vec3 relativeVelocity, ReadOnlySpan<ContactPoint> points, bool flipNormals)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Min(points.Length, _points.Length);
        for (int i = 0; i < ContactCount; i++)
        {
            ContactPoint p = points[i];
            _points[i] = flipNormals ? p with { Normal = -p.Normal } : p;
        }
    }
}
