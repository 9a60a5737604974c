using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Makes the scene's camera impulse source reachable from anywhere, so a bomb can shake the camera.</summary>
public sealed class cameraShake : Component
{
    /// <summary>The impulse source on the object of the last cameraShake to start; outlives a scene reload.</summary>
    public static ImpulseSource? impulse { get; private set; }

    protected override void OnStart() => impulse = GetComponent<ImpulseSource>();
}
