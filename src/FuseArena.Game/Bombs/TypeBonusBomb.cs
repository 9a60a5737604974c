namespace FuseArena.Game;

/// <summary>The five bomb kinds; the values index a holder's templates and are stored in level data.</summary>
public enum TypeBonusBomb
{
    Simple = 0,
    Clay = 1,
    Mines = 2,
    Cold = 3,
    Bounces = 4,
}
