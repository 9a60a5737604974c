using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace FuseArena.Engine;

/// <summary>
/// Finds, once per component type and event name, a parameterless instance method of that name
/// (public or private, on the type or a base) and compiles a call to it, so firing an event runs no reflection.
/// </summary>
internal static class AnimationEventMethods
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component>?> Cache = new();

    public static Action<Component>? For(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Type, key.Name));

    private static Action<Component>? Build(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null || m.IsGenericMethodDefinition)
            {
                continue;
            }
            ParameterExpression c = Expression.Parameter(typeof(Component), "c");
            Expression call = Expression.Call(Expression.Convert(c, t), m);
            return Expression.Lambda<Action<Component>>(call, c).Compile();
        }
        return null;
    }
}
