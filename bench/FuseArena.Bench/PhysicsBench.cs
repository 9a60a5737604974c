/*
 * Finds the overhead of the engine's physics layer by building the same scene twice, once on the
 * bare solver and once as scene objects, and comparing time and allocations per step. Measure
 * calls RunRaw, then RunOurs, and derives the ratio and the difference. These mean something only
 * while both scenes match, so a change to a shape, position or spring setting belongs in both
 * methods. RunOurs also times overlap queries and leaves the bytes used by all query kinds in a
 * static property, which Measure reads afterwards.
 */
using System.Diagnostics;
using FuseArena.Engine;
using FuseArena.Game;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace FuseArena.Bench;

/// <summary>
/// 20 ragdoll-like chains of 11 boxes joined by stiff springs, dropped on a floor, stepped through
/// our physics layer and through bare Jitter2 with the same bodies and settings.
/// </summary>
internal static class PhysicsBench
{
    private const int Chains = 20;
    private const int Links = 11;
    private const int Steps = 1000;
    private const int WarmSteps = 200;
    private const float Dt = 0.02f;
    private const float LinkLength = 0.5f;
    private const float Stiffness = 2000f;
    private const float Damping = 20f;

    /// <summary>
    /// Written at the end of RunOurs and not part of its result tuple, so a read before that call
    /// would give the previous round's value.
    /// </summary>
    private static long QueryAllocBytes { get; set; }

    public static void Run(TextWriter output) => BenchRuns.Report(output, Measure, warm: () => Measure());

    /// <summary>One round: bare Jitter2, then our layer on the same bodies, back to back so both see the same machine.</summary>
    private static Figures Measure()
    {
        (double raw, long rawAlloc) = RunRaw();
        (double ours, long alloc, double overlapUs) = RunOurs();
        var f = new Figures();
        f.Add("physics.engine_us_per_step", ours);
        f.Add("physics.raw_us_per_step", raw);
        f.Add("physics.engine_over_raw", ours / raw, "F3");
        // Jitter2 itself allocates now and then; our layer's share is what the engine run adds on top.
        f.Add("physics.engine_total_alloc_bytes_per_step", alloc / (double)(Steps - WarmSteps));
        f.Add("physics.raw_alloc_bytes_per_step", rawAlloc / (double)(Steps - WarmSteps));
        // The difference is held at zero for rounds where the bare run allocates more. With 8,000
        // bytes against 4,000 over the 800 counted steps, the figure is 5.
        f.Add("physics.alloc_bytes_per_step", Math.Max(0, alloc - rawAlloc) / (double)(Steps - WarmSteps));
        f.Add("physics.overlap_sphere_us", overlapUs, "F2");
        f.Add("physics.query_alloc_bytes_per_2000_rounds", QueryAllocBytes, "F0");
        return f;
    }

    /// <summary>
    /// Shared by both scenes. Links run along X from -2.75 to 2.25, chains along Z from -12 to
    /// 10.8, and heights lie between 1.5 and 2.45, so everything starts above the floor and well
    /// inside its edges.
    /// </summary>
    private static Vec3 LinkPosition(int chain, int link) =>
        new(link * LinkLength - Links * LinkLength * 0.5f, 1.5f + 0.15f * (chain % 4) + 0.05f * link, chain * 1.2f - Chains * 0.6f);

    /// <summary>
    /// Five tilts from 0 to 0.8 radians about X, the axis the links are spaced along, so the X
    /// offset to a joint is not changed by the tilt.
    /// </summary>
    private static Quat ChainTilt(int chain) => Quat.CreateFromAxisAngle(Vec3.UnitX, 0.2f * (chain % 5));

    private static (double UsPerStep, long SteadyAlloc, double OverlapUs) RunOurs()
    {
        var host = HeadlessHost.For(scene =>
        {
            SceneObject floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vec3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vec3(60f, 1f, 60f);
            for (int c = 0; c < Chains; c++)
            {
                Rigidbody? previous = null;
                for (int l = 0; l < Links; l++)
                {
                    SceneObject o = scene.CreateObject($"Link{c}.{l}");
                    o.Layer = GameLayers.Ragdoll;
                    o.Transform.Position = LinkPosition(c, l);
                    o.Transform.Rotation = ChainTilt(c);
                    var rb = o.AddComponent<Rigidbody>();
                    o.AddComponent<BoxCollider>().Size = new Vec3(LinkLength * 0.9f, 0.2f, 0.2f);
                    // The first link has nothing to hang on, so 11 links make 10 joints per chain
                    // and 200 in the scene.
                    if (previous is not null)
                    {
                        var j = o.AddComponent<SpringJoint>();
                        j.ConnectedBody = previous;
                        j.Anchor = new Vec3(-LinkLength * 0.5f, 0f, 0f);
                        j.Spring = Stiffness;
                        j.Damper = Damping;
                    }
                    previous = rb;
                }
            }
        }, seed: 1, frameTime: Dt);
        // The host's frame time is Dt, so one host step covers the same simulated time as one
        // world.Step(Dt) in the bare run.
        PhysicsWorld world = host.Scene.GetSystem<PhysicsWorld>();
        var sw = new Stopwatch();
        long steadyStart = 0;
        for (int i = 0; i < Steps; i++)
        {
            // Allocations are counted from step 200 on, once the first contacts have been made,
            // while the stopwatch adds up all 1,000 steps.
            if (i == WarmSteps)
            {
                steadyStart = GC.GetAllocatedBytesForCurrentThread();
            }
            sw.Start();
            host.Step();
            sw.Stop();
        }
        long steady = GC.GetAllocatedBytesForCurrentThread() - steadyStart;
        double us = sw.Elapsed.TotalMicroseconds / Steps;

        var buffer = new Collider[64];
        const int Queries = 20000;
        int found = 0;
        var qsw = Stopwatch.StartNew();
        for (int i = 0; i < Queries; i++)
        {
            // Steps of 13 and 23 share no factor, so the centres run through 299 different points
            // over the chains' area before they repeat.
            var at = new Vec3(i % 13 - 6f, 0.5f, i % 23 - 11f);
            found += world.OverlapSphere(at, 1.5f, buffer, Layers.AllMask);
        }
        qsw.Stop();
        // A query that hits nothing is cheap, so an empty result would make the timing
        // meaningless; the bench stops instead.
        if (found == 0)
        {
            throw new InvalidOperationException("the overlap queries found nothing; the bench scene is wrong");
        }
        double overlapUs = qsw.Elapsed.TotalMicroseconds / Queries;

        // Every query kind, after a first call of each, must allocate nothing.
        var hits = new RaycastHit[16];
        long before = 0;
        // Round 0 is the uncounted first call of each kind; the baseline is read at round 1, which
        // leaves 2,000 rounds of four queries.
        for (int i = 0; i < 2001; i++)
        {
            if (i == 1)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            // Casts start at height 3 and reach 10 down, past the floor's top at 0, so they have
            // something to hit.
            var at = new Vec3(i % 13 - 6f, 3f, i % 23 - 11f);
            world.OverlapSphere(at, 1.5f, buffer);
            world.Raycast(at, VecMath.Down, out _, 10f);
            world.RaycastAll(at, VecMath.Down, hits, 10f);
            world.SphereCast(at, 0.5f, VecMath.Down, out _, 10f);
        }
        QueryAllocBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (us, steady, overlapUs);
    }

    private static (double UsPerStep, long SteadyAlloc) RunRaw()
    {
        using var world = new World();
        world.SolveMode = SolveMode.Deterministic;
        world.SubstepCount = 4;
        world.SolverIterations = (8, 4);
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.BroadPhaseFilter = new NeighbourFilter();

        RigidBody floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f), MassInertiaUpdateMode.Preserve);
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.Friction = 0.6f;

        // Turns spring and damper into the solver's terms for a step of Dt. Here softness is 1 /
        // (20 + 0.02 * 2000) = 1/60 and bias is 40/60, about 0.67.
        float softness = 1f / (Damping + Dt * Stiffness);
        float bias = Dt * Stiffness * softness;
        for (int c = 0; c < Chains; c++)
        {
            RigidBody? previous = null;
            for (int l = 0; l < Links; l++)
            {
                RigidBody b = world.CreateRigidBody();
                // The tag encodes chain and link for NeighbourFilter. The last link of one chain
                // and the first of the next are 90 apart, such as 10 and 100, so only links joined
                // in the same chain differ by 1.
                b.Tag = c * 100 + l;
                b.AddShape(new BoxShape(LinkLength * 0.9f, 0.2f, 0.2f), MassInertiaUpdateMode.Preserve);
                b.Position = LinkPosition(c, l);
                b.Orientation = ChainTilt(c);
                // Comes after AddShape, which was told to preserve the mass data, because the
                // inertia is worked out from the attached shapes.
                b.SetMassInertia(1f);
                b.Damping = (0f, 0.05f * Dt);
                b.Friction = 0.6f;
                if (previous is not null)
                {
                    // The joint sits a quarter unit before the link's centre on X, halfway to the
                    // previous link: for link 1 at -2.25 and link 0 at -2.75 it is at -2.5.
                    Vec3 anchor = (Vec3)b.Position + Vec3.Transform(new Vec3(-LinkLength * 0.5f, 0f, 0f), ChainTilt(c));
                    var socket = world.CreateConstraint<BallSocket>(b, previous);
                    socket.Initialize(anchor);
                    socket.Softness = softness;
                    socket.Bias = bias;
                }
                previous = b;
            }
        }
        var sw = new Stopwatch();
        long steadyStart = 0;
        for (int i = 0; i < Steps; i++)
        {
            if (i == WarmSteps)
            {
                steadyStart = GC.GetAllocatedBytesForCurrentThread();
            }
            sw.Start();
            // The false keeps the step on the calling thread, the one whose allocations are
            // counted.
            world.Step(Dt, false);
            sw.Stop();
        }
        return (sw.Elapsed.TotalMicroseconds / Steps, GC.GetAllocatedBytesForCurrentThread() - steadyStart);
    }

    /// <summary>Neighbouring links of a chain do not collide, as our joints ask of the filter.</summary>
    private sealed class NeighbourFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // The floor carries no tag, so its pairs are let through here and the links can land
            // on it.
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody.Tag is not int ta || b.RigidBody.Tag is not int tb)
            {
                return true;
            }
            return Math.Abs(ta - tb) != 1;
        }
    }
}
