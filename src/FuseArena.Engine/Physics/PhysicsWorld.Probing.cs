namespace FuseArena.Engine;

// Looking ahead: a private copy of the still solids in which one body's flight can be tried out.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A probe world with this world's settings and a copy of its still solids as they stand now,
    /// and one body like <paramref name="like"/>; the caller disposes it.
    /// </summary>
    public FlightProbe CreateProbe(Rigidbody like)
    {
        ArgumentNullException.ThrowIfNull(like);
        return new FlightProbe(this, like, _colliders);
    }
}
