/*
 * Defines the ready-made looks as shared, immutable records. Each pairs a build with colours for
 * skin, shirt, pants and shoes, in that order, then a headwear kind and its colour, which is the
 * hair colour for SpikyHair and Bun. The name also prefixes the look's materials in
 * HumanoidMaterials.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The humanoid looks the game ships, in preview order.</summary>
public static class HumanoidVariants
{
    public static HumanoidVariant Pip { get; } = new("Pip", HumanoidBuild.Regular,
        new Rgba(1f, 0.82f, 0.66f), new Rgba(0.9f, 0.25f, 0.22f), new Rgba(0.22f, 0.34f, 0.62f), new Rgba(0.95f, 0.95f, 0.92f),
        HumanoidHeadwear.Cap, new Rgba(1f, 0.8f, 0.15f));

    public static HumanoidVariant Bruno { get; } = new("Bruno", HumanoidBuild.Stocky,
        new Rgba(0.87f, 0.64f, 0.47f), new Rgba(0.3f, 0.66f, 0.32f), new Rgba(0.45f, 0.3f, 0.2f), new Rgba(0.25f, 0.2f, 0.18f),
        HumanoidHeadwear.Beanie, new Rgba(0.98f, 0.55f, 0.15f));

    public static HumanoidVariant Stretch { get; } = new("Stretch", HumanoidBuild.Tall,
        new Rgba(0.62f, 0.42f, 0.3f), new Rgba(0.55f, 0.35f, 0.8f), new Rgba(0.4f, 0.42f, 0.46f), new Rgba(0.9f, 0.3f, 0.3f),
        HumanoidHeadwear.SpikyHair, new Rgba(0.12f, 0.1f, 0.1f));

    public static HumanoidVariant Dot { get; } = new("Dot", HumanoidBuild.Slim,
        new Rgba(0.98f, 0.86f, 0.76f), new Rgba(0.2f, 0.7f, 0.72f), new Rgba(0.95f, 0.9f, 0.8f), new Rgba(0.35f, 0.45f, 0.85f),
        HumanoidHeadwear.Bun, new Rgba(0.5f, 0.28f, 0.15f));

    public static HumanoidVariant Fuse { get; } = new("Fuse", HumanoidBuild.Regular,
        new Rgba(0.95f, 0.76f, 0.6f), new Rgba(0.16f, 0.22f, 0.42f), new Rgba(0.12f, 0.12f, 0.14f), new Rgba(0.55f, 0.33f, 0.18f),
        HumanoidHeadwear.TopHat, new Rgba(0.1f, 0.1f, 0.12f));

    /// <summary>
    /// Must stay below the variants: static initializers run in textual order, so a variant
    /// declared after this list would be stored in it as null. A new look has to be added here by
    /// hand.
    /// </summary>
    public static IReadOnlyList<HumanoidVariant> All { get; } = [Pip, Bruno, Stretch, Dot, Fuse];
}
