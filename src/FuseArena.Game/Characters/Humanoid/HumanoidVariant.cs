using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>One look of the humanoid: build, colours and what it wears on its head.</summary>
public sealed record HumanoidVariant(
    string Name,
    HumanoidBuild Build,
    Rgba Skin,
    Rgba Shirt,
    Rgba Pants,
    Rgba Shoes,
    HumanoidHeadwear Headwear,
    Rgba HeadwearColor);
