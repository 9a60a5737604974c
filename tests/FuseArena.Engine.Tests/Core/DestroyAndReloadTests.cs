using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class DestroyAndReloadTests
{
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
        Assert.True(parent.IsDestroying && child.IsDestroying);
        log.Clear();
        h.Step();
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        // Both still ran their frame; destruction came after drawing.
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "p.disable", "p.destroy", "c.disable", "c.destroy"], log.Where(l => !l.EndsWith("fixed", StringComparison.Ordinal)));
        Assert.Null(h.Scene.FindObject("parent"));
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
        int builds = s_builds;
        SceneObject first = h.Scene.FindObject("thing")!;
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
        Assert.Throws<ArgumentOutOfRangeException>(() => h.Host.LoadScene(7));
    }
}
