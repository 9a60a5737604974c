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
            case ICopyRemapped r:
                return r.CopyFor(this);
            case Delegate d:
                return MapDelegate(d);
            case Array or IList:
                return CollectionMaps.For(value.GetType())(this, value);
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

    /// <summary>A copy of an array, its references remapped; the plans call this for a field of an array type.</summary>
    internal T[]? MapArray<T>(T[]? a)
    {
        if (a is null)
        {
            return null;
        }
        // A clone keeps the array's own type, which may be of a type derived from the field's.
        var copy = (T[])a.Clone();
        if (!typeof(T).IsValueType && typeof(T) != typeof(string))
        {
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = (T)MapAny(copy[i])!;
            }
        }
        return copy;
    }

    /// <summary>A copy of a list, its references remapped; the plans call this for a field of a list type.</summary>
    internal List<T>? MapList<T>(List<T>? list)
    {
        if (list is null)
        {
            return null;
        }
        if (list.GetType() != typeof(List<T>))
        {
            // A type derived from the list is no plain list: it is shared, as any other value.
            return (List<T>?)MapAny(list);
        }
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            return new List<T>(list);
        }
        var copy = new List<T>(list.Count);
        foreach (T item in list)
        {
            copy.Add((T)MapAny(item)!);
        }
        return copy;
    }
}
