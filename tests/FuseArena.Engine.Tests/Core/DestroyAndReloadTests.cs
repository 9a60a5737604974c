/*
 * Checks that destroying objects and loading scenes are requests carried out at the end of a
 * frame. Recorder components write their callbacks to a shared list, which shows both the order of
 * the teardown and who still updates afterwards. The tests therefore look at the objects twice,
 * once right after the request and again after the next Step.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class DestroyAndReloadTests
{
    /// <summary>
    /// Static, so the reload test compares against a count taken beforehand and not against a fixed
    /// number.
    /// </summary>
    private static int s_builds;

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_tree()
    {
        var log = new List<string>();
        SceneObject? parent = null;
        var h = HeadlessHost.For(s =>
        {
            parent = s.CreateObject("parent");
            Recorder p = parent.AddComponent<Recorder>();
            p.log = log;
            p.label = "p";
            SceneObject child = s.CreateObject("child", parent.Transform);
            Recorder c = child.AddComponent<Recorder>();
            c.log = log;
            c.label = "c";
        });
        h.Step();
        SceneObject child = parent!.Transform.GetChild(0).Owner;
        parent.Destroy();
        Assert.True(SceneObject.Exists(parent));
        // The mark reaches the child at once, though both objects still exist until the frame
        // ends.
        Assert.True(parent.IsDestroying && child.IsDestroying);
        // Drops the entries of the first frame, so that the list holds just the frame in which the
        // objects die.
        log.Clear();
        h.Step();
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        // Both still ran their frame; destruction came after drawing.
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "p.disable", "p.destroy", "c.disable", "c.destroy"], log.Where(l => !l.EndsWith("fixed", StringComparison.Ordinal)));
        Assert.Null(h.Scene.FindObject("parent"));
    }

    [Fact]
    public void A_batch_of_destroyed_roots_and_subtrees_leaves_the_survivors_in_order_and_still_updating()
    {
        var log = new List<string>();
        var roots = new List<SceneObject>();
        var h = HeadlessHost.For(s =>
        {
            for (int i = 0; i < 6; i++)
            {
                SceneObject r = s.CreateObject($"r{i}");
                Recorder rec = r.AddComponent<Recorder>();
                rec.log = log;
                rec.label = $"r{i}";
                SceneObject leaf = s.CreateObject($"leaf{i}", r.Transform);
                // The recorder sits two levels below the root, with a bare leaf between, so
                // removing the leaf must also silence a grandchild.
                Recorder deep = s.CreateObject($"deep{i}", leaf.Transform).AddComponent<Recorder>();
                deep.log = log;
                deep.label = "d";
                roots.Add(r);
            }
        });
        h.Step();
        roots[1].Destroy();
        // Only the subtree of r3 goes here. The root itself must stay in the list, between roots
        // that are removed in the same frame.
        roots[3].Transform.GetChild(0).Owner.Destroy();
        roots[4].Destroy();
        h.Step();
        Assert.Equal(["r0", "r2", "r3", "r5"], h.Scene.Roots.Select(r => r.Name));
        Assert.Equal(0, roots[3].Transform.ChildCount);
        log.Clear();
        h.Step();
        // r3 has no "d" after it because its leaf was destroyed, while r0, r2 and r5 are each
        // still followed by theirs.
        Assert.Equal(["r0.update", "d.update", "r2.update", "d.update", "r3.update", "r5.update", "d.update"], log.Where(l => l.EndsWith(".update", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reloading_replaces_every_object_at_the_end_of_the_frame()
    {
        var registry = new SceneRegistry();
        registry.Register(0, "game", s =>
        {
            s_builds++;
            s.CreateObject("thing").AddComponent<Recorder>();
        });
        registry.Register(1, "fight", s => s.CreateObject("arena"));
        var h = new HeadlessHost(registry, 0);
        // Read after the host is made, since making it has already built scene 0 once.
        int builds = s_builds;
        SceneObject first = h.Scene.FindObject("thing")!;
        // Only asks for the load: the old object survives until Step, which then runs the
        // registered builder again.
        h.Host.LoadScene(0);
        Assert.True(SceneObject.Exists(first));
        h.Step();
        Assert.False(SceneObject.Exists(first));
        Assert.Equal(builds + 1, s_builds);
        Assert.NotSame(first, h.Scene.FindObject("thing"));
        h.Host.LoadScene(1);
        h.Step();
        Assert.Equal((1, "fight"), (h.Scene.Index, h.Scene.Name));
        Assert.NotNull(h.Scene.FindObject("arena"));
        // An index that was never registered fails in the call itself, without waiting for the end
        // of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.LoadScene(7));
    }
}
