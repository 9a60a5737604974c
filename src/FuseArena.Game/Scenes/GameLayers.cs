using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game's object layers. Every scene builder and template factory calls <see cref="Define"/>
/// first, so the names are known wherever game content is built, in the game, tests and benches.
/// </summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Ragdoll = 9;
    public const int Character = 10;
    public const int Bomb = 11;
    public const int Fighter = 12;
    public const int Pickup = 13;
    public const int Zone = 14;
    public const int FightRagdoll = 15;

    private static readonly Lazy<bool> Defined = new(DefineOnce);

    /// <summary>Names the game's layers; cheap and harmless to call again.</summary>
    public static void Define() => _ = Defined.Value;

    private static bool DefineOnce()
    {
        Layers.Define(Ground, nameof(Ground));
        Layers.Define(Ragdoll, nameof(Ragdoll));
        Layers.Define(Character, nameof(Character));
        Layers.Define(Bomb, nameof(Bomb));
        Layers.Define(Fighter, nameof(Fighter));
        Layers.Define(Pickup, nameof(Pickup));
        Layers.Define(Zone, nameof(Zone));
        Layers.Define(FightRagdoll, nameof(FightRagdoll));
        return true;
    }
}
