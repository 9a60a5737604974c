using System.Diagnostics;
using FightDemo;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Bench;

/// <summary>
/// The fight scene with sixteen brawlers, every one of them in the fight from the first frame,
/// and the fighter played through the input model: it walks at the nearest standing brawler and
/// strikes in reach. The whole frame is timed against Jitter2's own steps for the same bodies in
/// the same run; allocations are counted over the quiet frames (no hit effect alive, no blow or
/// fall or stand-up in the frame, no log line). Jitter2 doubles its broad-phase pair set when a
/// pile of bodies passes 8,192 candidate pairs and halves it again below 4,096; those frames are
/// its own pool changing size, counted apart.
/// </summary>
internal static class FightBench
{
    private const int Enemies = 16;
    private const int Frames = 1_000;
    /// <summary>The solver's contact pools grow while new piles of limbs form (about a minute of game time here); figures are taken once they have stopped.</summary>
    private const int WarmFrames = 4_000;

    /// <summary>A fall or a stand-up finishes in the physics step after it (the capsule's collider comes back there), so those frames count with it.</summary>
    private const int AfterChange = 2;

    public static void Run(TextWriter output) => BenchRuns.Report(output, () => Measure(Frames), repeats: 3, warm: () => Measure(Frames / 4));

    private static Figures Measure(int frames)
    {
        HeadlessHost h = HeadlessHost.For(s => FightSceneBuilder.Build(s, Enemies), seed: 7);
        h.Host.RethrowErrors = false;
        int lines = 0;
        h.Host.Log.AddSink((_, _) => lines++);
        h.Step();
        EnemyCollectiveController crowd = h.Scene.FindComponent<EnemyCollectiveController>()!;
        HitController[] hits = [.. crowd.enemies.Select(e => e.controller!.hitController!)];
        foreach (Enemy e in crowd.enemies)
        {
            e.controller!.Init();
        }
        PhysicsWorld world = h.Scene.GetSystem<PhysicsWorld>();
        var physics = new SolverClock(world);
        var pilot = new Pilot(h, hits);
        for (int i = 0; i < WarmFrames; i++)
        {
            pilot.Drive(i);
            h.Step();
        }

        physics.Reset();
        long ticks = 0;
        long quietAlloc = 0;
        int quiet = 0;
        int blows = 0;
        int resizes = 0;
        var pairs = new PairSetWatch(world);
        var phases = new double[FrameTimings.PhaseCount];
        int lastChange = -AfterChange - 1;
        for (int i = 0; i < frames; i++)
        {
            pilot.Drive(i);
            Array? slotsBefore = pairs.Slots();
            int linesBefore = lines;
            int stateBefore = pilot.FightState();
            bool effectsBefore = pilot.EffectsAlive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            h.Step();
            ticks += Stopwatch.GetTimestamp() - start;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int p = 0; p < phases.Length; p++)
            {
                phases[p] += h.Host.Timings.LastSeconds((FramePhase)p);
            }
            int stateAfter = pilot.FightState();
            bool resized = !ReferenceEquals(slotsBefore, pairs.Slots());
            resizes += resized ? 1 : 0;
            if (stateAfter != stateBefore || lines != linesBefore)
            {
                blows++;
                lastChange = i;
            }
            if (i - lastChange > AfterChange && !effectsBefore && !pilot.EffectsAlive() && !resized)
            {
                quietAlloc += used;
                quiet++;
            }
        }
        var f = new Figures();
        double us = Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / frames;
        double physicsUs = physics.Elapsed.TotalMicroseconds / frames;
        f.Add("fight.us_per_frame", us);
        f.Add("fight.physics_us_per_frame", physicsUs);
        f.Add("fight.frame_over_physics", us / physicsUs, "F3");
        for (int p = 0; p < phases.Length; p++)
        {
            f.Add($"fight.phase.{FrameTimings.NameOf((FramePhase)p)}_us", phases[p] * 1e6 / frames);
        }
        f.Add("fight.alloc_bytes_per_frame", quiet > 0 ? quietAlloc / (double)quiet : double.NaN, "F0");
        f.Add("fight.quiet_frames", quiet, "F0");
        f.Add("fight.eventful_frames", blows, "F0");
        f.Add("fight.pair_set_resizes", resizes, "F0");
        f.Add("fight.knockdowns", hits.Sum(x => x.health), "F0");
        f.Add("fight.bodies", world.BodyCount, "F0");
        return f;
    }

    /// <summary>Reads Jitter2's broad-phase pair set array, which it swaps for a new one when it grows or trims.</summary>
    private sealed class PairSetWatch
    {
        private readonly object? _set;
        private readonly System.Reflection.FieldInfo? _slots;

        public PairSetWatch(PhysicsWorld world)
        {
            const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
            object tree = world.Solver.DynamicTree;
            _set = tree.GetType().GetProperty("PotentialPairs", Any)?.GetValue(tree) ?? tree.GetType().GetField("potentialPairs", Any)?.GetValue(tree);
            _slots = _set?.GetType().GetField("Slots", Any);
        }

        public Array? Slots() => _slots?.GetValue(_set) as Array;
    }

    /// <summary>The fighter's player: steer at the nearest standing brawler with the left stick and tap the attack key in reach.</summary>
    private sealed class Pilot(HeadlessHost h, HitController[] hits)
    {
        private readonly List<SceneObject> _effects = new(64);

        public void Drive(int frame)
        {
            FighterController f = FighterController.Main!;
            Vec3 me = f.Transform.Position;
            HitController? near = null;
            float best = float.PositiveInfinity;
            foreach (HitController e in hits)
            {
                float d = Vec3.Distance(e.Transform.Position, me);
                if (!e.dead && d < best)
                {
                    best = d;
                    near = e;
                }
            }
            InputState input = h.Host.Input;
            if (near is null || best < 1.2f)
            {
                input.SetPad(true, Vec2.Zero, Vec2.Zero);
                input.SetKey(Key.J, frame % 12 < 2);
                return;
            }
            input.SetKey(Key.J, false);
            Vec3 d3 = near.Transform.Position - me;
            float camYaw = QuatMath.YawDegrees(h.Scene.FindComponent<CameraOrbit>()!.cam!.Transform.Rotation);
            Vec3 local = Vec3.Transform(Vec3.Normalize(new Vec3(d3.X, 0f, d3.Z)), QuatMath.Yaw(-camYaw));
            input.SetPad(true, new Vec2(local.X, local.Z), Vec2.Zero);
        }

        /// <summary>A number that changes whenever anyone falls or stands up.</summary>
        public int FightState()
        {
            int s = FighterController.Main!.hitController!.health * 7919 + (FighterController.Main.hitController.dead ? 1 : 0);
            for (int i = 0; i < hits.Length; i++)
            {
                s = s * 31 + hits[i].health * 2 + (hits[i].dead ? 1 : 0);
            }
            return s;
        }

        public bool EffectsAlive()
        {
            IReadOnlyList<SceneObject> roots = h.Scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].Name.StartsWith("HitBurst", StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
