using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Removes a particle effect's object, or only deactivates it, once its particles and those of
/// its child systems have died out. Every enabling watches anew, so a pooled effect that is
/// switched on again goes away again.
/// </summary>
public sealed class EffectAutoDestruct : Component
{
    /// <summary>When the effect is over, deactivate its object instead of destroying it.</summary>
    public bool OnlyDeactivate;

    protected override void OnEnable() => _ = WatchEffect();

    private async FrameTask WatchEffect()
    {
        ParticleSystem? ps = GetComponent<ParticleSystem>();
        if (ps is null)
        {
            // Nothing to watch: the effect stays, as it would if the watch had failed.
            return;
        }
        await WaitUntil(() => !ps.IsAlive(true), Resume.BeforeUpdate);
        if (OnlyDeactivate)
        {
            Owner.SetActive(false);
        }
        else
        {
            Owner.Destroy();
        }
    }
}
