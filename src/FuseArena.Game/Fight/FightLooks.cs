using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The fight's cast: the player's fighter and the brawlers of the ring, each in a look of its own.</summary>
public static class FightLooks
{
    public static HumanoidVariant Fighter => HumanoidVariants.Fuse;

    /// <summary>The ring's brawlers in the order they stand; each look is different from every other and from the fighter's.</summary>
    public static IReadOnlyList<HumanoidVariant> Brawlers { get; } =
    [
        HumanoidVariants.Pip,
        HumanoidVariants.Bruno,
        HumanoidVariants.Stretch,
        HumanoidVariants.Dot,
        new("Tank", HumanoidBuild.Stocky, Rgba.FromHex("#C68E6A"), Rgba.FromHex("#D8432E"), Rgba.FromHex("#2B2B33"), Rgba.FromHex("#EFEFEF"),
            HumanoidHeadwear.None, Rgba.Black),
        new("Koji", HumanoidBuild.Regular, Rgba.FromHex("#F3D2B3"), Rgba.FromHex("#F5F2EA"), Rgba.FromHex("#F5F2EA"), Rgba.FromHex("#3A2A22"),
            HumanoidHeadwear.SpikyHair, Rgba.FromHex("#1C1A24")),
        new("Mara", HumanoidBuild.Slim, Rgba.FromHex("#8D5B3E"), Rgba.FromHex("#F2B632"), Rgba.FromHex("#3C4E8C"), Rgba.FromHex("#F2B632"),
            HumanoidHeadwear.Bun, Rgba.FromHex("#2A1B14")),
        new("Brick", HumanoidBuild.Tall, Rgba.FromHex("#E9B894"), Rgba.FromHex("#4A7A3A"), Rgba.FromHex("#6B4B2E"), Rgba.FromHex("#222222"),
            HumanoidHeadwear.Beanie, Rgba.FromHex("#B23A48")),
        new("Jinx", HumanoidBuild.Slim, Rgba.FromHex("#FFE0C8"), Rgba.FromHex("#8E3FB8"), Rgba.FromHex("#1E1E28"), Rgba.FromHex("#E04F9A"),
            HumanoidHeadwear.Cap, Rgba.FromHex("#E04F9A")),
        new("Otto", HumanoidBuild.Stocky, Rgba.FromHex("#B07650"), Rgba.FromHex("#2F8FA8"), Rgba.FromHex("#E8E0CC"), Rgba.FromHex("#7A4A2A"),
            HumanoidHeadwear.TopHat, Rgba.FromHex("#7A2E2E")),
    ];
}
