using System.Numerics;
using System.Runtime.CompilerServices;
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
        (Transform a, Transform b, Transform c, Transform other) = ChainAndOther();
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

    /// <summary>
    /// Moves that change positions only keep the rotations below them cached. After any mix of
    /// moves, turns and reads, every cached pose must be exactly what the chain computes again
    /// from its local poses once everything is out of date.
    /// </summary>
    [Theory]
    [InlineData("move the root, read the leaf, turn the middle", 0)]
    [InlineData("read everything, then moves only", 1)]
    [InlineData("turn under a scaled parent, then moves", 2)]
    [InlineData("moves through SetPositionAndRotation with the same turn", 3)]
    [InlineData("a child moved, then its parent turned before anything is read", 4)]
    [InlineData("the root moved as physics writes it, then a part below turned before anything is read", 5)]
    public void Cached_poses_after_moves_and_turns_match_a_fresh_chain(string what, int plan)
    {
        var h = HeadlessHost.For(_ => { });
        Scene s = h.Scene;
        Transform[] chain = Chain(s);
        chain[2].LocalScale = new Vec3(1f, 2f, 0.5f);
        var rng = new GameRandom(plan + 1);
        for (int step = 0; step < 40; step++)
        {
            Transform t = chain[(int)(rng.Value * chain.Length) % chain.Length];
            Vec3 p = new(rng.Range(-3f, 3f), rng.Range(-3f, 3f), rng.Range(-3f, 3f));
            int kind = (plan + step) % 5;
            if (plan == 1 && step > 0)
            {
                kind = step % 2 == 0 ? 0 : 1;
            }
            else if (plan == 3)
            {
                kind = step % 3 == 0 ? 3 : 2;
            }
            else if (plan == 4)
            {
                t = step % 2 == 0 ? chain[1 + step % (chain.Length - 1)] : chain[0];
                kind = step % 2 == 0 ? 1 : 4;
            }
            else if (plan == 5)
            {
                t = step % 2 == 0 ? chain[0] : chain[1 + step % (chain.Length - 1)];
                kind = step % 2 == 0 ? 5 : 4;
            }
            switch (kind)
            {
                case 0: t.Position = p; break;
                case 1: t.LocalPosition = p; break;
                case 2: t.SetPositionAndRotation(p, t.Rotation); break;
                case 3: t.Rotation = QuatMath.Euler(p * 40f); break;
                case 5: t.SetPositionAndRotation(p, t.Rotation, rotationsBelowToo: true); break;
                default: t.LocalRotation = QuatMath.Euler(p * 25f); break;
            }
            // Reading some of the chain leaves parts of it cached and parts out of date.
            if (plan >= 4 && step % 2 == 0)
            {
                // Nothing is read between the move and the turn, the check below included.
                continue;
            }
            _ = chain[(step * 3) % chain.Length].Position;
            var cached = new (Vec3 P, Quat R, Vec3 S)[chain.Length];
            for (int i = 0; i < chain.Length; i++)
            {
                cached[i] = (chain[i].Position, chain[i].Rotation, chain[i].LossyScale);
            }
            // Everything out of date at once: each pose is worked out again from the local ones.
            chain[0].Refresh();
            for (int i = 0; i < chain.Length; i++)
            {
                Assert.True(cached[i] == (chain[i].Position, chain[i].Rotation, chain[i].LossyScale),
                    $"{what}, step {step}, node {i}: cached {cached[i].P} {cached[i].R}, fresh {chain[i].Position} {chain[i].Rotation}");
            }
        }
    }

    /// <summary>Writing a pose in one call gives exactly the local pose that the rotation and position setters give in turn.</summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 0.5f, 1f)]
    public void A_pose_written_at_once_matches_the_setters(float sx, float sy, float sz)
    {
        var h = HeadlessHost.For(_ => { });
        Transform[] one = Chain(h.Scene);
        Transform[] two = Chain(h.Scene);
        one[1].LocalScale = two[1].LocalScale = new Vec3(sx, sy, sz);
        var p = new Vec3(1.5f, -2f, 0.25f);
        Quat r = QuatMath.Euler(new Vec3(33f, -71f, 12f));
        one[3].SetPositionAndRotation(p, r);
        two[3].Rotation = r;
        two[3].Position = p;
        Assert.Equal(two[3].LocalRotation, one[3].LocalRotation);
        Assert.Equal(two[3].LocalPosition, one[3].LocalPosition);
    }

    /// <summary>
    /// Leaves are passed by when a change above marks the parts below out of date, and find out on their
    /// next read. A leaf that missed a change and then stops being one (it gains a child, or physics starts
    /// to peek at its version) must not pass the miss on.
    /// </summary>
    [Theory]
    [InlineData("gains a child")]
    [InlineData("is peeked at by physics")]
    [InlineData("loses its only child")]
    public void A_leaf_that_missed_a_change_above_and_stops_being_a_leaf_passes_nothing_stale_on(string what)
    {
        (Transform root, _, Transform leaf, Transform extra) = ChainAndOther();
        extra.LocalPosition = new Vec3(1f, 0f, 0f);
        if (what == "loses its only child")
        {
            extra.SetParent(leaf, keepWorldPose: false);
        }
        int seen = leaf.Version;
        root.SetPositionAndRotation(new Vec3(3f, 0f, 0f), QuatMath.Yaw(90f));
        switch (what)
        {
            case "gains a child":
                extra.SetParent(leaf, keepWorldPose: false);
                break;
            case "is peeked at by physics":
                leaf.MarkVersionPeeked();
                Assert.True(leaf.PeekVersion != seen, "the version hides the change it missed");
                seen = leaf.Version;
                root.Position = new Vec3(-1f, 0f, 0f);
                Assert.True(leaf.PeekVersion != seen, "a later change does not reach the peeked version");
                break;
            default:
                extra.SetParent(null, keepWorldPose: false);
                root.Position = new Vec3(0f, 0f, 4f);
                break;
        }
        foreach (Transform t in (Transform[])[leaf, extra])
        {
            Vec3 p = ByMatrix(t, Vec3.Zero);
            Assert.True(Vec3.Distance(p, t.Position) < 1e-4f, $"{what}: '{t.Owner.Name}' cached {t.Position}, matrix {p}");
            Near(ByMatrix(t, Vec3.UnitZ) - p, t.Forward);
        }
    }

    [Fact]
    public void A_crowded_walk_gives_the_plain_poses_lets_go_of_transforms_destroyed_below_it_and_reaches_ones_added()
    {
        (Transform plainRoot, _) = DestroyAndAdd(crowded: false);
        (Transform crowdedRoot, WeakReference gone) = DestroyAndAdd(crowded: true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed branch is still held by the walk above it");
        Assert.Equal(Physics.CrowdedWorldTests.Poses(plainRoot), Physics.CrowdedWorldTests.Poses(crowdedRoot));
        Transform added = crowdedRoot.Find("added leaf")!;
        Vec3 p = ByMatrix(added, Vec3.Zero);
        Assert.True(Vec3.Distance(p, added.Position) < 1e-4f, $"cached {added.Position}, matrix {p}");
    }

    /// <summary>
    /// In a world made crowded (or kept plain) on its own: a branch below the root gathered by a walk and
    /// destroyed, a branch added, and the root turned and moved again.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Transform Root, WeakReference Gone) DestroyAndAdd(bool crowded)
    {
        HeadlessHost host = Physics.CrowdedWorldTests.Host(crowded, _ => { });
        host.Step();
        Assert.Equal(crowded, host.Scene.GetSystem<PhysicsWorld>().Crowded);
        Scene s = host.Scene;
        Transform root = s.CreateObject("root").Transform;
        Transform keep = s.CreateObject("keep", root).Transform;
        s.CreateObject("keep leaf", keep).Transform.LocalPosition = new Vec3(0f, 1f, 0f);
        WeakReference gone = AddBranchAndTurn(s, root, host);
        Transform added = s.CreateObject("added", keep).Transform;
        added.LocalPosition = new Vec3(2f, 0f, 0f);
        s.CreateObject("added leaf", added).Transform.LocalPosition = new Vec3(0f, 0f, 3f);
        root.Rotation = QuatMath.Yaw(10f);
        _ = added.Position;
        keep.LocalRotation = QuatMath.Euler(20f, 0f, 5f);
        root.Position = new Vec3(1f, 2f, 3f);
        return (root, gone);
    }

    /// <summary>A branch of two below the root, turned once so a walk gathers it, then destroyed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference AddBranchAndTurn(Scene s, Transform root, HeadlessHost host)
    {
        SceneObject branch = s.CreateObject("branch", root);
        s.CreateObject("branch leaf", branch.Transform);
        _ = root.Position;
        root.Rotation = QuatMath.Yaw(30f);
        var weak = new WeakReference(branch.Transform);
        branch.Destroy();
        host.Step();
        return weak;
    }

    /// <summary>A chain of three, the middle one right of the root and the end above it, and an object apart.</summary>
    private static (Transform A, Transform B, Transform C, Transform Other) ChainAndOther()
    {
        Scene s = HeadlessHost.For(_ => { }).Scene;
        Transform a = s.CreateObject("a").Transform;
        Transform b = s.CreateObject("b", a).Transform;
        Transform c = s.CreateObject("c", b).Transform;
        Transform other = s.CreateObject("other").Transform;
        b.LocalPosition = new Vec3(1f, 0f, 0f);
        c.LocalPosition = new Vec3(0f, 2f, 0f);
        return (a, b, c, other);
    }

    /// <summary>A root with a branch of four and a side child, turned a little at every level.</summary>
    private static Transform[] Chain(Scene s)
    {
        Transform root = s.CreateObject("root").Transform;
        Transform a = s.CreateObject("a", root).Transform;
        Transform b = s.CreateObject("b", a).Transform;
        Transform c = s.CreateObject("c", b).Transform;
        Transform side = s.CreateObject("side", a).Transform;
        Transform[] all = [root, a, b, c, side];
        for (int i = 0; i < all.Length; i++)
        {
            all[i].LocalPosition = new Vec3(i, 1, -i);
            all[i].LocalRotation = QuatMath.Euler(new Vec3(10 * i, 20, 5 * i));
        }
        return all;
    }
}
