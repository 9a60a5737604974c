using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A character as a blast sees it. A bomb looks for it on the object of each collider its blast
/// reaches (or, for a collider that is a child shape of a body, on that body's object), so put
/// it on the object that carries the character's own collider or body, not on ragdoll bones.
/// </summary>
public interface IBlastTarget
{
    /// <summary>Knocks the character down and throws it away from <paramref name="point"/>; <paramref name="dist"/> is the blast radius.</summary>
    void TakeExplosion(Transform point, float dist, float force);

    /// <summary>Freezes the character in place, without a push (cold bombs).</summary>
    void TakeFreeze();
}
