namespace FuseArena.Game;

/// <summary>What a surprise box gives; the values are stored as they stand.</summary>
public enum TypeSurprise
{
    Shield = 0,
    SpeedUp = 1,
    ExtraLife = 2,
}
