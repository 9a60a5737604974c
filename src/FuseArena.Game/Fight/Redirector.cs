using FuseArena.Engine;

namespace FightDemo;

/// <summary>Sits on every fighter's "Ragdoll" object so that a struck body part finds its fighter.</summary>
public sealed class Redirector : Component
{
    public FighterController? fighterController;

    public EnemyController? enemyController;

    public HitController? hitController;

    public RagdollMixer? ragdollMixer;
}
