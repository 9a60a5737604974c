namespace FuseArena.Engine;

/// <summary>A trigger and a collider found inside it, with the bodies they had when found.</summary>
internal readonly record struct TriggerPair(Collider Trigger, Rigidbody? TriggerBody, Collider Other, Rigidbody? OtherBody, long Key);
