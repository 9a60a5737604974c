using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace FuseArena.Engine;

/// <summary>Finds the <see cref="WiredAttribute"/> fields a component was left without; each type's fields are looked up once.</summary>
public static class Wiring
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>The first wired field of the component that is empty (or a list with an empty place), or null when all are set.</summary>
    public static string? FirstMissing(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        FieldInfo[] fields = Plans.GetOrAdd(component.GetType(), PlanFor);
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = fields[i].GetValue(component);
            if (value is null || value is IList list && HasHole(list))
            {
                return fields[i].Name;
            }
        }
        return null;
    }

    /// <summary>A one-line account of what a component was left without, or null; for start-up checks and content tests.</summary>
    public static string? Describe(Component component) =>
        FirstMissing(component) is { } field ? $"{component.GetType().Name} on '{component.Owner?.Name}': field '{field}' is not wired" : null;

    private static bool HasHole(IList list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                return true;
            }
        }
        return false;
    }

    private static FieldInfo[] PlanFor(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(WiredAttribute), inherit: false))
                {
                    fields.Add(f);
                }
            }
        }
        return [.. fields];
    }
}
