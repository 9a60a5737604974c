/*
 * Holds lookup tables from source objects and components to their copies, and rewrites stored
 * values through them so that a copied tree refers to itself. The tables are filled through
 * MapObject and MapComponent before values are mapped, since a reference not yet registered comes
 * back unchanged. MapAny picks a rule by runtime type and calls itself for elements of arrays and
 * lists. Clear empties both tables, so a later copy cannot resolve to an earlier copy's parts.
 */
using System.Collections;

namespace FuseArena.Engine;

/// <summary>Maps the parts of a copied tree to the copy's parts while one copy is made.</summary>
public sealed class CopyContext
{
    /// <summary>
    /// Keys match by identity, so an Equals override cannot make two distinct parts share one
    /// entry.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    internal void MapObject(SceneObject from, SceneObject to) => _objects[from] = to;

    internal void MapComponent(Component from, Component to) => _components[from] = to;

    internal void Clear()
    {
        _objects.Clear();
        _components.Clear();
    }

    /// <summary>The copy's counterpart of an object, or the object itself when it lies outside the copied tree.</summary>
    public SceneObject? Map(SceneObject? o) => o is not null && _objects.TryGetValue(o, out SceneObject? m) ? m : o;

    /// <summary>
    /// Transforms have no table: the owner is mapped and its transform taken, which gives back an
    /// outside owner's own.
    /// </summary>
    public Transform? Map(Transform? t) => t is null ? null : Map(t.Owner)!.Transform;

    /// <summary>
    /// The cast throws if the registered counterpart is not a T.
    /// </summary>
    public T? Map<T>(T? c) where T : Component => c is not null && _components.TryGetValue(c, out Component? m) ? (T)m : c;

    /// <summary>Remaps any stored value: scene references, arrays, lists, delegates and remappable values.</summary>
    public object? MapAny(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject o:
                return Map(o);
            case Transform t:
                return Map(t);
            case Component c:
                return Map(c);
            // Tested after the scene types, so a component that also implements this is still
            // looked up in the table.
            case ICopyRemapped r:
                return r.CopyFor(this);
            case Delegate d:
                return MapDelegate(d);
            case Array a:
                return MapArray(a);
            // Only List<T> itself matches; subclasses and other collections reach the default and
            // stay shared with the source.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return MapList(list);
            default:
                return value;
        }
    }

    public Delegate MapDelegate(Delegate d)
    {
        ArgumentNullException.ThrowIfNull(d);
        Delegate[] parts = d.GetInvocationList();
        // Target on a combined delegate reports only the last entry's, so each is mapped alone and
        // recombined in order.
        if (parts.Length > 1)
        {
            Delegate? combined = null;
            foreach (Delegate p in parts)
            {
                combined = Delegate.Combine(combined, MapDelegate(p));
            }
            return combined!;
        }
        object? target = d.Target;
        object? mapped = target switch
        {
            Component c => Map(c),
            SceneObject o => Map(o),
            _ => target,
        };
        // Static methods and targets of other types keep the same delegate instance.
        return ReferenceEquals(mapped, target) ? d : Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
    }

    private Array MapArray(Array a)
    {
        var copy = (Array)a.Clone();
        Type? et = a.GetType().GetElementType();
        // Value elements are already copied by Clone. With a mapped to a2 and x outside, [a, x]
        // becomes [a2, x].
        if (et is not null && !et.IsValueType)
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy.SetValue(MapAny(copy.GetValue(i)), i);
            }
        }
        return copy;
    }

    private IList MapList(IList list)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        Type et = list.GetType().GetGenericArguments()[0];
        foreach (object? item in list)
        {
            copy.Add(et.IsValueType ? item : MapAny(item));
        }
        return copy;
    }
}
