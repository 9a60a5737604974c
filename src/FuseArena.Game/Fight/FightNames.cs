using FuseArena.Engine;

namespace FightDemo;

/// <summary>The fight scene's vocabulary shared by its classes and its scene data.</summary>
public static class FightNames
{
    /// <summary>Layer of a standing fighter: its object and its bones.</summary>
    public const int FighterLayer = 12;

    /// <summary>Layer of a fallen enemy's body, which knocks down the enemies it flies into.</summary>
    public const int FallenLayer = 15;

    public const string EnemyTag = "Enemy";

    /// <summary>The object every fighter's bones hang under; a hit box only strikes bones under another fighter's one.</summary>
    public const string RagdollName = "Ragdoll";

    public const string DeadState = "dead";
    public const string DefaultState = "default";

    /// <summary>The time-scale factor the fight camera's slow motion owns.</summary>
    public const string SlowMotionFactor = "slow-motion";

    /// <summary>Puts an object and everything under it on a layer.</summary>
    public static void SetLayerDeep(SceneObject o, int layer)
    {
        ArgumentNullException.ThrowIfNull(o);
        o.Layer = layer;
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayerDeep(children[i].Owner, layer);
        }
    }

    /// <summary>The nearest object at or above a transform named "Ragdoll", or null.</summary>
    public static Transform? RagdollOf(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.Owner.Name == RagdollName)
            {
                return t;
            }
        }
        return null;
    }
}
