/*
 * Checks when the engine calls into components: the order of phases in a frame, waking, starting,
 * toggling and lookup. A test builds its scene in the callback given to HeadlessHost.For, which
 * wakes the active components once that callback ends, and then runs frames by hand with Step. The
 * components append strings to lists, so the order of entries is the order of calls. Some tests
 * clear the log between stages so that later assertions see only new calls.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class LifecycleTests
{
    private sealed class PhaseProbe : Component
    {
        public List<string> log = [];

        protected internal override void OnStart()
        {
            _ = Routine(Resume.BeforeUpdate, "before");
            _ = Routine(Resume.Update, "after");
        }

        protected internal override void OnUpdate() => log.Add("update");

        protected internal override void OnFixedStep() => log.Add("fixed");

        protected internal override void OnAfterAnimation() => log.Add("late");

        private async FrameTask Routine(Resume at, string name)
        {
            while (true)
            {
                // The wait comes before the log line, so the call in OnStart adds nothing by
                // itself and an entry marks a resume at the given phase.
                await NextFrame(at);
                log.Add(name);
            }
        }
    }

    [Fact]
    public void Phases_run_in_frame_order()
    {
        PhaseProbe? probe = null;
        var h = HeadlessHost.For(s => probe = s.CreateObject("p").AddComponent<PhaseProbe>(), frameTime: 0.02f);
        // The first frame starts the component and its routines but gives it no fixed step, so the
        // frame to compare is taken after two others.
        h.Step(2);
        probe!.log.Clear();
        h.Step();
        Assert.Equal(["fixed", "before", "update", "after", "late"], probe.log);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_never_run_before_start()
    {
        PhaseProbe? probe = null;
        var h = HeadlessHost.For(s => probe = s.CreateObject("p").AddComponent<PhaseProbe>(), frameTime: 0.05f);
        h.Step();
        // The first frame holds two fixed steps, but the component has not started yet.
        Assert.DoesNotContain("fixed", probe!.log);
        probe.log.Clear();
        h.Step();
        // A fixed step is 0.02 s long. The first 0.05 s frame uses up two and leaves 0.01 s, so
        // the second has 0.06 s to spend and runs three.
        Assert.Equal(3, probe.log.Count(l => l == "fixed"));
        h.Host.Time.TimeScale = 0;
        probe.log.Clear();
        // At scale 0 no scaled time builds up for fixed steps, while updates still come once a
        // frame.
        h.Step(3);
        Assert.DoesNotContain("fixed", probe.log);
        Assert.Equal(3, probe.log.Count(l => l == "update"));
    }

    [Fact]
    public void Building_defers_wake_until_the_scene_is_whole_and_parents_wake_first()
    {
        var log = new List<string>();
        var h = HeadlessHost.For(s =>
        {
            SceneObject child = s.CreateObject("child");
            Recorder c = child.AddComponent<Recorder>();
            c.log = log;
            c.label = "child";
            SceneObject parent = s.CreateObject("parent");
            Recorder p = parent.AddComponent<Recorder>();
            p.log = log;
            p.label = "parent";
            // The child was created first, so a log with the parent first must come from the
            // hierarchy and not from the order of creation.
            child.Transform.SetParent(parent.Transform);
            // This runs inside the building callback, where neither AddComponent nor SetParent may
            // have woken anything yet.
            Assert.Empty(log);
        });
        Assert.Equal(["parent.wake", "parent.enable", "child.wake", "child.enable"], log);
        h.Step();
        // Skip(4) drops the wake and enable entries checked above. Both starts must come before
        // the first update.
        Assert.Equal(["parent.start", "child.start", "parent.update", "child.update"], log.Skip(4).Where(l => !l.EndsWith(".late", StringComparison.Ordinal) && !l.EndsWith(".fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_callbacks_until_activated()
    {
        var log = new List<string>();
        SceneObject? parent = null;
        Recorder? rec = null;
        var h = HeadlessHost.For(s =>
        {
            parent = s.CreateObject("parent");
            // Switched off before the child exists, so the recorder is not active in the hierarchy
            // at any point of the build.
            parent.SetActive(false);
            SceneObject child = s.CreateObject("child", parent.Transform);
            rec = child.AddComponent<Recorder>();
            rec.log = log;
        });
        h.Step(3);
        Assert.Empty(log);
        // ActiveSelf is the object's own flag, while ActiveInHierarchy also needs its parents to
        // be active.
        Assert.False(rec!.Owner.ActiveInHierarchy);
        Assert.True(rec.Owner.ActiveSelf);

        parent!.SetActive(true);
        // Waking and enabling happen inside SetActive, before it returns; starting waits for the
        // next frame.
        Assert.Equal(["r.wake", "r.enable"], log);
        h.Step();
        Assert.Contains("r.start", log);

        log.Clear();
        rec.Enabled = false;
        h.Step(2);
        Assert.Equal(["r.disable"], log);

        log.Clear();
        rec.Enabled = true;
        // No frame runs between these two calls, yet the component still gets one disable and one
        // enable.
        parent.SetActive(false);
        parent.SetActive(true);
        h.Step();
        // Waking and starting happen once in a component's life, however often it is toggled.
        Assert.Equal(["r.enable", "r.disable", "r.enable", "r.update", "r.late"], log.Where(l => l != "r.fixed"));
        Assert.DoesNotContain("r.wake", log);
        Assert.DoesNotContain("r.start", log);
    }

    [Fact]
    public void Lookup_finds_components_on_the_object_its_children_and_its_parents()
    {
        var h = HeadlessHost.For(s =>
        {
            SceneObject root = s.CreateObject("root");
            root.AddComponent<Recorder>().label = "root";
            SceneObject mid = s.CreateObject("mid", root.Transform);
            SceneObject leaf = s.CreateObject("leaf", mid.Transform);
            leaf.AddComponent<PhaseProbe>();
            SceneObject hidden = s.CreateObject("hidden", mid.Transform);
            hidden.SetActive(false);
            hidden.AddComponent<Camera>();
        });
        SceneObject mid = h.Scene.FindObject("mid")!;
        Assert.Null(mid.GetComponent<Recorder>());
        Assert.Equal("root", mid.GetComponentInParent<Recorder>()!.label);
        Assert.NotNull(mid.GetComponentInChildren<PhaseProbe>());
        Assert.Null(mid.GetComponentInChildren<Camera>());
        Assert.NotNull(mid.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Equal(["root", "mid", "leaf", "hidden"], [.. Names(h.Scene.FindObject("root")!.Transform)]);
    }

    /// <summary>
    /// Walks depth first and yields an object before its children, inactive ones included: root,
    /// then mid, then leaf and hidden.
    /// </summary>
    private static IEnumerable<string> Names(Transform t)
    {
        yield return t.Owner.Name;
        foreach (Transform c in t.Children)
        {
            foreach (string n in Names(c))
            {
                yield return n;
            }
        }
    }
}
