using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Three star images side by side, lit gold for each star earned and dim for the others.</summary>
public static class StarRow
{
    public static readonly Rgba Lit = Rgba.FromHex("#FFC23D");
    public static readonly Rgba Dim = new(1f, 1f, 1f, 0.18f);

    private static readonly LevelStars[] Order = [LevelStars.Won, LevelStars.Par, LevelStars.Untouched];

    /// <summary>The row of three, centred on <paramref name="at"/> from the anchor, each <paramref name="size"/> across.</summary>
    public static UiImage[] Build(SceneObject parent, string name, Vec2 anchor, Vec2 at, float size, float gap)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var stars = new UiImage[3];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = UiBuilder.AddImage(parent, name + i, anchor, at + new Vec2((i - 1) * (size + gap), 0f), new Vec2(size), Dim, ImageShape.Star);
        }
        return stars;
    }

    /// <summary>Lights the stars earned, in the order won, par, untouched.</summary>
    public static void Show(UiImage[] row, LevelStars stars)
    {
        ArgumentNullException.ThrowIfNull(row);
        for (int i = 0; i < row.Length && i < Order.Length; i++)
        {
            row[i].Color = (stars & Order[i]) != 0 ? Lit : Dim;
        }
    }
}
