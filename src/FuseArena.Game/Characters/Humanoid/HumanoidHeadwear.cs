/*
 * Selects the case that HumanoidHeadwearBuilder.Build runs; None adds no shapes.
 */
namespace FuseArena.Game;

public enum HumanoidHeadwear
{
    None,
    Cap,
    Beanie,
    SpikyHair,
    Bun,
    TopHat,
    StrawHat,
}
