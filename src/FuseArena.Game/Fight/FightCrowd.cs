using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The hall's crowd: seated figures on the benches, each a few plain shapes (a torso, a head with
/// its hair or hat, two arms and the thighs on the seat) in one of the brawlers' looks, facing the
/// ring, some cheering with their arms up. They are looks only: no body, no collider, no animator,
/// no shadow, so a full hall costs a handful of small meshes a figure and nothing a frame.
/// </summary>
public static class FightCrowd
{
    /// <summary>Seat to shoulders, in metres, and the torso's thickness.</summary>
    private const float TorsoHeight = 0.62f;

    private const float TorsoWidth = 0.4f;

    private const float HeadSize = 0.3f;

    private const float ArmLength = 0.5f;

    private const float ArmWidth = 0.11f;

    /// <summary>How far the arms hang out from the torso's middle, in metres.</summary>
    private const float ShoulderSpread = 0.27f;

    /// <summary>Tilt of a cheering arm out from straight up, in degrees.</summary>
    private const float CheerSpread = 24f;

    /// <summary>Every how many figures one cheers with both arms up, and with one.</summary>
    private const int CheerEvery = 3;

    private const int WaveEvery = 5;

    /// <summary>Turn of a figure away from facing the ring square on, in degrees, at most.</summary>
    private const float TurnSpread = 14f;

    /// <summary>Thighs on the seat: width, thickness and length forward, in metres.</summary>
    private static readonly Vec3 Thighs = new(0.36f, 0.15f, 0.42f);

    /// <summary>The materials of one look, made once and shared by every figure in it.</summary>
    private sealed record Look(Material Skin, Material Shirt, Material Pants, Material? Hair);

    /// <summary>
    /// Seats a figure on each seat (at its surface, facing the ring along the seat's -z), the looks
    /// taken in turn; each figure's pose and turn come from its place in the list, so the hall is
    /// the same every time and draws on no random numbers.
    /// </summary>
    public static void Fill(Scene scene, Transform parent, IReadOnlyList<(Vec3 Seat, Quat Facing)> seats)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(seats);
        Look[] looks = [.. FightLooks.Brawlers.Select(v => new Look(
            new Material("Crowd skin " + v.Name, v.Skin),
            new Material("Crowd shirt " + v.Name, v.Shirt),
            new Material("Crowd pants " + v.Name, v.Pants),
            v.Headwear == HumanoidHeadwear.None ? null : new Material("Crowd hair " + v.Name, v.HeadwearColor)))];
        for (int n = 0; n < seats.Count; n++)
        {
            Seat(scene, parent, looks[n % looks.Length], n, seats[n].Seat, seats[n].Facing);
        }
    }

    private static void Seat(Scene scene, Transform parent, Look look, int n, Vec3 seat, Quat facing)
    {
        SceneObject figure = scene.CreateObject("Spectator", parent);
        float turn = ((n * 7) % 5 - 2) * (TurnSpread * 0.5f);
        figure.Transform.SetPositionAndRotation(seat, facing * QuatMath.Yaw(turn));

        Part(figure, MeshShape.Box, new Vec3(0f, Thighs.Y * 0.5f, -Thighs.Z * 0.5f + 0.08f), Thighs, look.Pants);
        Part(figure, MeshShape.Capsule, new Vec3(0f, TorsoHeight * 0.5f + 0.05f, 0f), new Vec3(TorsoWidth, TorsoHeight, TorsoWidth), look.Shirt);
        float headY = TorsoHeight + HeadSize * 0.5f + 0.04f;
        Part(figure, MeshShape.Sphere, new Vec3(0f, headY, 0f), new Vec3(HeadSize), look.Skin);
        if (look.Hair is { } hair)
        {
            Part(figure, MeshShape.Sphere, new Vec3(0f, headY + HeadSize * 0.18f, 0.02f), new Vec3(HeadSize * 1.06f, HeadSize * 0.62f, HeadSize * 1.06f), hair);
        }
        bool cheer = n % CheerEvery == 0;
        bool wave = !cheer && n % WaveEvery == 1;
        for (int side = -1; side <= 1; side += 2)
        {
            bool up = cheer || (wave && side > 0);
            float shoulder = TorsoHeight * 0.86f;
            Quat tilt = up ? QuatMath.AngleAxis(-side * CheerSpread, Vec3.UnitZ) : QuatMath.AngleAxis(12f, Vec3.UnitX);
            // The arm hangs from, or reaches up from, its shoulder.
            Vec3 along = tilt.Rotate(up ? VecMath.Up : VecMath.Down) * (ArmLength * 0.5f);
            Part(figure, MeshShape.Capsule, new Vec3(side * ShoulderSpread, shoulder, 0f) + along, new Vec3(ArmWidth, ArmLength, ArmWidth), look.Shirt, tilt);
        }
    }

    /// <summary>One shape of a figure: a renderer of the figure's own object, placed in its frame.</summary>
    private static void Part(SceneObject figure, MeshShape shape, Vec3 center, Vec3 size, Material material, Quat? rotation = null)
    {
        MeshRenderer r = figure.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Center = center;
        r.LocalRotation = rotation ?? Quat.Identity;
        r.Size = size;
        r.SharedMaterial = material;
        r.CastShadow = false;
    }
}
