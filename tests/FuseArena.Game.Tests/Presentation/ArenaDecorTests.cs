using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class ArenaDecorTests
{
    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelCatalog.Levels.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    /// <summary>
    /// Scenery is looks only: in the finished game scene no part of it is solid or casts a blob
    /// shadow onto the floor, and whatever stands higher than the floor keeps well clear of it,
    /// so it can neither catch a body nor hide the play.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_scenery_of_every_level_is_never_solid_and_never_stands_over_the_play_area(int level)
    {
        using var rig = new FlowRig(LevelCatalog.Levels, storedLevel: level);
        ArenaData arena = LevelCatalog.Levels[level].Arena;
        Transform decor = rig.Host.Scene!.FindObject("Arena")!.Transform.Find(ArenaDecor.RootName)!;
        List<MeshRenderer> parts = All<MeshRenderer>(decor.Owner);
        Assert.NotEmpty(parts);
        Assert.Empty(All<Collider>(decor.Owner));
        Assert.All(parts, p => Assert.False(p.CastShadow, $"{p.Owner.Name} casts a shadow"));

        float floorTop = arena.Floors.Max(f => f.Center.Y + f.Size.Y * 0.5f);
        foreach (MeshRenderer p in parts)
        {
            (Vec3 min, Vec3 max) = Bounds(p);
            if (max.Y <= floorTop + 0.02f)
            {
                continue;
            }
            foreach (BoxData f in arena.Floors)
            {
                float dx = Math.Max(0f, Math.Max(f.Center.X - f.Size.X * 0.5f - max.X, min.X - (f.Center.X + f.Size.X * 0.5f)));
                float dz = Math.Max(0f, Math.Max(f.Center.Z - f.Size.Z * 0.5f - max.Z, min.Z - (f.Center.Z + f.Size.Z * 0.5f)));
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) >= ArenaDecor.ClearDistance, $"{p.Owner.Name} at {p.Transform.Position} rises above the floor within reach of it");
            }
        }

        // The floors and walls stay the only solid parts of the arena.
        Assert.Equal(arena.Floors.Count + arena.Walls.Count,
            All<BoxCollider>(rig.Host.Scene.FindObject("Arena")!).Count(c => !c.IsTrigger));
    }

    private static List<T> All<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>A world box around the drawn shape: exact for unturned shapes, a sphere's worth of room for turned ones.</summary>
    private static (Vec3 Min, Vec3 Max) Bounds(MeshRenderer r)
    {
        Vec3 size = r.Shape switch
        {
            MeshShape.Plane => r.Size with { Y = 0f },
            MeshShape.Sphere => new Vec3(r.Size.X),
            _ => r.Size,
        };
        Vec3 half = r.Transform.Rotation == Quat.Identity ? size * 0.5f : new Vec3(size.Length() * 0.5f);
        Vec3 at = r.Transform.Position + r.Center;
        return (at - half, at + half);
    }
}
