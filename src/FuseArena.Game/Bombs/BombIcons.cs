using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Each bomb kind drawn flat for the HUD in the shapes and colours of its body in the arena: the
/// round black bomb with its fuse, the orange clay blob, the spiked mine, the ice crystal and the
/// striped ball. Sizes are in canvas units, for an icon about <see cref="Size"/> across.
/// </summary>
public static class BombIcons
{
    /// <summary>The box an icon is drawn in, in canvas units.</summary>
    public const float Size = 84f;

    /// <summary>The fuse's glowing tip, as the arena's spark.</summary>
    private static readonly Rgba Spark = new(1f, 0.82f, 0.3f);

    private static readonly Rgba Tan = new(0.95f, 0.85f, 0.55f);

    /// <summary>An icon of the kind, centred at <paramref name="at"/> of its parent, as one object to show and hide.</summary>
    public static SceneObject Build(SceneObject parent, TypeBonusBomb kind, Vec2 at)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject icon = UiBuilder.CreateRect(parent, "Icon " + kind, UiAnchor.Center, at, new Vec2(Size)).Owner;
        switch (kind)
        {
            case TypeBonusBomb.Clay:
                Clay(icon);
                break;
            case TypeBonusBomb.Mines:
                Mine(icon);
                break;
            case TypeBonusBomb.Cold:
                Crystal(icon);
                break;
            case TypeBonusBomb.Bounces:
                Ball(icon);
                break;
            default:
                Round(icon);
                break;
        }
        return icon;
    }

    private static void Round(SceneObject icon)
    {
        Part(icon, "Fuse", new Vec2(17, 34), new Vec2(8, 22), Tan);
        Part(icon, "Spark", new Vec2(17, 44), new Vec2(13), Spark, ImageShape.Circle);
        Part(icon, "Body", new Vec2(0, -4), new Vec2(66), BombLooks.RoundBody, ImageShape.Circle);
        Part(icon, "Cap", new Vec2(15, 24), new Vec2(20, 10), BombLooks.RoundCap, ImageShape.RoundedRectangle).CornerRadius = 3f;
        Part(icon, "Shine", new Vec2(-14, 9), new Vec2(14), BombLooks.RoundShine.WithAlpha(0.6f), ImageShape.Circle);
    }

    private static void Clay(SceneObject icon)
    {
        // A blob wider than it is high, with lumps on top and a drip under it.
        Part(icon, "Body", new Vec2(0, -4), new Vec2(84, 50), BombLooks.ClayBody, ImageShape.RoundedRectangle).CornerRadius = 25f;
        Part(icon, "Lump", new Vec2(16, 14), new Vec2(34), BombLooks.ClayLump, ImageShape.Circle);
        Part(icon, "Lump", new Vec2(-18, 10), new Vec2(28), BombLooks.ClayLump, ImageShape.Circle);
        Part(icon, "Drip", new Vec2(4, -28), new Vec2(18), BombLooks.ClayBody, ImageShape.Circle);
    }

    private static void Mine(SceneObject icon)
    {
        // Spikes round the rim first, so the disc covers their roots.
        Part(icon, "Spike", new Vec2(0, 34), new Vec2(10, 18), BombLooks.MineSteel);
        Part(icon, "Spike", new Vec2(0, -34), new Vec2(10, 18), BombLooks.MineSteel);
        Part(icon, "Spike", new Vec2(34, 0), new Vec2(18, 10), BombLooks.MineSteel);
        Part(icon, "Spike", new Vec2(-34, 0), new Vec2(18, 10), BombLooks.MineSteel);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? 24f : -24f;
            float y = i < 2 ? 24f : -24f;
            Part(icon, "Stud", new Vec2(x, y), new Vec2(13), BombLooks.MineSteel, ImageShape.Circle);
        }
        Part(icon, "Body", Vec2.Zero, new Vec2(60), BombLooks.MineBody, ImageShape.Circle);
        Part(icon, "Dome", Vec2.Zero, new Vec2(32), BombLooks.MineSteel, ImageShape.Circle);
        Part(icon, "Trigger", Vec2.Zero, new Vec2(14), BombLooks.MineTrigger, ImageShape.Circle);
    }

    private static void Crystal(SceneObject icon)
    {
        // A tall faceted core with a shard to each side.
        Part(icon, "Shard", new Vec2(-22, -10), new Vec2(22, 40), BombLooks.Frost, ImageShape.Diamond);
        Part(icon, "Shard", new Vec2(22, -10), new Vec2(22, 40), BombLooks.Frost, ImageShape.Diamond);
        Part(icon, "Core", new Vec2(0, 0), new Vec2(46, 80), BombLooks.Ice, ImageShape.Diamond);
        Part(icon, "Facet", new Vec2(-5, 8), new Vec2(18, 40), BombLooks.Frost.WithAlpha(0.75f), ImageShape.Diamond);
    }

    private static void Ball(SceneObject icon)
    {
        Part(icon, "Body", Vec2.Zero, new Vec2(64), BombLooks.BallBody, ImageShape.Circle);
        Part(icon, "Stripe", Vec2.Zero, new Vec2(60, 11), BombLooks.BallStripe);
        Part(icon, "Stripe", Vec2.Zero, new Vec2(11, 60), BombLooks.BallStripe);
        Part(icon, "Shine", new Vec2(-14, 14), new Vec2(12), new Rgba(1f, 1f, 1f, 0.5f), ImageShape.Circle);
    }

    private static UiImage Part(SceneObject icon, string name, Vec2 at, Vec2 size, Rgba color, ImageShape shape = ImageShape.Rectangle) =>
        UiBuilder.AddImage(icon, name, UiAnchor.Center, at, size, color, shape);
}
