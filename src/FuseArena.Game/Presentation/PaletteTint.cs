using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps a material or an image that tells something by colour in the player's palette: it holds
/// the standard colour and shows the palette's own for it, again whenever the palette changes.
/// </summary>
public sealed class PaletteTint : Component
{
    public Material? material;

    public UiImage? image;

    /// <summary>The colour in the standard palette; <see cref="Palette.Recolour"/> finds its role.</summary>
    public Rgba standard;

    [RuntimeState]
    private PaletteKind? _shown;

    /// <summary>Tints a material through the palette, from a component on an object that lives as long as it is seen.</summary>
    public static PaletteTint On(SceneObject owner, Material material)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(material);
        PaletteTint t = owner.AddComponent<PaletteTint>();
        t.material = material;
        t.standard = material.Color;
        return t;
    }

    public static PaletteTint On(UiImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        PaletteTint t = image.Owner.AddComponent<PaletteTint>();
        t.image = image;
        t.standard = image.Color;
        return t;
    }

    protected override void OnUpdate()
    {
        PaletteKind kind = GameSession.Of(Host).Settings.Palette;
        if (_shown == kind)
        {
            return;
        }
        _shown = kind;
        Rgba c = Palette.Of(kind).Recolour(standard);
        if (material is not null)
        {
            material.Color = c;
        }
        if (image is not null)
        {
            image.Color = c;
        }
    }
}
