using System.Collections.Concurrent;
using System.Reflection;

namespace FuseArena.Engine;

/// <summary>
/// For each array or list type met in a copy, the method that copies it, made once: copies of templates
/// made in play (a bomb split in flight) run no reflection over their collections.
/// </summary>
internal static class CollectionMaps
{
    private static readonly ConcurrentDictionary<Type, Func<CopyContext, object, object>> Maps = new();

    public static Func<CopyContext, object, object> For(Type type) => Maps.GetOrAdd(type, Make);

    /// <summary>The generic copy a stored field of this type goes through, or null when it is no array or list.</summary>
    public static MethodInfo? Method(Type type)
    {
        if (type.IsSZArray)
        {
            return typeof(CopyContext).GetMethod(nameof(CopyContext.MapArray), BindingFlags.Instance | BindingFlags.NonPublic)!
                .MakeGenericMethod(type.GetElementType()!);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return typeof(CopyContext).GetMethod(nameof(CopyContext.MapList), BindingFlags.Instance | BindingFlags.NonPublic)!
                .MakeGenericMethod(type.GetGenericArguments()[0]);
        }
        return null;
    }

    private static Func<CopyContext, object, object> Make(Type type)
    {
        if (Method(type) is { } method)
        {
            return (Func<CopyContext, object, object>)typeof(CollectionMaps).GetMethod(nameof(Untyped), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(type)
                .Invoke(null, [method])!;
        }
        // Any other collection is a value the copies share; an array of more than one dimension, which
        // no template holds, goes the slow way.
        return type.IsArray ? static (ctx, value) => MapOtherArray(ctx, (Array)value) : static (_, value) => value;
    }

    private static Func<CopyContext, object, object> Untyped<T>(MethodInfo method)
        where T : class
    {
        var typed = method.CreateDelegate<Func<CopyContext, T?, T?>>();
        return (ctx, value) => typed(ctx, (T)value)!;
    }

    private static Array MapOtherArray(CopyContext ctx, Array a)
    {
        var copy = (Array)a.Clone();
        if (!a.GetType().GetElementType()!.IsValueType)
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy.SetValue(ctx.MapAny(copy.GetValue(i)), i);
            }
        }
        return copy;
    }
}
