using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace FuseArena.Engine;

/// <summary>
/// Copies object trees. Each component type gets a copy plan once: its constructor and one compiled
/// method that assigns its stored fields, arrays and lists through methods made for their types, so a
/// copy runs no reflection.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Plans = new();

    // A per-thread cache of the maps one copy fills, emptied after every copy, so copying allocates no new ones.
    [ThreadStatic]
    private static CopyContext? t_context;

    public static SceneObject Copy(SceneObject source)
    {
        CopyContext ctx = t_context ??= new CopyContext();
        // A copy that threw did not reach the clear at the end, so its leftovers are dropped here.
        ctx.Clear();
        var pairs = new List<(Component From, Component To)>();
        SceneObject root = CopyTree(source, null, ctx, pairs);
        // Fields are filled only once every part exists, so references anywhere in the tree resolve.
        foreach ((Component from, Component to) in pairs)
        {
            PlanFor(from.GetType()).CopyFields(from, to, ctx);
        }
        ctx.Clear();
        return root;
    }

    /// <summary>
    /// Threads racing on a new type may each build a plan, but only one is kept. A constructor that
    /// throws stores nothing, so the next call throws again.
    /// </summary>
    internal static CopyPlan PlanFor(Type t) => Plans.GetOrAdd(t, static type => new CopyPlan(type));

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, CopyContext ctx, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        Transform st = src.Transform;
        dst.Transform.SetLocalPose(st.LocalPosition, st.LocalRotation, st.LocalScale);
        // The local pose is already set, so attaching must not recompute it from the world pose.
        if (parent is not null)
        {
            dst.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        // The parent's flag is final by now, as parents are copied first. An active child of an
        // inactive parent gets true && false = false; the root has no parent here, so its own flag
        // decides, even if the source sat under an inactive object.
        dst.SetActiveInHierarchyRaw(dst.ActiveSelf && (parent?.ActiveInHierarchy ?? true));
        ctx.MapObject(src, dst);
        IReadOnlyList<Component> comps = src.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component from = comps[i];
            if (from.IsDestroyed)
            {
                continue;
            }
            // The component's constructor runs before Owner is set, so it cannot use its object.
            Component to = PlanFor(from.GetType()).Create();
            to.Owner = dst;
            dst.AddComponentInstance(to);
            ctx.MapComponent(from, to);
            pairs.Add((from, to));
        }
        IReadOnlyList<Transform> children = st.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Owner.IsAlive && !children[i].Owner.IsDestroying)
            {
                CopyTree(children[i].Owner, dst, ctx, pairs);
            }
        }
        return dst;
    }

    internal sealed class CopyPlan
    {
        private readonly Type _type;
        private readonly Action<Component, Component, CopyContext> _copyFields;

        public CopyPlan(Type type)
        {
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied");
            }
            _type = type;
            FieldNames = [];
            var fields = new List<FieldInfo>();
            // Reflection on a derived type leaves out the private fields of its bases, so each
            // level is asked for its own. Component's private _enabled is found only when t
            // reaches Component.
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsStored(f))
                    {
                        fields.Add(f);
                        FieldNames.Add(f.Name);
                    }
                }
            }
            _copyFields = Compile(type, fields);
        }

        public List<string> FieldNames { get; }

        // The runtime caches a direct call of the parameterless constructor, so this is no slower than a compiled one and costs nothing to make.
        public Component Create() => (Component)Activator.CreateInstance(_type)!;

        public void CopyFields(Component from, Component to, CopyContext ctx) => _copyFields(from, to, ctx);

        /// <summary>
        /// Public fields are copied unless marked RuntimeState, non-public ones only if marked
        /// Stored. So _enabled carries over, while the unmarked backing field of UpdateSlot keeps
        /// the constructor's -1 and the copy starts unregistered.
        /// </summary>
        private static bool IsStored(FieldInfo f)
        {
            // A readonly field keeps what the copy's own constructor gave it, even when marked
            // Stored.
            if (f.IsInitOnly || f.IsLiteral)
            {
                return false;
            }
            bool stored = f.IsPublic
                ? f.GetCustomAttribute<RuntimeStateAttribute>() is null
                : f.GetCustomAttribute<StoredAttribute>() is not null;
            return stored;
        }

        /// <summary>
        /// One method per type assigns every stored field in order, written straight in IL: one
        /// small method to compile instead of one per field keeps the first copy of each type cheap.
        /// </summary>
        private static Action<Component, Component, CopyContext> Compile(Type type, List<FieldInfo> fields)
        {
            var method = new DynamicMethod("Copy" + type.Name, null, [typeof(Component), typeof(Component), typeof(CopyContext)], typeof(ObjectCopier).Module, skipVisibility: true);
            ILGenerator il = method.GetILGenerator();
            LocalBuilder from = il.DeclareLocal(type);
            LocalBuilder to = il.DeclareLocal(type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, from);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Stloc, to);
            MethodInfo mapAny = typeof(CopyContext).GetMethod(nameof(CopyContext.MapAny))!;
            foreach (FieldInfo f in fields)
            {
                il.Emit(OpCodes.Ldloc, to);
                if (NeedsMapping(f.FieldType))
                {
                    il.Emit(OpCodes.Ldarg_2);
                    il.Emit(OpCodes.Ldloc, from);
                    il.Emit(OpCodes.Ldfld, f);
                    if (CollectionMaps.Method(f.FieldType) is { } mapCollection)
                    {
                        // Arrays and lists are copied by a method made for their type, so a copy reflects over none.
                        il.Emit(OpCodes.Call, mapCollection);
                    }
                    else
                    {
                        il.Emit(OpCodes.Callvirt, mapAny);
                        il.Emit(OpCodes.Castclass, f.FieldType);
                    }
                }
                else
                {
                    il.Emit(OpCodes.Ldloc, from);
                    il.Emit(OpCodes.Ldfld, f);
                }
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<Component, Component, CopyContext>>();
        }

        /// <summary>
        /// Structs are copied whole, so references inside them are not remapped. Strings are
        /// immutable and can be shared; other reference types, arrays included, go through MapAny.
        /// </summary>
        private static bool NeedsMapping(Type t)
        {
            if (t.IsValueType || t == typeof(string))
            {
                return false;
            }
            return true;
        }
    }
}
