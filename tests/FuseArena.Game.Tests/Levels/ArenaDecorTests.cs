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

    /// <summary>The world box around the drawn shape: the corners of its unit box (a plane is flat) through its shape matrix.</summary>
    private static (Vec3 Min, Vec3 Max) Bounds(MeshRenderer r)
    {
        Matrix4x4 m = r.ShapeMatrix(r.Transform.WorldMatrix);
        float h = r.Shape == MeshShape.Plane ? 0f : 0.5f;
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (float x in (float[])[-0.5f, 0.5f])
        {
            foreach (float y in (float[])[-h, h])
            {
                foreach (float z in (float[])[-0.5f, 0.5f])
                {
                    Vec3 p = Vec3.Transform(new Vec3(x, y, z), m);
                    min = Vec3.Min(min, p);
                    max = Vec3.Max(max, p);
                }
            }
        }
        return (min, max);
    }
}
