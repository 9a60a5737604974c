namespace FuseArena.Engine;

/// <summary>
/// An object of a scene, or of a template when it belongs to no scene. Templates never get
/// callbacks; copies of them do.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>A new object outside any scene: the start of a template.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value != _layer)
            {
                _layer = value;
                // A template's layer reaches physics when its copy's colliders join the world.
                Scene?.NoteLayerChange();
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for template objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active too.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>False once destruction has taken effect at the end of a frame.</summary>
    public bool IsAlive { get; private set; } = true;

    private int _layer;

    /// <summary>Destroy has been asked for; it takes effect at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Exists(SceneObject? o) => o is not null && o.IsAlive;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The physics calls some component here answers, live or not: physics events pass objects without any by.</summary>
    internal PhysicsCall PhysicsCalls { get; private set; }

    internal bool Answers(PhysicsCall call) => (PhysicsCalls & call) != 0;

    internal Component AddComponentInstance(Component c)
    {
        c.Owner = this;
        _components.Add(c);
        PhysicsCalls |= c.PhysicsCalls;
        Scene?.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInstance(Component c)
    {
        _components.Remove(c);
        PhysicsCall calls = PhysicsCall.None;
        for (int i = 0; i < _components.Count; i++)
        {
            calls |= _components[i].PhysicsCalls;
        }
        PhysicsCalls = calls;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }
        GetComponents(results);
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.Owner.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    /// <summary>Asks for this object and its children to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (Scene is null)
        {
            MarkDead();
            return;
        }
        Scene.RequestDestroy(this);
    }

    public override string ToString() => Name;

    internal int RootIndex => Scene?.RootIndexOf(this) ?? 0;

    internal void DetachFromParentList()
    {
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void AttachAsRoot() => Scene?.AddRoot(this);

    internal void OnParentChanged() => RefreshActive();

    /// <summary>Recomputes active-in-scene for this subtree and runs enable/disable callbacks as it changes.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent?.Owner.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (Scene is not null && !Scene.IsBuilding)
        {
            if (now)
            {
                Scene.ActivateComponents(this);
            }
            else
            {
                Scene.DeactivateComponents(this);
            }
        }
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Owner.RefreshActive();
        }
    }

    internal void MarkDead()
    {
        IsAlive = false;
        // A template has no routines of its own to drop.
        Scene?.Host.Routines.NoteDeath();
    }

    internal void SetActiveSelfRaw(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchyRaw(bool active) => ActiveInHierarchy = active;
}
