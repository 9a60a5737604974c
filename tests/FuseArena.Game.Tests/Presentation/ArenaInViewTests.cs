using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// On every shipped level, at every window size the layout is made for, the camera settled on the
/// player anywhere on the floor shows the floor round the player and where every throw from there
/// comes down, inside the picture and clear of the HUD's panels and the bomb button, at the
/// smallest, the default and the largest UI scale.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class ArenaInViewTests
{
    /// <summary>The window sizes of the layout test.</summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1280, 800), (1920, 1080), (3840, 2160), (1024, 768), (2560, 1080)];

    /// <summary>The UI scales tried: the smallest, the default and the largest, which gives the HUD the most room.</summary>
    private static readonly int[] UiScales = [GameSettings.MinUiScale, GameSettings.DefaultUiScale, GameSettings.MaxUiScale];

    /// <summary>Directions a throw is tried in, evenly round.</summary>
    private const int Directions = 16;

    /// <summary>How far inside a floor box's edge the player stands at its corners, in units.</summary>
    private const float Inset = 0.3f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Levels.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_floor_round_the_player_and_every_landing_of_a_throw_show_clear_of_the_HUD(int level)
    {
        LevelData data = LevelCatalog.Levels[level];
        using var rig = new ArenaRig([data]);
        rig.Step(3);
        rig.Tap(Key.Enter);
        rig.Step(20);
        Scene scene = rig.Headless.Scene;
        float top = ArenaBuilder.Footprint(data.Arena).Center.Y;
        List<Vec2> landings = Landings(rig, data, top);
        float nearest = landings.Min(l => l.Length());

        FollowCamera follow = scene.FindComponent<FollowCamera>()!;
        Camera camera = follow.GetComponent<Camera>()!;
        SceneObject probe = scene.CreateObject("Probe");
        follow.target = probe.Transform;
        List<Vec3> stands = Stands(data.Arena, top);
        foreach ((int w, int h, int ui) in Sizes.SelectMany(s => UiScales.Select(ui => (s.Width, s.Height, ui))))
        {
            rig.Input.SetScreenSize(w, h);
            GameSession.Of(rig.Headless.Host).Settings.SetUiScale(ui);
            // A frame for the scene to take the scale up and the HUD to place its hint for it.
            rig.Step();
            var screen = new Vec2(w, h);
            List<(string Name, PixelRect Rect)> hud = Hud(rig);
            foreach (Vec3 at in stands)
            {
                probe.Transform.Position = at + new Vec3(0f, 0.95f, 0f);
                follow.Settle();
                string where = $"level {level + 1} at {w}x{h} and UI scale {ui} %, the player at ({at.X:F1}, {at.Z:F1})";
                Seen(camera, screen, hud, at, $"{where}: the player");
                foreach (Vec3 corner in Corners(data.Arena, top).Where(c => Flat(c - at).Length() <= nearest))
                {
                    Seen(camera, screen, hud, corner, $"{where}: the floor's corner ({corner.X:F1}, {corner.Z:F1})");
                }
                for (int d = 0; d < Directions; d++)
                {
                    Quat turn = QuatMath.Yaw(360f * d / Directions);
                    foreach (Vec2 l in landings)
                    {
                        Vec3 spot = at + turn.Rotate(new Vec3(l.X, 0f, l.Y));
                        Seen(camera, screen, hud, spot, $"{where}: a throw landing at ({spot.X:F1}, {spot.Z:F1})");
                    }
                }
            }
        }
    }

    /// <summary>Where each kind of throw the player can make on this level comes down to the floor's height, from the player's feet, facing +z.</summary>
    private static List<Vec2> Landings(ArenaRig rig, LevelData data, float floorTop)
    {
        CharacherController player = rig.Player;
        // The hand's real place beside the standing player, as the throw leaves it.
        player.bombTaker!.TakeBomb(TypeBonusBomb.Simple);
        rig.Step(20);
        Vec3 feet = player.root!.Transform.Position;
        Vec3 hand = player.bombTaker.anchoredBomb.Position;
        PhysicsWorld world = rig.Headless.Scene.GetSystem<PhysicsWorld>();
        var arc = new ThrowArc(256);
        var found = new List<Vec2>();
        // Far from the arena, so the flight meets nothing and is followed down past the floor's height.
        var away = new Vec3(400f, 0f, 400f);
        foreach (TypeBonusBomb kind in Enum.GetValues<TypeBonusBomb>())
        {
            if (kind != TypeBonusBomb.Simple && !data.Bombs.Contains(kind.ToString()))
            {
                continue;
            }
            BombController bomb = BombTemplates.Build(kind);
            float radius = bomb.GetComponent<SphereCollider>()?.Radius ?? 0.25f;
            Vec3 start = away + new Vec3(hand.X - feet.X, hand.Y - floorTop, hand.Z - feet.Z);
            Vec3 v = BombController.LaunchImpulse(player.powerForward, player.ThrowUp(bomb), Vec3.UnitZ) / bomb.body.Mass;
            float down = ThrowArc.EffectiveDownForce(bomb.forceDown, rig.Headless.Host.Time.FixedDeltaTime, 1f / 60f);
            arc.Fly(world, start, v, bomb.body.Mass, bomb.body.Drag, down, radius, ~0, ~0, rig.Headless.Host.Time.FixedDeltaTime);
            Assert.False(arc.Landed, $"{kind}: the test flight met something");
            found.Add(Crossing(arc.Points, radius) - Flat(away));
        }
        return found;
    }

    /// <summary>Where a falling path first passes down through a height, as (x, z).</summary>
    private static Vec2 Crossing(ReadOnlySpan<Vec3> path, float height)
    {
        for (int i = 1; i < path.Length; i++)
        {
            if (path[i - 1].Y >= height && path[i].Y < height)
            {
                float t = (path[i - 1].Y - height) / (path[i - 1].Y - path[i].Y);
                return Flat(Vec3.Lerp(path[i - 1], path[i], t));
            }
        }
        throw new InvalidOperationException("the flight never came down to the floor's height");
    }

    /// <summary>The HUD's rectangles in window pixels, with the hint and the wave banner shown.</summary>
    private static List<(string, PixelRect)> Hud(ArenaRig rig)
    {
        Scene scene = rig.Headless.Scene;
        LevelHud status = scene.FindComponent<LevelHud>()!;
        status.hintBox!.SetActive(true);
        rig.Manager.textWave!.Owner.SetActive(true);
        scene.GetSystem<UiSystem>().Layout();
        UiElement panel = status.levelLine!.Owner.Transform.Parent!.Owner.GetComponent<UiImage>()!;
        UiElement button = scene.FindComponent<ShootButton>()!.Owner.GetComponent<UiImage>()!;
        UiElement caption = scene.FindComponent<BombButtonFace>()!.caption!;
        UiElement[] parts = [panel, status.hintBox.GetComponent<UiImage>()!, rig.Manager.textWave.Owner.GetComponent<Label>()!, button, caption];
        return [.. parts.Select(p => (p.Owner.Name, p.Canvas!.Mapping.ToScreen(p.Box)))];
    }

    private static void Seen(Camera camera, Vec2 screen, List<(string Name, PixelRect Rect)> hud, Vec3 point, string what)
    {
        Assert.True(UiProjection.WorldToScreen(camera, point, screen, out Vec2 px), $"{what} is behind the camera");
        Assert.True(px.X >= 0f && px.Y >= 0f && px.X <= screen.X && px.Y <= screen.Y, $"{what} is out of the picture at {px}");
        foreach ((string name, PixelRect r) in hud)
        {
            bool under = px.X >= r.X && px.X <= r.X + r.Width && px.Y >= r.Y && px.Y <= r.Y + r.Height;
            Assert.False(under, $"{what} is under the HUD's '{name}' at {px}");
        }
    }

    /// <summary>Where the player may stand: each floor box's top corners and the middles of its sides, a little inside.</summary>
    private static List<Vec3> Stands(ArenaData arena, float top)
    {
        var at = new List<Vec3>();
        foreach (BoxData f in arena.Floors)
        {
            float hx = f.Size.X * 0.5f - Inset;
            float hz = f.Size.Z * 0.5f - Inset;
            for (int i = -1; i <= 1; i++)
            {
                for (int j = -1; j <= 1; j++)
                {
                    if (i != 0 || j != 0)
                    {
                        at.Add(new Vec3(f.Center.X + i * hx, top, f.Center.Z + j * hz));
                    }
                }
            }
        }
        return at;
    }

    private static IEnumerable<Vec3> Corners(ArenaData arena, float top)
    {
        foreach (BoxData f in arena.Floors)
        {
            for (int k = 0; k < 4; k++)
            {
                float sx = k % 2 == 0 ? -0.5f : 0.5f;
                float sz = k < 2 ? -0.5f : 0.5f;
                yield return new Vec3(f.Center.X + sx * f.Size.X, f.Center.Y + f.Size.Y * 0.5f, f.Center.Z + sz * f.Size.Z);
            }
        }
    }

    private static Vec2 Flat(Vec3 v) => new(v.X, v.Z);
}
