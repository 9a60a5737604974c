using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A long fuse of bombs for the bench and the tests: a straight row on a floor, each bomb within
/// reach of its neighbours only, so setting off the first one runs a chain as deep as the row.
/// </summary>
public static class ChainFixture
{
    public const int Count = 2000;

    /// <summary>Builds the row and its floor into the scene; returns the bombs from the first to the last.</summary>
    public static BombController[] Build(Scene scene, int count = Count, TypeBonusBomb kind = TypeBonusBomb.Simple)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        BombController template = BombTemplates.Build(kind);
        // Three quarters of the radius: the next bomb is in reach, the one after it is not.
        float spacing = template.distance * 0.75f;
        float length = spacing * (count - 1);

        SceneObject floor = scene.CreateObject("Chain floor");
        floor.Layer = GameLayers.Ground;
        floor.Transform.Position = new Vec3(length * 0.5f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vec3(length + 10f, 1f, 10f);

        var bombs = new BombController[count];
        for (int i = 0; i < count; i++)
        {
            SceneObject o = scene.Instantiate(template.Owner, new Vec3(i * spacing, 0.5f, 0f), Quat.Identity);
            bombs[i] = o.GetComponent<BombController>()!;
        }
        return bombs;
    }

    /// <summary>Sets off the first bomb of a row and returns how many of the row have gone off (all of them, when the chain holds).</summary>
    public static int Fire(BombController[] chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        if (chain.Length == 0)
        {
            return 0;
        }
        chain[0].Fire();
        int fired = 0;
        foreach (BombController b in chain)
        {
            if (b.isFireded)
            {
                fired++;
            }
        }
        return fired;
    }
}
