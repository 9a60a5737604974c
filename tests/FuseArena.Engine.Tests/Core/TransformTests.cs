using System.Numerics;
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class TransformTests
{
    private static void Near(Vec3 expected, Vec3 actual) => Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>Where a local point lands, from the world matrices: an independent check of the cached poses.</summary>
    private static Vec3 ByMatrix(Transform t, Vec3 local) => Vector3.Transform(local, t.WorldMatrix);

    [Fact]
    public void World_poses_follow_every_kind_of_change_up_the_chain()
    {
        var h = HeadlessHost.For(_ => { });
        Scene s = h.Scene;
        Transform a = s.CreateObject("a").Transform;
        Transform b = s.CreateObject("b", a).Transform;
        Transform c = s.CreateObject("c", b).Transform;
        Transform other = s.CreateObject("other").Transform;
        b.LocalPosition = new Vec3(1f, 0f, 0f);
        c.LocalPosition = new Vec3(0f, 2f, 0f);
        Near(new Vec3(1f, 2f, 0f), c.Position);

        var changes = new (string What, Action Do)[]
        {
            ("root moved", () => a.Position = new Vec3(5f, 0f, 0f)),
            ("root turned", () => a.Rotation = QuatMath.Yaw(90f)),
            ("middle posed", () => b.SetLocalPose(new Vec3(0f, 1f, 3f), QuatMath.Euler(10f, 20f, 30f), Vec3.One)),
            ("middle scaled unevenly", () => b.LocalScale = new Vec3(2f, 1f, 0.5f)),
            ("moved by world pose", () => c.SetPositionAndRotation(new Vec3(-3f, 4f, 1f), QuatMath.Yaw(-45f))),
            ("reparented, pose kept", () => b.SetParent(other)),
            ("new parent moved", () => other.LocalPosition = new Vec3(0f, -2f, 7f)),
            ("scale back to one", () => b.LocalScale = Vec3.One),
        };
        foreach ((string what, Action change) in changes)
        {
            Vec3 before = c.Position;
            change();
            Vec3 p = ByMatrix(c, Vec3.Zero);
            Assert.True(Vec3.Distance(p, c.Position) < 1e-4f, $"{what}: cached {c.Position}, matrix {p} (was {before})");
            Near(ByMatrix(c, new Vec3(0f, 0f, 1f)), c.TransformPoint(new Vec3(0f, 0f, 1f)));
            Near(new Vec3(0.25f, -1f, 2f), c.InverseTransformPoint(c.TransformPoint(new Vec3(0.25f, -1f, 2f))));
        }
    }

    [Fact]
    public void A_version_once_read_tells_every_later_change_above_it()
    {
        var h = HeadlessHost.For(_ => { });
        Scene s = h.Scene;
        Transform a = s.CreateObject("a").Transform;
        Transform b = s.CreateObject("b", a).Transform;
        Transform c = s.CreateObject("c", b).Transform;
        Transform d = s.CreateObject("d", c).Transform;
        b.LocalPosition = new Vec3(1f, 0f, 0f);
        d.LocalPosition = new Vec3(0f, 0f, 2f);

        // Between two reads of the deepest version, changes above it in every order, with other parts
        // read or left stale in between, so an out-of-date part is skipped when the next change comes.
        var changes = new (string What, Action Do)[]
        {
            ("root moved", () => a.Position = new Vec3(5f, 0f, 0f)),
            ("root moved twice", () =>
            {
                a.Position = new Vec3(6f, 0f, 0f);
                a.Rotation = QuatMath.Yaw(30f);
            }),
            ("middle moved, then the root", () =>
            {
                b.LocalPosition = new Vec3(0f, 3f, 0f);
                a.Position = new Vec3(-2f, 0f, 0f);
            }),
            ("middle read between two root moves", () =>
            {
                a.Position = new Vec3(1f, 1f, 1f);
                _ = b.Version;
                a.Position = new Vec3(2f, 2f, 2f);
            }),
            ("parent of the deepest read, then the middle turned", () =>
            {
                c.LocalPosition = new Vec3(0f, 1f, 0f);
                _ = c.Position;
                b.LocalRotation = QuatMath.Yaw(90f);
            }),
            ("world pose set on the parent after the root moved", () =>
            {
                a.Position = new Vec3(0f, 4f, 0f);
                c.SetPositionAndRotation(new Vec3(3f, 0f, 3f), QuatMath.Yaw(-45f));
            }),
        };
        int seen = d.Version;
        foreach ((string what, Action change) in changes)
        {
            change();
            Assert.True(d.Version != seen, $"{what}: the deepest part's version did not move");
            seen = d.Version;
            Vec3 p = ByMatrix(d, Vec3.Zero);
            Assert.True(Vec3.Distance(p, d.Position) < 1e-4f, $"{what}: cached {d.Position}, matrix {p}");
        }
    }
}
