using FuseArena.Engine;

namespace FuseArena.Engine.Tests.Physics;

public class QueryTests
{
    // Along +X: a ball at 0 (Default), a ball at 3 (layer 8), a trigger box at 6 (Default), a box at 9 (Default).
    private static HeadlessHost Row()
    {
        var host = PhysicsScene.Host(s =>
        {
            Still(s, "A", new Vec3(0f, 0f, 0f), 0).AddComponent<SphereCollider>();
            Still(s, "B", new Vec3(3f, 0f, 0f), 8).AddComponent<SphereCollider>();
            Still(s, "T", new Vec3(6f, 0f, 0f), 0).AddComponent<BoxCollider>().IsTrigger = true;
            Still(s, "C", new Vec3(9f, 0f, 0f), 0).AddComponent<BoxCollider>();
        });
        host.Step();
        return host;
    }

    private static SceneObject Still(Scene s, string name, Vec3 at, int layer)
    {
        SceneObject o = s.CreateObject(name);
        o.Transform.Position = at;
        o.Layer = layer;
        return o;
    }

    private static string Names(Collider[] buffer, int n) => string.Join(",", buffer.Take(n).Select(c => c.Owner.Name).Order());

    [Theory]
    [InlineData(4.5f, 10f, -1, QueryTriggers.Collide, 8, "A,B,C,T")]
    [InlineData(4.5f, 10f, -1, QueryTriggers.Ignore, 8, "A,B,C")]
    [InlineData(4.5f, 10f, ~(1 << 8), QueryTriggers.Collide, 8, "A,C,T")]
    [InlineData(2f, 0.6f, -1, QueryTriggers.Collide, 8, "B")]
    [InlineData(1.5f, 0.9f, -1, QueryTriggers.Collide, 8, "")]
    public void Overlap_sphere_finds_the_touching_colliders_on_the_mask(float x, float radius, int mask, QueryTriggers triggers, int bufferSize, string expected)
    {
        var host = Row();
        var buffer = new Collider[bufferSize];
        int n = host.Physics().OverlapSphere(new Vec3(x, 0f, 0f), radius, buffer, mask, triggers);
        Assert.Equal(expected, Names(buffer, n));
    }

    [Fact]
    public void Overlap_sphere_fills_a_short_buffer_and_repeats_its_order()
    {
        var host = Row();
        var all = new Collider[8];
        int n = host.Physics().OverlapSphere(new Vec3(4.5f, 0f, 0f), 10f, all, Layers.AllMask);
        var again = new Collider[8];
        Assert.Equal(n, host.Physics().OverlapSphere(new Vec3(4.5f, 0f, 0f), 10f, again, Layers.AllMask));
        Assert.Equal(all, again);

        var two = new Collider[2];
        Assert.Equal(2, host.Physics().OverlapSphere(new Vec3(4.5f, 0f, 0f), 10f, two, Layers.AllMask));
        Assert.Equal(all.Take(2), two);
        Assert.Equal(0, host.Physics().OverlapSphere(new Vec3(4.5f, 0f, 0f), float.NaN, all));
    }

    [Fact]
    public void An_overlap_reaching_more_shapes_than_any_before_allocates_nothing()
    {
        // A yard of 400 balls on layer 8: a query off that layer reaches every one of them in the tree and finds none.
        var host = PhysicsScene.Host(s =>
        {
            for (int i = 0; i < 400; i++)
            {
                Still(s, $"Ball{i}", new Vec3(i % 20, 0f, i / 20), 8).AddComponent<SphereCollider>().Radius = 0.3f;
            }
        });
        host.Step();
        PhysicsWorld world = host.Physics();
        var buffer = new Collider[4];
        // The code is compiled on a query that reaches one ball.
        Assert.Equal(1, world.OverlapSphere(Vec3.Zero, 0.1f, buffer, Layers.AllMask));
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = world.OverlapSphere(new Vec3(10f, 0f, 10f), 15f, buffer, ~(1 << 8));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, n);
    }

    [Fact]
    public void Overlap_sphere_decides_as_the_exact_test_does_deep_inside_near_the_edge_and_on_moving_bodies()
    {
        var host = PhysicsScene.Host(s =>
        {
            PhysicsScene.Floor(s, -5f);
            Still(s, "ball", new Vec3(0f, 0f, 0f), 0).AddComponent<SphereCollider>().Radius = 0.5f;
            SceneObject box = Still(s, "box", new Vec3(4f, 0f, 0f), 0);
            box.Transform.Rotation = QuatMath.Yaw(30f) * Quat.CreateFromAxisAngle(Vec3.UnitX, 0.4f);
            box.AddComponent<BoxCollider>().Size = new Vec3(1f, 0.4f, 2f);
            SceneObject capsule = Still(s, "capsule", new Vec3(8f, 0f, 0f), 0);
            capsule.Transform.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, 0.7f);
            capsule.AddComponent<CapsuleCollider>();
            PhysicsScene.Ball(s, "falling", new Vec3(12f, 3f, 0f)).AngularVelocity = new Vec3(1f, 2f, 0f);
        });
        host.Step(20);
        PhysicsWorld world = host.Physics();
        var buffer = new Collider[8];
        int decided = 0;
        var colliders = new List<Collider>();
        host.Scene.FindComponents(colliders);
        foreach (Collider c in colliders)
        {
            if (c.Owner.Name == "Floor")
            {
                continue;
            }
            Vec3 centre = c.Bounds.Center;
            for (int k = 0; k < 40; k++)
            {
                // Spheres from well inside to just past the edge, from many sides.
                var dir = Vec3.Normalize(new Vec3(MathF.Sin(k * 1.3f), MathF.Cos(k * 0.7f), MathF.Sin(k * 2.1f + 0.3f)));
                float reach = 0.1f + (k % 10 * 0.12f);
                Vec3 at = centre + (dir * (reach + 0.3f));
                var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(0.3f + (k % 3 * 1e-3f));
                var shape = c.Shape!;
                bool exact = Jitter2.Collision.NarrowPhase.Overlap(sphere, shape, Jitter2.LinearMath.JQuaternion.Identity,
                    shape.RigidBody.Orientation, (Jitter2.LinearMath.JVector)at, shape.RigidBody.Position);
                int n = world.OverlapSphere(at, 0.3f + (k % 3 * 1e-3f), buffer, Layers.AllMask);
                Assert.True(exact == buffer.Take(n).Contains(c), $"{c.Owner.Name} from {at}: exact {exact}");
                decided++;
            }
        }
        Assert.Equal(4 * 40, decided);
    }

    [Fact]
    public void Overlap_sphere_follows_a_layer_changed_since_the_last_step()
    {
        var host = Row();
        var buffer = new Collider[8];
        host.Scene.FindObject("A")!.Layer = 8;
        int n = host.Physics().OverlapSphere(Vec3.Zero, 0.6f, buffer, ~(1 << 8));
        Assert.Equal("", Names(buffer, n));
        host.Scene.FindObject("B")!.Layer = 0;
        n = host.Physics().OverlapSphere(new Vec3(3f, 0f, 0f), 0.6f, buffer, ~(1 << 8));
        Assert.Equal("B", Names(buffer, n));
    }

    /// <summary>
    /// The tree's own order changes from launch to launch, so a blast chain would too: colliders
    /// come in the order they were made, and a short buffer keeps the first made ones.
    /// </summary>
    [Theory]
    [InlineData(16, "P,K,W,A,M,C,X,E,S,B")]
    [InlineData(3, "P,K,W")]
    public void Overlap_sphere_hands_out_colliders_in_the_order_they_were_made(int bufferSize, string expected)
    {
        string[] names = ["P", "K", "W", "A", "M", "C", "X", "E", "S", "B"];
        var host = PhysicsScene.Host(s =>
        {
            for (int i = 0; i < names.Length; i++)
            {
                // Scattered so that the tree's layout has nothing to do with the order of making.
                Still(s, names[i], new Vec3((i * 7 % 10) - 5f, (i * 3 % 4) - 2f, 0f), 0).AddComponent<SphereCollider>();
            }
        });
        host.Step();
        var buffer = new Collider[bufferSize];
        int n = host.Physics().OverlapSphere(Vec3.Zero, 20f, buffer, Layers.AllMask);
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(c => c.Owner.Name)));
    }

    [Theory]
    [InlineData(-1, QueryTriggers.Collide, 100f, "A", 4.5f)]
    [InlineData(~1, QueryTriggers.Collide, 100f, "B", 7.5f)]
    [InlineData(1, QueryTriggers.Collide, 100f, "A", 4.5f)]
    [InlineData(1 << 4, QueryTriggers.Collide, 100f, null, 0f)]
    [InlineData(-1, QueryTriggers.Collide, 4f, null, 0f)]
    public void Raycast_returns_the_nearest_hit_on_the_mask(int mask, QueryTriggers triggers, float maxDistance, string? expected, float distance)
    {
        var host = Row();
        bool found = host.Physics().Raycast(new Vec3(-5f, 0f, 0f), new Vec3(2f, 0f, 0f), out RaycastHit hit, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, found);
        if (expected is null)
        {
            return;
        }
        Assert.Equal(expected, hit.Collider.Owner.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(-5f + distance, hit.Point.X, 0.01f);
        Assert.True(hit.Normal.X < -0.99f, $"normal faces the ray, got {hit.Normal}");
    }

    [Fact]
    public void Raycast_skips_triggers_when_told_to()
    {
        var host = Row();
        var from = new Vec3(5f, 0f, 0f);
        Assert.True(host.Physics().Raycast(from, Vec3.UnitX, out RaycastHit hit));
        Assert.Equal("T", hit.Collider.Owner.Name);
        Assert.True(host.Physics().Raycast(from, Vec3.UnitX, out hit, triggers: QueryTriggers.Ignore));
        Assert.Equal("C", hit.Collider.Owner.Name);
        Assert.Equal(3.5f, hit.Distance, 0.01f);
    }

    [Theory]
    [InlineData(8, QueryTriggers.Collide, "A,B,T,C")]
    [InlineData(8, QueryTriggers.Ignore, "A,B,C")]
    [InlineData(2, QueryTriggers.Collide, "A,B")]
    public void Raycast_all_lists_hits_nearest_first(int bufferSize, QueryTriggers triggers, string expected)
    {
        var host = Row();
        var hits = new RaycastHit[bufferSize];
        int n = host.Physics().RaycastAll(new Vec3(-5f, 0f, 0f), Vec3.UnitX, hits, 100f, Layers.AllMask, triggers);
        Assert.Equal(expected, string.Join(",", hits.Take(n).Select(h => h.Collider.Owner.Name)));
        Assert.Equal(4.5f, hits[0].Distance, 0.01f);
        Assert.Equal(0, host.Physics().RaycastAll(new Vec3(-5f, 0f, 0f), -Vec3.UnitX, hits));
    }

    [Fact]
    public void Sphere_cast_finds_the_first_collider_a_sphere_meets()
    {
        var host = Row();
        PhysicsWorld w = host.Physics();
        Assert.True(w.SphereCast(new Vec3(-5f, 0.2f, 0f), 0.5f, Vec3.UnitX, out RaycastHit hit, 10f));
        Assert.Equal("A", hit.Collider.Owner.Name);
        Assert.Equal(4.04f, hit.Distance, 0.05f);
        Assert.True(hit.Normal.X < -0.9f, $"normal faces the sweep, got {hit.Normal}");
        Assert.True(Vec3.Distance(hit.Point, Vec3.Zero) < 0.51f, "the point lies on the ball's surface");

        Assert.True(w.SphereCast(new Vec3(-5f, 0f, 0f), 0.5f, Vec3.UnitX, out hit, 10f, ~1));
        Assert.Equal("B", hit.Collider.Owner.Name);
        Assert.False(w.SphereCast(new Vec3(-5f, 0f, 0f), 0.5f, Vec3.UnitX, out _, 3f));
        Assert.False(w.SphereCast(new Vec3(-5f, 2f, 0f), 0.5f, Vec3.UnitX, out _, 100f));
    }

    [Fact]
    public void A_downward_floor_probe_reports_the_floor_top()
    {
        var host = PhysicsScene.Host(s => PhysicsScene.Floor(s, top: 0.25f).Owner.Layer = 8);
        host.Step();
        // The character probe: a 0.5 sphere from one unit up, cast one unit down.
        Assert.True(host.Physics().SphereCast(new Vec3(2f, 1f, 3f), 0.5f, VecMath.Down, out RaycastHit hit, 1f, 1 << 8));
        Assert.Equal(0.25f, hit.Point.Y, 0.02f);
        Assert.Equal(0.25f, hit.Distance, 0.02f);
        Assert.False(host.Physics().SphereCast(new Vec3(2f, 1f, 3f), 0.5f, VecMath.Down, out _, 1f, 1));
    }

    /// <summary>
    /// Four boxes about one line, and a ray along it meeting all four at once, among others scattered
    /// about. Which the tree walks to first follows the order shapes went into it and how it grouped
    /// them, which a step on the workers changes: equally near hits go by the collider made first.
    /// </summary>
    [Theory]
    [InlineData("A,B,C,D")]
    [InlineData("D,C,B,A")]
    [InlineData("B,D,A,C")]
    [InlineData("C,A,D,B")]
    public void Equally_near_hits_go_by_the_collider_made_first(string made)
    {
        string[] order = made.Split(',');
        var host = PhysicsScene.Host(s =>
        {
            for (int i = 0; i < order.Length; i++)
            {
                int q = order[i][0] - 'A';
                Still(s, order[i], new Vec3(q % 2 == 0 ? -0.5f : 0.5f, q / 2 == 0 ? -0.5f : 0.5f, 0f), 0).AddComponent<BoxCollider>();
                // Others about, so that the tree's grouping has nothing to do with the order of making.
                Still(s, "other" + i, new Vec3((i * 7 % 5) - 2f, 3f + i, (i * 3 % 4) - 2f), 0).AddComponent<BoxCollider>();
            }
        });
        host.Step();
        PhysicsWorld w = host.Physics();
        var from = new Vec3(0f, 0f, -5f);

        Assert.True(w.Raycast(from, Vec3.UnitZ, out RaycastHit hit, 10f));
        Assert.Equal(order[0], hit.Collider.Owner.Name);
        var hits = new RaycastHit[4];
        Assert.Equal(4, w.RaycastAll(from, Vec3.UnitZ, hits, 10f));
        Assert.Equal(made, string.Join(",", hits.Select(h => h.Collider.Owner.Name)));
        // A short buffer keeps the first made.
        var two = new RaycastHit[2];
        Assert.Equal(2, w.RaycastAll(from, Vec3.UnitZ, two, 10f));
        Assert.Equal(string.Join(",", order.Take(2)), string.Join(",", two.Select(h => h.Collider.Owner.Name)));
    }

    private const int MoverLayer = 3;

    // Still colliders of every kind the still-ray handles: a slab, a box turned and tipped, an offset box
    // inside a turned object, a ball, a trigger; a moving box on the same layer, which the still-ray leaves out.
    private static HeadlessHost StillYard() => PhysicsScene.Host(s =>
    {
        Still(s, "Slab", new Vec3(0f, -0.5f, 0f), 0).AddComponent<BoxCollider>().Size = new Vec3(10f, 1f, 10f);
        SceneObject turned = Still(s, "Turned", new Vec3(3f, 1f, 3f), 0);
        turned.Transform.Rotation = QuatMath.Euler(20f, 35f, 10f);
        turned.AddComponent<BoxCollider>().Size = new Vec3(2f, 0.5f, 1.5f);
        SceneObject offset = Still(s, "Offset", new Vec3(-3f, 1f, 3f), 0);
        offset.Transform.Rotation = QuatMath.Yaw(90f);
        BoxCollider ob = offset.AddComponent<BoxCollider>();
        (ob.Size, ob.Center) = (new Vec3(0.6f, 0.4f, 0.6f), new Vec3(0.9f, 0f, 0f));
        Still(s, "Ball", new Vec3(-3f, 1f, -3f), 0).AddComponent<SphereCollider>().Radius = 0.75f;
        Still(s, "Gate", new Vec3(3f, 2f, -3f), 0).AddComponent<BoxCollider>().IsTrigger = true;
        PhysicsScene.Box(s, "Mover", new Vec3(0f, 4f, 0f), 1f).Owner.Layer = MoverLayer;
    });

    public static TheoryData<Vec3, Vec3, float, QueryTriggers> StillRays() => new()
    {
        { new Vec3(0.3f, 20f, 0.2f), VecMath.Down, 30f, QueryTriggers.Ignore }, // past the moving box onto the slab
        { new Vec3(3.2f, 20f, 2.9f), VecMath.Down, 30f, QueryTriggers.Ignore }, // onto the turned box's tipped top
        { new Vec3(-3f, 20f, 3.9f), VecMath.Down, 30f, QueryTriggers.Ignore }, // the offset box lies to one side of its turned object...
        { new Vec3(-3f, 20f, 2.1f), VecMath.Down, 30f, QueryTriggers.Ignore }, // ...not the other
        { new Vec3(-2.1f, 20f, 3f), VecMath.Down, 30f, QueryTriggers.Ignore }, // ...nor where it would lie unturned
        { new Vec3(-3f, 20f, 3f), VecMath.Down, 30f, QueryTriggers.Ignore }, // ...nor on the object itself
        { new Vec3(-2.7f, 20f, -3.2f), VecMath.Down, 30f, QueryTriggers.Ignore }, // the ball
        { new Vec3(3f, 20f, -3f), VecMath.Down, 30f, QueryTriggers.Collide }, // the trigger, counted
        { new Vec3(3f, 20f, -3f), VecMath.Down, 30f, QueryTriggers.Ignore }, // the trigger, passed through
        { new Vec3(-8f, 3f, 1f), new Vec3(1f, -0.3f, 0.05f), 30f, QueryTriggers.Ignore }, // at a slant into the slab's side
        { new Vec3(5.2f, 1f, 0f), VecMath.Down, 30f, QueryTriggers.Ignore }, // just past the slab's edge: the sea
        { new Vec3(0f, 20f, 0f), VecMath.Down, 15f, QueryTriggers.Ignore }, // out of reach
        { new Vec3(1f, -0.5f, 1f), VecMath.Down, 30f, QueryTriggers.Ignore }, // starting inside the slab
        { new Vec3(-20f, 0.5f, 2.4f), Quat.Identity.Right(), 40f, QueryTriggers.Ignore }, // level with the slab's top, over it
    };

    /// <summary>The still-ray gives the tree's answer wherever the tree's answer is a still collider.</summary>
    [Theory]
    [MemberData(nameof(StillRays))]
    public void A_still_ray_finds_what_the_tree_ray_finds_among_still_colliders(Vec3 origin, Vec3 direction, float reach, QueryTriggers triggers)
    {
        var host = StillYard();
        PhysicsWorld world = host.Physics();
        // The tree, kept off the moving box by its layer, is the answer the still-ray must give.
        int stillOnly = ~(1 << MoverLayer);
        bool treeFound = world.Raycast(origin, direction, out RaycastHit tree, reach, stillOnly, triggers);
        bool stillFound = world.RaycastStill(origin, direction, out RaycastHit still, reach, Layers.AllMask, triggers);
        Assert.Equal(treeFound, stillFound);
        if (!treeFound)
        {
            return;
        }
        Assert.Same(tree.Collider, still.Collider);
        Assert.Equal(tree.Distance, still.Distance, 1e-3f);
        Assert.True(Vec3.Distance(tree.Point, still.Point) < 1e-3f, $"{tree.Point} vs {still.Point}");
        Assert.True(Vec3.Distance(tree.Normal, still.Normal) < 1e-3f, $"{tree.Normal} vs {still.Normal}");
    }

    [Fact]
    public void A_still_ray_sees_through_moving_bodies_and_follows_colliders_in_and_out_of_the_still_world()
    {
        var host = StillYard();
        PhysicsWorld world = host.Physics();
        Vec3 above = new(0f, 20f, 0f);
        Assert.True(world.Raycast(above, VecMath.Down, out RaycastHit hit, 30f, Layers.AllMask));
        Assert.Equal("Mover", hit.Collider.Owner.Name);
        Assert.True(world.RaycastStill(above, VecMath.Down, out hit, 30f, Layers.AllMask));
        Assert.Equal("Slab", hit.Collider.Owner.Name);

        // Given a body of its own, the slab moves with it and leaves the still world; disabled, it is gone.
        BoxCollider slab = (BoxCollider)hit.Collider;
        Rigidbody carried = slab.Owner.AddComponent<Rigidbody>();
        carried.IsKinematic = true;
        Assert.False(world.RaycastStill(above, VecMath.Down, out _, 30f, Layers.AllMask));
        carried.DestroySelf();
        host.Step();
        Assert.True(world.RaycastStill(above, VecMath.Down, out hit, 30f, Layers.AllMask));
        Assert.Same(slab, hit.Collider);
        slab.Enabled = false;
        Assert.False(world.RaycastStill(above, VecMath.Down, out _, 30f, Layers.AllMask));

        // Taken down with its scene, the world answers nothing rather than reading bodies it let go of.
        world.Dispose();
        Assert.False(world.RaycastStill(new Vec3(3.2f, 20f, 2.9f), VecMath.Down, out _, 30f, Layers.AllMask));
    }
}
