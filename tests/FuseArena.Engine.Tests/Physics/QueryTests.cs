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
}
