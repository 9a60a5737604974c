/*
 * Checks the colour palettes by arithmetic on their colours and by what a running scene shows. For
 * the arithmetic, LabSeen takes a colour through one of the Dichromacy matrices into CIELAB, and
 * Separations yields, for each pair or group, the distance it has and the distance it needs. The
 * scene tests set a palette through the session's settings, step the host so the change reaches
 * the objects, and compare colours through AssertRgb.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// The aim test writes the static GameManager.gameState. xUnit does not run tests of one collection
/// in parallel with each other, so the others in this collection cannot change it midway.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class PaletteTests
{
    public static TheoryData<PaletteKind> Kinds() => new(Enum.GetValues<PaletteKind>());

    /// <summary>
    /// Alpha is not compared, so a translucent ring can still match its palette entry; where alpha
    /// matters it is asserted separately.
    /// </summary>
    private static bool SameRgb(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) < 1e-4f && MathF.Abs(a.G - b.G) < 1e-4f && MathF.Abs(a.B - b.B) < 1e-4f;

    private static void AssertRgb(Rgba expected, Rgba actual, string what) => Assert.True(SameRgb(expected, actual), $"{what}: {actual}, not {expected}");

    /// <summary>
    /// How colours look to someone without one kind of cone (Machado, Oliveira and Fernandes, 2009,
    /// full severity), on linear RGB; their difference is told in CIELAB (ΔE 1976).
    /// </summary>
    private static readonly Dictionary<string, float[]> Dichromacy = new()
    {
        ["protan"] = [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        ["deutan"] = [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        ["tritan"] = [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.146602f, 0.004733f, 0.691367f, 0.303900f],
    };

    /// <summary>
    /// Undoes the sRGB curve, because the matrices and the XYZ weights apply to linear light. A
    /// channel of 0.5 gives (0.555 / 1.055)^2.4, about 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static Vec3 LabSeen(Rgba c, float[] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The matrix is read row by row, three weights to an output channel. Each row sums to
        // about 1, so greys stay grey, but some weights are negative: pure blue through the protan
        // matrix gives a red of about -0.205, which the clamp raises to 0.
        float sr = Math.Clamp(m[0] * r + m[1] * g + m[2] * b, 0f, 1f);
        float sg = Math.Clamp(m[3] * r + m[4] * g + m[5] * b, 0f, 1f);
        float sb = Math.Clamp(m[6] * r + m[7] * g + m[8] * b, 0f, 1f);
        // Dividing by what white yields (0.9505, 1 and 1.089) puts white at L 100 with a and b at
        // 0.
        float x = (0.4124f * sr + 0.3576f * sg + 0.1805f * sb) / 0.9505f;
        float y = 0.2126f * sr + 0.7152f * sg + 0.0722f * sb;
        float z = (0.0193f * sr + 0.1192f * sg + 0.9505f * sb) / 1.089f;
        // The straight piece replaces the cube root near black, where the root grows ever steeper.
        // Both give about 0.207 at the threshold, so the curve has no jump there.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vec3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Difference(Rgba a, Rgba b, float[] m) => Vec3.Distance(LabSeen(a, m), LabSeen(b, m));

    /// <summary>Pairs that must read as different things at a glance, and groups each of whose members must read apart from the rest.</summary>
    private static IEnumerable<(string What, float Least, float Need)> Separations(Palette p, float[] m)
    {
        Rgba path = new(1f, 0.97f, 0.85f);
        yield return ("fuse plenty against hurry", Difference(p[Palette.Role.FusePlenty], p[Palette.Role.FuseHurry], m), PairApart);
        yield return ("cooldown against fuse plenty", Difference(p[Palette.Role.CoolDown], p[Palette.Role.FusePlenty], m), PairApart);
        yield return ("cooldown against fuse hurry", Difference(p[Palette.Role.CoolDown], p[Palette.Role.FuseHurry], m), PairApart);
        yield return ("warning tint against the plain path", Difference(p[Palette.Role.Warning], path, m), PairApart);
        yield return ("warning against glance", Difference(p[Palette.Role.Warning], p[Palette.Role.Glance], m), PairApart);
        yield return ("target rings against glance", Difference(p[Palette.Role.Target], p[Palette.Role.Glance], m), PairApart);
        // first + i steps through consecutive enum values, so a group's roles must stay adjacent
        // and match the count given here. The pickup count of 7 is used again in the loop further
        // down.
        foreach ((string group, Palette.Role first, int count) in new[] { ("danger rings", Palette.Role.RingSimple, 5), ("pickup rings", Palette.Role.PickupSimple, 7), ("seats", Palette.Role.Seat1, 6) })
        {
            float least = float.MaxValue;
            for (int i = 0; i < count; i++)
            {
                for (int j = i + 1; j < count; j++)
                {
                    // Only the closest pair speaks for the group: five danger rings make 10 pairs,
                    // and the smallest of those 10 distances is reported.
                    least = MathF.Min(least, Difference(p[first + i], p[first + j], m));
                }
            }
            yield return (group, least, GroupApart);
        }
        for (int i = 0; i < 7; i++)
        {
            // A pickup's ring must show round the pale centre it is drawn about.
            yield return ($"pickup ring {i + 1} against its centre", Difference(p[Palette.Role.PickupSimple + i], PickupTemplates.PaleCentre, m), GroupApart);
        }
    }

    /// <summary>ΔE a pair must keep to read as different at a glance, and each member of a group from the others.</summary>
    private const float PairApart = 40f;

    private const float GroupApart = 25f;

    /// <summary>
    /// The palette must pass each row for its own eyes, and the standard palette must fail at least
    /// one row for the same eyes. Without that second half, thresholds too low to tell anything
    /// would go unnoticed.
    /// </summary>
    [Theory]
    [InlineData(PaletteKind.RedWeak, "protan")]
    [InlineData(PaletteKind.GreenWeak, "deutan")]
    [InlineData(PaletteKind.BlueWeak, "tritan")]
    public void Each_palette_keeps_apart_what_it_tells_by_colour_for_the_eyes_it_is_made_for_where_the_standard_one_does_not(PaletteKind kind, string eyes)
    {
        float[] m = Dichromacy[eyes];
        foreach ((string what, float least, float need) in Separations(Palette.Of(kind), m))
        {
            Assert.True(least >= need, $"{kind} for {eyes}: {what} only ΔE {least:0.0} apart");
        }
        Assert.Contains(Separations(Palette.Standard, m), s => s.Least < s.Need);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_authored_colour_and_every_party_seat_shows_in_the_palette_of_its_role(PaletteKind kind)
    {
        Palette p = Palette.Of(kind);
        Palette standard = Palette.Standard;
        for (var role = Palette.Role.FusePlenty; role <= Palette.Role.Seat6; role++)
        {
            // Two roles share one standard colour (the cold bomb's rings): they share one colour in every palette too.
            Assert.True(SameRgb(p[role], p.Recolour(standard[role])) || role == Palette.Role.PickupCold, $"{kind}: {role}");
            // SameRgb ignores alpha, so it is checked here: 0.4 goes in and exactly 0.4 must come
            // out.
            Assert.Equal(0.4f, p.Recolour(standard[role].WithAlpha(0.4f)).A);
        }
        // The loop lets PickupCold through, since Recolour is given only a colour and cannot tell
        // which of two roles it came from. The cold bomb's two rings are therefore compared with
        // each other.
        Assert.Equal(p.Ring(TypeBonusBomb.Cold), p.Pickup(TypeBonusBomb.Cold));
        // The party keeps its own list of seat colours: each must be the palette's standard one for that seat.
        for (int seat = 0; seat < PartySetup.Colours.Count; seat++)
        {
            AssertRgb(p.Seat(seat), p.Recolour(PartySetup.Colours[seat].Colour), $"{kind}: seat {seat + 1}");
        }
        // A colour that belongs to no role must pass through unchanged.
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.4f), p.Recolour(new Rgba(0.2f, 0.3f, 0.4f)));
    }

    /// <summary>
    /// The objects are built and stepped once before the palette changes, so the assertions show
    /// that existing ones are repainted, not merely that new ones start out right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_danger_rings_pickup_rings_and_fuse_readout_take_the_palette_and_follow_a_change_at_once(PaletteKind kind)
    {
        var pickups = new PickupTemplates();
        var rig = BombRig.Create();
        GameSettings settings = GameSession.Of(rig.Host.Host).Settings;
        var flying = new List<BombController>();
        var lying = new List<SceneObject>();
        foreach (TypeBonusBomb bomb in Enum.GetValues<TypeBonusBomb>())
        {
            // The enum's number times 3 gives each type its own column, the bomb at height 2 and
            // its pickup at z = 6. Both lists fill in enum order, which the Zip below relies on.
            BombController b = rig.Bomb(bomb, new Vec3((int)bomb * 3f, 2f, 0f));
            b.Drop(0f, 0f, Vec3.UnitZ);
            flying.Add(b);
            lying.Add(rig.Scene.Instantiate(pickups.Template(bomb.ToString()), new Vec3((int)bomb * 3f, 0f, 6f), Quat.Identity));
        }
        SceneObject canvas = UiBuilder.CreateCanvas(rig.Scene).Owner;
        UiImage ring = UiBuilder.AddImage(canvas, "Ring", UiAnchor.Center, Vec2.Zero, new Vec2(40f), Rgba.White);
        Label seconds = UiBuilder.AddLabel(canvas, "Seconds", "", UiAnchor.Center, Vec2.Zero, new Vec2(40f));
        rig.Host.Step();

        // Switched during play: what is on the floor and in the air turns at once.
        settings.SetPalette(kind);
        rig.Host.Step();
        Palette p = Palette.Of(kind);
        foreach (BombController b in flying)
        {
            AssertRgb(p.Ring(b.typeBomb), b.area!.Material.Color, $"{b.typeBomb}'s danger ring");
            Assert.Equal(0.65f, b.area.Material.Color.A, 3);
        }
        foreach ((SceneObject pickup, TypeBonusBomb bomb) in lying.Zip(Enum.GetValues<TypeBonusBomb>()))
        {
            var renderers = new List<MeshRenderer>();
            pickup.GetComponentsInChildren(renderers);
            MeshRenderer outer = renderers.First(r => r.SharedMaterial?.Name == "Pickup ring");
            AssertRgb(p.Pickup(bomb), outer.SharedMaterial!.Color, $"{bomb}'s pickup ring");
        }
        // 3 of 3 seconds is a full fuse; 0.05 of 3 leaves under 2 percent.
        FuseGauge.Show(ring, seconds, 3f, 3f);
        AssertRgb(p[Palette.Role.FusePlenty], ring.Color, "a fresh fuse");
        FuseGauge.Show(ring, seconds, 0.05f, 3f);
        AssertRgb(p[Palette.Role.FuseHurry], ring.Color, "a fuse at its end");
    }

    [Theory]
    // the palette, how far ahead the enemy stands (m; 0 for none, thrown off a small floor's edge)
    [InlineData(PaletteKind.Standard, 5.5f)]
    [InlineData(PaletteKind.RedWeak, 5.5f)]
    [InlineData(PaletteKind.GreenWeak, 1.5f)]
    [InlineData(PaletteKind.BlueWeak, 0f)]
    [InlineData(PaletteKind.RedWeak, 0f)]
    public void The_aim_draws_its_blast_ring_target_rings_glance_and_warning_tint_in_the_palette(PaletteKind kind, float ahead)
    {
        // An ahead of 0 pairs the small floor with a start at z = 1, close enough to the edge for
        // the throw to leave it.
        using var rig = new CharacterRig(withLevel: false, floorHalf: ahead == 0f ? 2f : 15f);
        GameSession.Of(rig.Host.Host).Settings.SetPalette(kind);
        GameManager.gameState = GameState.Play;
        CharacherController player = rig.SpawnPlayer(new Vec3(0f, 0f, ahead == 0f ? 1f : -4f));
        player.blockRotation = true;
        if (ahead > 0f)
        {
            // The enemy stands 0.4 to the side of the player's line. An ahead of 1.5 puts it at z
            // = -2.5, where the throw glances off it; 5.5 puts it at z = 1.5, where the blast ring
            // is drawn and it is marked.
            rig.SpawnEnemy(new Vec3(0.4f, 0f, -4f + ahead));
        }
        ThrowPreview preview = ThrowPreview.Create(rig.Scene, player);
        rig.Step(30);
        player.bombTaker!.TakeBomb(TypeBonusBomb.Simple);
        Assert.True(rig.Host.StepUntil(() => preview.End != ThrowEnd.None, 30), "no forecast shown");
        rig.Step(40);

        Palette p = Palette.Of(kind);
        LineRenderer path = preview.dashes[0];
        if (ahead == 0f)
        {
            Assert.True(preview.Lost, $"the throw was shown as {preview.End}, not lost");
            AssertRgb(p[Palette.Role.Warning], path.Color, "the lost path");
        }
        else if (ahead < 2f)
        {
            Assert.Equal(ThrowEnd.Glance, preview.End);
            AssertRgb(p[Palette.Role.Glance], preview.glance!.Material.Color, "the glance mark");
            AssertRgb(p[Palette.Role.Glance], path.Color, "the glancing path");
        }
        else
        {
            Assert.Equal(ThrowEnd.Blast, preview.End);
            AssertRgb(p.Ring(TypeBonusBomb.Simple), preview.ring!.Material.Color, "the blast ring");
            Assert.True(preview.MarkedCount > 0);
            AssertRgb(p[Palette.Role.Target], preview.marks[0].Material.Color, "the target ring");
        }
    }
}
