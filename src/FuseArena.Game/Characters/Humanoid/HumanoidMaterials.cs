/*
 * Holds the colours a humanoid is drawn with. Each instance makes five materials from one variant,
 * named with the variant's name as prefix. The static materials are common to all looks, so
 * changing one is not limited to a single variant.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>The materials of one humanoid look, shared by every copy of its template.</summary>
public sealed class HumanoidMaterials
{
    public HumanoidMaterials(HumanoidVariant variant)
    {
        ArgumentNullException.ThrowIfNull(variant);
        Skin = new Material(variant.Name + ".Skin", variant.Skin);
        Shirt = new Material(variant.Name + ".Shirt", variant.Shirt);
        Pants = new Material(variant.Name + ".Pants", variant.Pants);
        Shoes = new Material(variant.Name + ".Shoes", variant.Shoes);
        Headwear = new Material(variant.Name + ".Headwear", variant.HeadwearColor);
    }

    public Material Skin { get; }

    public Material Shirt { get; }

    public Material Pants { get; }

    public Material Shoes { get; }

    public Material Headwear { get; }

    /// <summary>Eyes and brows.</summary>
    public static Material Ink { get; } = new("Face.Ink", new Rgba(0.09f, 0.07f, 0.08f));

    /// <summary>
    /// Unlit, so scene lighting does not shade it; the beanie's pompom uses it too.
    /// </summary>
    public static Material Shine { get; } = new("Face.Shine", new Rgba(1f, 1f, 1f)) { Unlit = true };

    public static Material Blush { get; } = new("Face.Blush", new Rgba(1f, 0.55f, 0.55f));

    public static Material Mouth { get; } = new("Face.Mouth", new Rgba(0.55f, 0.12f, 0.14f));

    /// <summary>
    /// Colours the bands of the bun and both brimmed hats, whatever the variant's headwear colour.
    /// </summary>
    public static Material Accent { get; } = new("Headwear.Accent", new Rgba(0.85f, 0.2f, 0.2f));
}
