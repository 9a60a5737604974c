using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace FuseArena.Engine;

/// <summary>
/// Copies object trees. Each component type gets a copy plan once: a constructor and one compiled
/// assignment per stored field, so a copy runs no reflection.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, CopyPlan> Plans = new();

    [ThreadStatic]
    private static CopyContext? t_context;

    public static SceneObject Copy(SceneObject source)
    {
        CopyContext ctx = t_context ??= new CopyContext();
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

    internal static CopyPlan PlanFor(Type t) => Plans.GetOrAdd(t, static type => new CopyPlan(type));

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, CopyContext ctx, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        Transform st = src.Transform;
        dst.Transform.SetLocalPose(st.LocalPosition, st.LocalRotation, st.LocalScale);
        if (parent is not null)
        {
            dst.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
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
        private readonly Func<Component> _create;
        private readonly Action<Component, Component, CopyContext>[] _fields;

        public CopyPlan(Type type)
        {
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new InvalidOperationException($"{type.Name} needs a parameterless constructor to be copied");
            }
            _create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();
            FieldNames = [];
            var list = new List<Action<Component, Component, CopyContext>>();
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!IsStored(f))
                    {
                        continue;
                    }
                    list.Add(Compile(type, f));
                    FieldNames.Add(f.Name);
                }
            }
            _fields = [.. list];
        }

        public List<string> FieldNames { get; }

        public Component Create() => _create();

        public void CopyFields(Component from, Component to, CopyContext ctx)
        {
            for (int i = 0; i < _fields.Length; i++)
            {
                _fields[i](from, to, ctx);
            }
        }

        private static bool IsStored(FieldInfo f)
        {
            if (f.IsInitOnly || f.IsLiteral)
            {
                return false;
            }
            bool stored = f.IsPublic
                ? f.GetCustomAttribute<RuntimeStateAttribute>() is null
                : f.GetCustomAttribute<StoredAttribute>() is not null;
            return stored;
        }

        private static Action<Component, Component, CopyContext> Compile(Type owner, FieldInfo f)
        {
            ParameterExpression src = Expression.Parameter(typeof(Component), "src");
            ParameterExpression dst = Expression.Parameter(typeof(Component), "dst");
            ParameterExpression ctx = Expression.Parameter(typeof(CopyContext), "ctx");
            Expression read = Expression.Field(Expression.Convert(src, f.DeclaringType!), f);
            Expression value = NeedsMapping(f.FieldType)
                ? Expression.Convert(Expression.Call(ctx, typeof(CopyContext).GetMethod(nameof(CopyContext.MapAny))!, Expression.Convert(read, typeof(object))), f.FieldType)
                : read;
            Expression assign = Expression.Assign(Expression.Field(Expression.Convert(dst, f.DeclaringType!), f), value);
            _ = owner;
            return Expression.Lambda<Action<Component, Component, CopyContext>>(assign, src, dst, ctx).Compile();
        }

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
