using FuseArena.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FuseArena.Engine.Tests.Physics;

public class PhysicsThreadingTests
{
    [Theory]
    // requested, cores: threads the pool is given
    [InlineData(0, 1, 1)]
    [InlineData(0, 2, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(0, 4, 2)]
    [InlineData(0, 8, 6)]
    [InlineData(0, 10, 8)]
    [InlineData(0, 64, 8)]
    [InlineData(1, 15, 1)]
    [InlineData(12, 4, 12)]
    public void The_pool_leaves_two_cores_free_and_takes_at_most_eight(int requested, int cores, int threads) =>
        Assert.Equal(threads, PhysicsThreading.Fixed(requested)!.Value.PoolThreads(cores));

    [Theory]
    // requested, moving bodies, cores, on the workers now: on the workers next
    [InlineData(0, 100, 15, false, false)]
    [InlineData(0, PhysicsThreading.WorkersFromMovingBodies - 1, 15, false, false)]
    [InlineData(0, PhysicsThreading.WorkersFromMovingBodies, 15, false, true)]
    [InlineData(0, 1200, 15, false, true)]
    // Inside the band a world stays where it is, so a crowd near the line does not flap.
    [InlineData(0, PhysicsThreading.OneThreadBelowMovingBodies, 15, true, true)]
    [InlineData(0, PhysicsThreading.WorkersFromMovingBodies - 1, 15, true, true)]
    [InlineData(0, PhysicsThreading.OneThreadBelowMovingBodies - 1, 15, true, false)]
    [InlineData(0, 1200, 8, false, true)]
    // Two cores, or three, leave nothing to spare: one thread however crowded.
    [InlineData(0, 1200, 2, false, false)]
    [InlineData(0, 1200, 3, true, false)]
    [InlineData(1, 1200, 15, true, false)]
    [InlineData(4, 10, 2, false, true)]
    public void The_step_goes_on_the_workers_when_the_crowd_pays_for_them(int requested, int bodies, int cores, bool now, bool next) =>
        Assert.Equal(next, PhysicsThreading.Fixed(requested)!.Value.OnWorkers(bodies, cores, now));

    [Fact]
    public void Counts_past_the_limit_are_refused()
    {
        Assert.Null(PhysicsThreading.Fixed(-1));
        Assert.Null(PhysicsThreading.Fixed(PhysicsThreading.MaxRequested + 1));
        Assert.Equal(PhysicsThreading.Auto, PhysicsThreading.Fixed(0));
        Assert.Equal("auto", PhysicsThreading.Auto.ToString());
        Assert.Equal("4", PhysicsThreading.Fixed(4).ToString());
    }
}

/// <summary>
/// Steps on Jitter2's workers against steps on one thread. The worker pool belongs to the process,
/// so these tests size it and run one at a time, with no other test's world stepping beside them.
/// </summary>
[Collection(PhysicsPoolCollection.Name)]
public class WorkerStepTests
{
    private const int Threads = 4;

    [Theory]
    [InlineData(2)]
    [InlineData(Threads)]
    [InlineData(7)]
    public void A_busy_scene_ends_in_the_same_poses_touches_and_query_answers_on_the_workers_as_on_one_thread(int threads)
    {
        (List<(string, Vec3, Quat)> poses, List<string> touches, List<string> answers) one = Play(PhysicsThreading.Single, out bool oneOnWorkers);
        (List<(string, Vec3, Quat)> poses, List<string> touches, List<string> answers) pool = Play(PhysicsThreading.Fixed(threads)!.Value, out bool poolOnWorkers);

        Assert.False(oneOnWorkers);
        Assert.True(poolOnWorkers);
        // The workers build Jitter2's tree of boxes in another shape; rays and sweeps over the heap, down
        // onto boxes resting side by side on the floor, must answer alike all the same, to the bit.
        Assert.Equal(one.answers, pool.answers);
        Assert.Equal(one.poses.Count, pool.poses.Count);
        for (int i = 0; i < one.poses.Count; i++)
        {
            Assert.True(one.poses[i] == pool.poses[i], $"one thread {one.poses[i]}, workers {pool.poses[i]}");
        }
        Assert.NotEmpty(one.touches);
        Assert.Equal(one.touches, pool.touches);
        // The filter, which runs on the workers, kept the ignored layer and the ignored pair apart on both.
        Assert.DoesNotContain(pool.touches, t => t.Contains("ghost", StringComparison.Ordinal));
        Assert.DoesNotContain(pool.touches, t => t.Contains("pairA", StringComparison.Ordinal) && t.Contains("pairB", StringComparison.Ordinal));
    }

    [Fact]
    public void An_automatic_world_counts_the_bodies_it_moves_and_not_kinematic_ones_left_where_they_are()
    {
        var balls = new List<Rigidbody>();
        HeadlessHost host = PhysicsScene.Host(s =>
        {
            for (int i = 0; i < PhysicsThreading.WorkersFromMovingBodies + 50; i++)
            {
                Rigidbody b = PhysicsScene.Ball(s, "ball" + i, new Vec3(i % 20 * 1.2f, 1f, i / 20 * 1.2f), 0.4f);
                b.IsKinematic = true;
                balls.Add(b);
            }
        });
        host.Step(2);
        PhysicsWorld world = host.Physics();
        Assert.Equal(0, world.MovingBodies);
        Assert.False(world.SteppedOnWorkers);
        bool spare = PhysicsThreading.Auto.PoolThreads(Environment.ProcessorCount) >= 2;

        // Kinematic bodies code places every step count, as the bones of standing characters do.
        for (int frame = 0; frame < 2; frame++)
        {
            foreach (Rigidbody b in balls)
            {
                b.Transform.Position += new Vec3(0f, 0.01f, 0f);
            }
            host.Step();
        }
        Assert.Equal(balls.Count, world.MovingBodies);
        Assert.Equal(spare, world.SteppedOnWorkers);

        // Still again: back on one thread, below the band.
        host.Step(2);
        Assert.Equal(0, world.MovingBodies);
        Assert.False(world.SteppedOnWorkers);
        foreach (Rigidbody b in balls)
        {
            b.IsKinematic = false;
        }
        host.Step(2);
        Assert.Equal(balls.Count, world.MovingBodies);
        Assert.Equal(spare, world.SteppedOnWorkers);
    }

    [Fact]
    public void Jitter2_filters_pairs_on_its_workers_and_raises_new_touches_on_the_stepping_thread()
    {
        // What the world relies on to record touches without a lock: only the broadphase filter runs on the workers.
        PhysicsPool.Prepare(Threads);
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var filter = new ThreadNotingFilter();
        world.BroadPhaseFilter = filter;
        var raised = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.Position = new JVector(i % 10 * 0.9f, 0.5f + (i / 100 * 0.9f), i / 10 % 10 * 0.9f);
            b.BeginCollide += _ => raised.Add(Environment.CurrentManagedThreadId);
        }
        int stepping = Environment.CurrentManagedThreadId;
        for (int s = 0; s < 5; s++)
        {
            world.Step(0.02f, multiThread: true);
        }

        Assert.Equal([stepping], raised);
        Assert.Contains(filter.Threads, id => id != stepping);
    }

    /// <summary>Two seconds of a busy scene with a layer that touches nothing and a pair told to ignore each other; what rays and sweeps down onto it find at every tenth frame.</summary>
    private static (List<(string, Vec3, Quat)>, List<string>, List<string>) Play(PhysicsThreading threading, out bool onWorkers)
    {
        const int ghostLayer = 9;
        var touches = new List<string>();
        HeadlessHost host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s);
            s.GetSystem<PhysicsWorld>().IgnoreLayerCollision(ghostLayer, Layers.Default);
            s.GetSystem<PhysicsWorld>().IgnoreLayerCollision(ghostLayer, ghostLayer);
            for (int i = 0; i < 120; i++)
            {
                Rigidbody box = PhysicsScene.Box(s, "box" + i, new Vec3(i % 6 * 0.7f, 0.6f + (i / 36 * 1.05f), i / 6 % 6 * 0.7f), 0.6f);
                box.Owner.AddComponent<TouchRecorder>().Touches = touches;
            }
            for (int i = 0; i < 8; i++)
            {
                PhysicsScene.Ball(s, "ghost" + i, new Vec3(1.7f, 6f + i, 1.7f), 0.3f).Owner.Layer = ghostLayer;
            }
            Rigidbody a = PhysicsScene.Ball(s, "pairA", new Vec3(-3f, 1f, 0f));
            Rigidbody b = PhysicsScene.Ball(s, "pairB", new Vec3(-3f, 2.2f, 0f));
            a.Owner.AddComponent<TouchRecorder>().Touches = touches;
            s.GetSystem<PhysicsWorld>().IgnoreCollision(a.Owner.GetComponent<Collider>()!, b.Owner.GetComponent<Collider>()!);
        });
        host.Host.PhysicsThreading = threading;
        var poses = new List<(string, Vec3, Quat)>();
        var answers = new List<string>();
        for (int frame = 0; frame < 100; frame++)
        {
            host.Step();
            if (frame % 10 == 9)
            {
                foreach (SceneObject root in host.Scene.Roots)
                {
                    poses.AddRange(CrowdedWorldTests.Poses(root.Transform));
                }
                answers.Add(Answers(host.Physics()));
            }
        }
        onWorkers = host.Physics().SteppedOnWorkers;
        return (poses, touches, answers);
    }

    /// <summary>What a grid of rays and sphere sweeps straight down finds, name and distance to the bit, a fine grid so that some fall on seams.</summary>
    private static string Answers(PhysicsWorld physics)
    {
        var found = new System.Text.StringBuilder();
        for (int x = 0; x < 24; x++)
        {
            for (int z = 0; z < 24; z++)
            {
                var from = new Vec3(-0.6f + (x * 0.175f), 8f, -0.6f + (z * 0.175f));
                if (physics.Raycast(from, new Vec3(0f, -1f, 0f), out RaycastHit ray))
                {
                    found.Append(ray.Collider.Owner.Name).Append(':').Append(BitConverter.SingleToInt32Bits(ray.Distance)).Append(' ');
                }
                if (physics.SphereCast(from, 0.2f, new Vec3(0f, -1f, 0f), out RaycastHit sweep))
                {
                    found.Append(sweep.Collider.Owner.Name).Append(':').Append(BitConverter.SingleToInt32Bits(sweep.Distance)).Append(' ');
                }
            }
        }
        return found.ToString();
    }

    private sealed class TouchRecorder : Component
    {
        public List<string> Touches = [];

        protected internal override void OnCollisionEnter(Collision collision) =>
            Touches.Add($"{Scene.Host.Time.FrameCount} {Owner.Name} {collision.Collider.Owner.Name}");
    }

    private sealed class ThreadNotingFilter : IBroadPhaseFilter
    {
        private readonly Lock _gate = new();

        public HashSet<int> Threads { get; } = [];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            lock (_gate)
            {
                Threads.Add(Environment.CurrentManagedThreadId);
            }
            return true;
        }
    }
}

/// <summary>Tests that size Jitter2's process-wide worker pool run alone: resizing it while another world steps on it is not allowed.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsPoolCollection
{
    public const string Name = "physics worker pool";
}
