using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// What a bomb thrown through a gate costs as it splits: one copy of a bomb template alone, and a whole
/// split into five as the game makes it (copies, area markers, collision ignores), per copy made. Beside
/// them, one copy of an enemy template, whose skeleton and ragdoll hold the arrays a bomb has few of.
/// </summary>
internal static class SplitBench
{
    /// <summary>Splits timed in one run; each split's bombs are cleared before the next, so the world stays small.</summary>
    private const int Splits = 40;

    /// <summary>Bombs one split makes of one: the largest gate's multiplier.</summary>
    private const int Mult = 5;

    /// <summary>Bomb template copies timed in one run.</summary>
    private const int Copies = 400;

    /// <summary>Enemy template copies timed in one run.</summary>
    private const int EnemyCopies = 40;

    public static void Run(TextWriter output)
    {
        BombController[] bombs = BombTemplates.Build();
        SceneObject template = bombs[(int)TypeBonusBomb.Simple].Owner;
        SceneObject enemy = CharacterTemplates.BuildEnemy(0, bombs);
        BenchRuns.Report(output, () =>
        {
            var f = new Figures();
            (double enemyUs, double enemyBytes) = CopyCost(enemy, EnemyCopies);
            f.Add("split.enemy_copy_us", enemyUs, "F2");
            f.Add("split.enemy_copy_bytes", enemyBytes, "F0");
            (double copyUs, double copyBytes) = CopyCost(template, Copies);
            f.Add("split.copy_us", copyUs, "F2");
            f.Add("split.copy_bytes", copyBytes, "F0");
            (double splitUs, double splitBytes) = SplitCost(template);
            f.Add("split.us_per_copy", splitUs, "F2");
            f.Add("split.bytes_per_copy", splitBytes, "F0");
            return f;
        });
    }

    /// <summary>A template copied on its own, outside any scene: the copier and nothing else.</summary>
    private static (double Us, double Bytes) CopyCost(SceneObject template, int copies)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < copies; i++)
        {
            ObjectCopier.Copy(template);
        }
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / copies;
        return (us, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / copies);
    }

    /// <summary>Bombs in flight split into five, as a gate does it, in a scene with a floor.</summary>
    private static (double Us, double Bytes) SplitCost(SceneObject template)
    {
        HeadlessHost h = HeadlessHost.For(s =>
        {
            SceneObject floor = s.CreateObject("Floor");
            floor.Layer = GameLayers.Ground;
            floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vec3(60f, 1f, 60f);
        });
        h.Host.RethrowErrors = false;
        h.Step();
        double ticks = 0;
        long bytes = 0;
        var made = new List<BombController>();
        for (int i = 0; i < Splits; i++)
        {
            BombController bomb = h.Scene.Instantiate(template, new Vec3(0f, 3f, 0f), Quat.Identity).GetComponent<BombController>()!;
            bomb.Drop(0f, 0f, Vec3.Zero);
            h.Step();
            bomb.body.Velocity = new Vec3(0f, 0f, 8f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            bomb.MultipleBomb(Mult);
            ticks += Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            h.Scene.FindComponents(made);
            foreach (BombController b in made)
            {
                b.area?.Owner.Destroy();
                b.Owner.Destroy();
            }
            made.Clear();
            h.Step();
        }
        int copies = Splits * (Mult - 1);
        return (ticks * 1e6 / Stopwatch.Frequency / copies, (double)bytes / copies);
    }
}
