/*
 * Checks what Scene.Instantiate carries from a template or live object to its copy. The small
 * components declared here supply the cases: stored and run-time fields, fields of a base class,
 * references, events and collections. Templates are built outside any scene, and a HeadlessHost
 * with an empty scene receives the copies. A reference to something inside the copied tree has to
 * lead to its counterpart in the copy, and one to anything outside has to stay as it is.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// The four numbers start at 1 so that a restarted field can be told from a copied one. Public
    /// fields are copied unless marked RuntimeState; private ones only if marked Stored.
    /// </summary>
    private sealed class Holder : Component
    {
        public int stored = 1;
        [RuntimeState]
        public int runtime = 1;
        [Stored]
        private int _storedPrivate = 1;
        private int _runtimePrivate = 1;
        public SceneObject? target;
        public Transform? targetTransform;
        public Holder? peer;
        public Holder[] peers = [];
        public List<SceneObject> objects = [];
        public GameEvent onFire = new();
        public Material? material;
        /// <summary>
        /// Counts the calls of Fire, which shows whose listener an event reached. As a plain public
        /// field it is copied as well, so a template that had already fired would pass its count
        /// on.
        /// </summary>
        public int fired;

        public void Set(int v)
        {
            stored = runtime = _storedPrivate = _runtimePrivate = v;
        }

        public (int, int, int, int) Values => (stored, runtime, _storedPrivate, _runtimePrivate);

        public void Fire() => fired++;
    }

    /// <summary>
    /// Reflection on a derived type does not return the private fields of its base, so _label is
    /// copied only if the copier also looks at the base types.
    /// </summary>
    private class BaseHolder : Component
    {
        public Vec3 offset;
        [Stored]
        private string _label = "";

        public string Label { get => _label; set => _label = value; }
    }

    private sealed class DerivedHolder : BaseHolder
    {
        public Rgba tint;
        public SceneObject? self;
    }

    [Fact]
    public void A_copy_carries_fields_declared_on_a_base_class_and_struct_fields()
    {
        var template = new SceneObject("t");
        DerivedHolder d = template.AddComponent<DerivedHolder>();
        d.offset = new Vec3(1, 2, 3);
        d.Label = "left";
        d.tint = new Rgba(0.1f, 0.2f, 0.3f);
        d.self = template;
        var h = HeadlessHost.For(_ => { });
        SceneObject copy = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        DerivedHolder c = copy.GetComponent<DerivedHolder>()!;
        Assert.Equal((new Vec3(1, 2, 3), "left", new Rgba(0.1f, 0.2f, 0.3f)), (c.offset, c.Label, c.tint));
        // The template pointed at itself, so the copy has to point at itself and not back at the
        // template.
        Assert.Same(copy, c.self);
    }

    [Fact]
    public void A_copy_carries_stored_fields_and_restarts_run_time_state()
    {
        var template = new SceneObject("t");
        template.AddComponent<Holder>().Set(7);
        var h = HeadlessHost.For(_ => { });
        SceneObject copy = h.Scene.Instantiate(template, new Vec3(1, 2, 3), QuatMath.Yaw(90));
        // The template held 7 in all four: the public and the Stored field keep it, while the
        // RuntimeState and the plain private one are back at their initial 1.
        Assert.Equal((7, 1, 7, 1), copy.GetComponent<Holder>()!.Values);
        Assert.Equal(new Vec3(1, 2, 3), copy.Transform.Position);
        // A yaw of 90 degrees turns forward from +Z to +X; compared to four decimals because of
        // rounding.
        Assert.Equal(1f, Vec3.Dot(copy.Transform.Forward, Vec3.UnitX), 4);
    }

    [Fact]
    public void References_into_the_copied_tree_point_at_the_copy_and_outside_ones_stay()
    {
        var h = HeadlessHost.For(_ => { });
        SceneObject outside = h.Scene.CreateObject("outside");
        Holder outsideHolder = outside.AddComponent<Holder>();
        var shared = new Material("m", Rgba.Red);

        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Holder a = root.AddComponent<Holder>();
        Holder b = child.AddComponent<Holder>();
        a.target = child;
        a.targetTransform = child.Transform;
        a.peer = b;
        // One element inside the tree and one outside, so the array has to be remapped element by
        // element; the list below does the same for objects.
        a.peers = [b, outsideHolder];
        a.objects = [child, outside];
        a.material = shared;
        // A listener is a delegate bound to a component, so its target needs the same remapping as
        // a field.
        a.onFire.AddListener(b.Fire);
        a.onFire.AddListener(outsideHolder.Fire);

        SceneObject copy = h.Scene.Instantiate(root, Vec3.Zero, Quat.Identity);
        SceneObject copyChild = copy.Transform.GetChild(0).Owner;
        Holder ca = copy.GetComponent<Holder>()!;
        Holder cb = copyChild.GetComponent<Holder>()!;
        Assert.Same(copyChild, ca.target);
        Assert.Same(copyChild.Transform, ca.targetTransform);
        Assert.Same(cb, ca.peer);
        Assert.Equal([cb, outsideHolder], ca.peers);
        Assert.Equal([copyChild, outside], ca.objects);
        // The copy has an array of its own, so changing it does not reach the template; the
        // material, by contrast, is shared.
        Assert.NotSame(a.peers, ca.peers);
        Assert.Same(shared, ca.material);

        ca.onFire.Invoke();
        // The copied event fired the copied child and the outside holder once each, and left the
        // template's child alone.
        Assert.Equal((1, 0, 1), (cb.fired, b.fired, outsideHolder.fired));
        // The template keeps its own references.
        Assert.Same(b, a.peer);
    }

    /// <summary>Collections of every shape a stored field can hold, each pointing at the holder's own object.</summary>
    private sealed class Collections : Component
    {
        public Vec3[] points = [];
        public List<int> counts = [];
        /// <summary>
        /// Filled with a Holder[] below, so the copy has to follow the array's type at run time,
        /// not the type of the field.
        /// </summary>
        public Component[] covariant = [];
        public Transform[][] nested = [];
        /// <summary>
        /// Holds a List&lt;SceneObject&gt; that the field's type says nothing about; the references
        /// in it still have to be found and remapped.
        /// </summary>
        public object? boxed;
        public List<SceneObject> derived = [];
        /// <summary>
        /// An interface cannot be instantiated, so the copy has to take its type from the value,
        /// here an array.
        /// </summary>
        public IList<SceneObject>? asInterface;
    }

    private sealed class OwnList : List<SceneObject>;

    [Fact]
    public void Arrays_and_lists_of_any_shape_are_copied_as_their_own_type_with_references_remapped()
    {
        var h = HeadlessHost.For(_ => { });
        var root = new SceneObject("root");
        Collections c = root.AddComponent<Collections>();
        Holder holder = root.AddComponent<Holder>();
        c.points = [Vec3.UnitX];
        c.counts = [1, 2];
        c.covariant = new Holder[] { holder };
        c.nested = [[root.Transform]];
        c.boxed = new List<SceneObject> { root };
        c.derived = new OwnList { root };
        c.asInterface = new[] { root };

        SceneObject copy = h.Scene.Instantiate(root, Vec3.Zero, Quat.Identity);
        Collections k = copy.GetComponent<Collections>()!;
        Holder copyHolder = copy.GetComponent<Holder>()!;
        Assert.Equal(c.points, k.points);
        Assert.NotSame(c.points, k.points);
        Assert.Equal(c.counts, k.counts);
        Assert.NotSame(c.counts, k.counts);
        // IsType wants the exact type, so a Component[] with the right element in it would fail.
        Assert.IsType<Holder[]>(k.covariant);
        Assert.Same(copyHolder, Assert.Single(k.covariant));
        Assert.Same(copy.Transform, Assert.Single(Assert.Single(k.nested)));
        Assert.Same(copy, Assert.Single(Assert.IsType<List<SceneObject>>(k.boxed)));
        Assert.Same(copy, Assert.Single(Assert.IsType<SceneObject[]>(k.asInterface)));
        // A list of a type of its own is no plain list: the copy shares it.
        Assert.Same(c.derived, k.derived);
    }

    [Fact]
    public void Copying_a_live_object_keeps_its_active_flags_and_the_plan_is_built_once()
    {
        var h = HeadlessHost.For(_ => { });
        SceneObject live = h.Scene.CreateObject("live");
        SceneObject off = h.Scene.CreateObject("off", live.Transform);
        off.SetActive(false);
        // The original is also the parent of its copy, so the copying has to cope with a tree that
        // gains a child from it. Child 0 of the copy is the counterpart of "off".
        SceneObject copy = h.Scene.Instantiate(live, Vec3.Zero, Quat.Identity, live.Transform);
        Assert.Same(live.Transform, copy.Transform.Parent);
        Assert.False(copy.Transform.GetChild(0).Owner.ActiveSelf);
        // The plan of a type is the same instance on every request, so the fields are not worked
        // out again for each copy.
        Assert.Same(ObjectCopier.PlanFor(typeof(Holder)), ObjectCopier.PlanFor(typeof(Holder)));
        Assert.Contains("_storedPrivate", ObjectCopier.PlanFor(typeof(Holder)).FieldNames);
        Assert.DoesNotContain("_runtimePrivate", ObjectCopier.PlanFor(typeof(Holder)).FieldNames);
    }
}
