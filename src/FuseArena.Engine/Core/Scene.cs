namespace FuseArena.Engine;

/// <summary>One loaded scene: its objects, the components each phase calls, and its systems.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Transform> _destroyChildren = [];
    private readonly ComponentList _updaters = new(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
    private readonly ComponentList _fixedUpdaters = new(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
    private readonly ComponentList _lateUpdaters = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<SceneSystem> _systems = [];
    private readonly List<SceneSystem>[] _systemsByPhase = NewPhaseLists();
    private readonly List<Component> _scratch = [];
    private int _phaseDepth;

    internal Scene(GameHost host, int index, string name)
    {
        Host = host;
        Index = index;
        Name = name;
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

    /// <summary>Copies a template keeping its own local pose, under a parent or at the top level.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject copy = ObjectCopier.Copy(template);
        Vec3 p = copy.Transform.LocalPosition;
        Quat r = copy.Transform.LocalRotation;
        Adopt(copy);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }
        copy.Transform.LocalPosition = p;
        copy.Transform.LocalRotation = r;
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

    internal void RequestDestroy(SceneObject o)
    {
        if (o.IsDestroying || !o.IsAlive)
        {
            return;
        }
        MarkDestroying(o);
        _destroyObjects.Add(o);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroyed || _destroyComponents.Contains(c))
        {
            return;
        }
        _destroyComponents.Add(c);
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        IReadOnlyList<Transform> ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            MarkDestroying(ch[i].Owner);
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

    /// <summary>Runs wake and enable, parents before children, for every active object of a tree.</summary>
    internal void ActivateTree(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive)
        {
            return;
        }
        ActivateComponents(o);
        IReadOnlyList<Transform> ch = o.Transform.Children;
        if (ch.Count == 0)
        {
            return;
        }
        Transform[] snapshot = [.. ch];
        foreach (Transform t in snapshot)
        {
            if (t.Parent == o.Transform)
            {
                ActivateTree(t.Owner);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!IsBuilding && c.Owner.ActiveInHierarchy && c.Owner.IsAlive)
        {
            Activate(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (IsBuilding || !c.Owner.ActiveInHierarchy || c.IsDestroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            Activate(c);
        }
        else
        {
            Deactivate(c);
        }
    }

    internal void ActivateComponents(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count && o.ActiveInHierarchy; i++)
        {
            Activate(comps[i]);
        }
    }

    internal void DeactivateComponents(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Deactivate(comps[i]);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.IsWoken)
        {
            c.IsWoken = true;
            Invoke(c, Callback.Wake);
        }
        if (!c.Enabled || c.IsLive || !c.Owner.ActiveInHierarchy || c.IsDestroyed)
        {
            return;
        }
        c.IsLive = true;
        Component.Callbacks cb = c.Overrides;
        if (cb.Update)
        {
            _updaters.Add(c);
        }
        if (cb.Fixed)
        {
            _fixedUpdaters.Add(c);
        }
        if (cb.Late)
        {
            _lateUpdaters.Add(c);
        }
        if (!c.IsStarted && !c.IsPendingStart)
        {
            c.IsPendingStart = true;
            _pendingStart.Add(c);
        }
        Invoke(c, Callback.Enable);
    }

    private void Deactivate(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }
        c.IsLive = false;
        _updaters.Remove(c);
        _fixedUpdaters.Remove(c);
        _lateUpdaters.Remove(c);
        Invoke(c, Callback.Disable);
        if (_phaseDepth == 0)
        {
            CompactLists();
        }
    }

    private void CompactLists()
    {
        _updaters.Compact();
        _fixedUpdaters.Compact();
        _lateUpdaters.Compact();
    }

    /// <summary>One fixed step: every fixed-step callback, then the systems of the fixed phase (physics among them).</summary>
    internal void RunFixedStep()
    {
        RunList(_fixedUpdaters, Callback.Fixed);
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
                RunStarts();
                break;
            case FramePhase.Update:
                RunList(_updaters, Callback.Update);
                break;
            case FramePhase.AfterAnimation:
                RunList(_lateUpdaters, Callback.Late);
                break;
            case FramePhase.Destroys:
                ProcessDestroys();
                break;
        }
        RunSystems(phase);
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

    private void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            c.IsPendingStart = false;
            if (!c.IsLive || c.IsStarted)
            {
                continue;
            }
            c.IsStarted = true;
            Invoke(c, Callback.Start);
        }
        _pendingStart.Clear();
    }

    private void RunList(ComponentList list, Callback cb)
    {
        _phaseDepth++;
        try
        {
            int n = list.Count;
            for (int i = 0; i < n; i++)
            {
                Component? c = list[i];
                if (c is not null && c.IsStarted)
                {
                    Invoke(c, cb);
                }
            }
        }
        finally
        {
            _phaseDepth--;
        }
        if (_phaseDepth == 0)
        {
            CompactLists();
        }
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void ProcessDestroys()
    {
        // Compacting the phase lists once for the whole batch, not per component, keeps a frame
        // that removes thousands of objects linear in their number.
        bool rootsGone = false;
        _phaseDepth++;
        try
        {
            // Destruction callbacks may ask for more destructions; those take effect in this same pass.
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                DestroyComponentNow(_destroyComponents[i]);
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                SceneObject o = _destroyObjects[i];
                if (!o.IsAlive)
                {
                    continue;
                }
                Transform? parent = o.Transform.Parent;
                if (parent is not null)
                {
                    o.Transform.DetachFromParentForDestroy();
                }
                else
                {
                    // Roots leave the list in one ordered sweep below, not one search each.
                    rootsGone = true;
                }
                DestroyTree(o);
            }
            _destroyObjects.Clear();
            if (rootsGone)
            {
                _roots.RemoveAll(IsDeadObject);
            }
        }
        finally
        {
            _phaseDepth--;
        }
        if (_phaseDepth == 0)
        {
            CompactLists();
        }
    }

    internal void Unload()
    {
        SceneObject[] roots = [.. _roots];
        foreach (SceneObject r in roots)
        {
            MarkDestroying(r);
        }
        foreach (SceneObject r in roots)
        {
            DestroyTree(r);
        }
        _roots.Clear();
        ProcessDestroys();
        foreach (SceneSystem s in _systems)
        {
            s.Shutdown();
        }
        IsUnloaded = true;
    }

    private static readonly Predicate<SceneObject> IsDeadObject = static o => !o.IsAlive;

    private void DestroyTree(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            Deactivate(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            c.IsDestroyed = true;
            if (c.IsWoken)
            {
                Invoke(c, Callback.Destroy);
            }
        }
        o.MarkDead();
        if (o.Transform.ChildCount == 0)
        {
            return;
        }
        // A copy, because destruction callbacks may rearrange the hierarchy; kept on one shared
        // stack (each call removes its own range) so a big clean-up frame allocates nothing.
        int n = o.Transform.ChildCount;
        int start = _destroyChildren.Count;
        for (int i = 0; i < n; i++)
        {
            _destroyChildren.Add(o.Transform.Children[i]);
        }
        for (int i = 0; i < n; i++)
        {
            DestroyTree(_destroyChildren[start + i].Owner);
        }
        _destroyChildren.RemoveRange(start, n);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.IsWoken)
        {
            Invoke(c, Callback.Destroy);
        }
        c.Owner.RemoveComponentInstance(c);
    }

    private enum Callback
    {
        Wake,
        Enable,
        Disable,
        Start,
        Update,
        Fixed,
        Late,
        Destroy,
    }

    private void Invoke(Component c, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Wake: c.OnWake(); break;
                case Callback.Enable: c.OnEnable(); break;
                case Callback.Disable: c.OnDisable(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Update: c.OnUpdate(); break;
                case Callback.Fixed: c.OnFixedStep(); break;
                case Callback.Late: c.OnAfterAnimation(); break;
                case Callback.Destroy: c.OnDestroyed(); break;
            }
        }
#pragma warning disable CA1031 // One faulty component must not stop the whole game.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Host.ReportError(ex, $"{c.GetType().Name}.{cb} on '{c.Owner.Name}'");
        }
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

    internal List<Component> Scratch => _scratch;
}
