namespace FuseArena.Engine;

/// <summary>
/// One loaded scene: its objects and its systems, and the phases of the frame as this scene runs
/// them. The component lifecycle and the end-of-frame destructions have their own types.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneSystem> _systems = [];
    private readonly List<SceneSystem>[] _systemsByPhase = NewPhaseLists();
    private readonly ComponentLifecycle _lifecycle;
    private readonly DestroyQueue _destroys;

    internal Scene(GameHost host, int index, string name)
    {
        Host = host;
        Index = index;
        Name = name;
        _lifecycle = new ComponentLifecycle(this);
        _destroys = new DestroyQueue(_lifecycle, _roots);
    }

    public GameHost Host { get; }

    public int Index { get; }

    public string Name { get; }

    /// <summary>True while the scene's builder runs: wake and enable wait until it is done.</summary>
    public bool IsBuilding { get; internal set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>Background colour, ambient light and fog, read by the renderer.</summary>
    public RenderSettings Render { get; } = new();

    /// <summary>The scene's physics once it exists: the walks over transforms, components, animators and ragdolls ask it whether the scene is crowded.</summary>
    internal PhysicsWorld? Physics { get; set; }

    /// <summary>The last physics step found so many bodies that a frame's walks no longer fit in the cache.</summary>
    internal bool Crowded => Physics is { Crowded: true };

    /// <summary>Bumped whenever an object's layer here changes, so a walk looking for such changes can be skipped while it stands still.</summary>
    internal int LayerChanges { get; private set; }

    internal void NoteLayerChange() => LayerChanges++;

    /// <summary>Creates a new object in this scene, at the top level or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name) { Scene = this };
        _roots.Add(o);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPose: false);
        }
        return o;
    }

    /// <summary>
    /// Copies a template (or a live object) into this scene at a world pose, optionally under a
    /// parent; the copy wakes once it is whole.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject copy = ObjectCopier.Copy(template);
        Adopt(copy);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        copy.Transform.Rotation = rotation;
        copy.Transform.Position = position;
        if (!IsBuilding)
        {
            ActivateTree(copy);
        }
        return copy;
    }

    public T GetSystem<T>() where T : SceneSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t)
            {
                return t;
            }
        }
        var s = new T { Scene = this };
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > s.Order)
        {
            at--;
        }
        _systems.Insert(at, s);
        foreach (FramePhase phase in s.Phases)
        {
            List<SceneSystem> list = _systemsByPhase[(int)phase];
            int i = list.Count;
            while (i > 0 && list[i - 1].Order > s.Order)
            {
                i--;
            }
            list.Insert(i, s);
        }
        s.Initialize();
        return s;
    }

    public T? FindSystem<T>() where T : SceneSystem
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first active, enabled component of a type in the scene, depth first.</summary>
    public T? FindComponent<T>() where T : Component
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? c = _roots[i].GetComponentInChildren<T>();
            if (c is not null && c.IsActiveAndEnabled)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of a type in the scene, depth first.</summary>
    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name == name)
            {
                return _roots[i];
            }
            Transform? t = _roots[i].Transform.Find(name);
            if (t is not null)
            {
                return t.Owner;
            }
        }
        return null;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void RequestDestroy(SceneObject o) => _destroys.Request(o);

    internal void RequestDestroy(Component c) => _destroys.Request(c);

    internal void ActivateTree(SceneObject o) => _lifecycle.ActivateTree(o);

    internal void ActivateComponents(SceneObject o) => _lifecycle.ActivateComponents(o);

    internal void DeactivateComponents(SceneObject o) => _lifecycle.DeactivateComponents(o);

    internal void OnComponentAdded(Component c) => _lifecycle.OnComponentAdded(c);

    internal void OnComponentEnabledChanged(Component c) => _lifecycle.OnComponentEnabledChanged(c);

    /// <summary>One fixed step: every fixed-step callback, then the systems of the fixed phase (physics among them).</summary>
    internal void RunFixedStep()
    {
        _lifecycle.RunFixedSteps();
        RunSystems(FramePhase.FixedSteps);
    }

    /// <summary>Runs one phase of the frame in this scene: the components' callbacks of the phase, then its systems.</summary>
    internal void Run(FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.FixedSteps:
                throw new InvalidOperationException("fixed steps run one at a time through RunFixedStep");
            case FramePhase.Start:
                _lifecycle.RunStarts();
                break;
            case FramePhase.Update:
                _lifecycle.RunUpdates();
                break;
            case FramePhase.AfterAnimation:
                _lifecycle.RunAfterAnimation();
                break;
            case FramePhase.Destroys:
                _destroys.Process();
                break;
        }
        RunSystems(phase);
    }

    internal void Unload()
    {
        _destroys.DestroyAll();
        foreach (SceneSystem s in _systems)
        {
            s.Shutdown();
        }
        IsUnloaded = true;
    }

    /// <summary>Runs a callback of any kind with the scene's error policy, for systems that call components.</summary>
    public void SafeCall(Component c, Action<Component> call, string what)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(call);
        try
        {
            call(c);
        }
#pragma warning disable CA1031 // One faulty component must not stop the whole game.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Host.ReportError(ex, $"{c.GetType().Name}.{what} on '{c.Owner.Name}'");
        }
    }

    /// <summary>Gives a detached copy's whole tree to this scene without running callbacks yet.</summary>
    private void Adopt(SceneObject root)
    {
        SetSceneRecursive(root);
        _roots.Add(root);
        root.RefreshActive();
    }

    private void SetSceneRecursive(SceneObject o)
    {
        o.Scene = this;
        IReadOnlyList<Transform> ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            SetSceneRecursive(ch[i].Owner);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        List<SceneSystem> list = _systemsByPhase[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Run(phase);
        }
    }

    private static List<SceneSystem>[] NewPhaseLists()
    {
        var lists = new List<SceneSystem>[FrameTimings.PhaseCount];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = [];
        }
        return lists;
    }
}
