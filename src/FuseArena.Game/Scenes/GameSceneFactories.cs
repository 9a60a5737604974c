namespace FuseArena.Game;

/// <summary>
/// What the game scene builder makes its characters and pickups with; a factory left unset gets
/// the game's own, so a caller replaces only what it needs to (a test its stand-ins).
/// </summary>
public sealed record GameSceneFactories
{
    public EnemyFactory? Enemies { get; init; }

    public PlayerFactory? Player { get; init; }

    public PickupFactory? Pickups { get; init; }
}
