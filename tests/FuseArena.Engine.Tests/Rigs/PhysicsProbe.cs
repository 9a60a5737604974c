/*
 * Turns the trigger, collision and joint callbacks of one object into lists that a test reads
 * after stepping the scene. Events gets one string per callback in order of arrival, while
 * Collisions and Breaks keep the details, so their nth entry belongs to the nth "hit" or "break"
 * string.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

/// <summary>Writes down every physics call its object gets, in order.</summary>
internal sealed class PhysicsProbe : Component
{
    public List<string> Events { get; } = [];

    public List<(Collider Other, Rigidbody? Body, Vec3 Normal, Vec3 Point, Vec3 RelativeVelocity, Collider Self)> Collisions { get; } = [];

    public List<float> Breaks { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Owner.Name}");

    protected internal override void OnTriggerLeave(Collider other) => Events.Add($"leave {other.Owner.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"hit {collision.Collider.Owner.Name}");
        // Contact 0 stands for the whole hit, so a touch with several contacts still adds one
        // entry.
        ContactPoint c = collision.GetContact(0);
        Collisions.Add((collision.Collider, collision.Rigidbody, c.Normal, c.Point, collision.RelativeVelocity, collision.ThisCollider));
    }

    protected internal override void OnJointBreak(float force)
    {
        Events.Add("break");
        Breaks.Add(force);
    }
}
