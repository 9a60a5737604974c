using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Destroys a particle effect's object once its particles, children included, have died out.</summary>
public sealed class ParticlesAutoDestroy : Component
{
    /// <summary>The particle system on the same object, found before the first frame; none if it has none.</summary>
    public ParticleSystem? ps;

    protected override void OnStart() => ps = GetComponent<ParticleSystem>();

    protected override void OnUpdate()
    {
        if (ps is not null && !ps.IsAlive(true))
        {
            Owner.Destroy();
        }
    }
}
