namespace FuseArena.Game;

/// <summary>How many enemy looks a level may choose from by "variant".</summary>
public static class EnemyVariants
{
    public const int Count = 6;
}
