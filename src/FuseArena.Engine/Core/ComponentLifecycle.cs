namespace FuseArena.Engine;

/// <summary>
/// The component lifecycle of one scene: wake and enable as objects become active, the lists of
/// components each per-frame callback runs over, the starts waiting for the next frame, and the
/// one place every callback is called from, so a faulty component is reported and the rest go on.
/// </summary>
internal sealed class ComponentLifecycle(Scene scene)
{
    // How many components ahead a per-frame call starts loading one, and how much of it, in cache lines.
    private const int ComponentLoadAhead = 4;
    private const int ComponentLines = 2;

    private readonly ComponentList _updaters = new(c => c.UpdateSlot, (c, s) => c.UpdateSlot = s);
    private readonly ComponentList _fixedUpdaters = new(c => c.FixedSlot, (c, s) => c.FixedSlot = s);
    private readonly ComponentList _lateUpdaters = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    private readonly List<Component> _pendingStart = [];

    // Above zero while a list is being walked: removals then leave holes, compacted once it is done.
    private int _walking;

    internal enum Callback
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

    /// <summary>Runs wake and enable, parents before children, for every active object of a tree.</summary>
    public void ActivateTree(SceneObject o)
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

    public void ActivateComponents(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count && o.ActiveInHierarchy; i++)
        {
            Activate(comps[i], wholeObject: true);
        }
    }

    public void DeactivateComponents(SceneObject o)
    {
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Deactivate(comps[i]);
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (!scene.IsBuilding && c.Owner.ActiveInHierarchy && c.Owner.IsAlive)
        {
            Activate(c, wholeObject: false);
        }
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (scene.IsBuilding || !c.Owner.ActiveInHierarchy || c.IsDestroyed)
        {
            return;
        }
        if (c.Enabled)
        {
            Activate(c, wholeObject: false);
        }
        else
        {
            Deactivate(c);
        }
    }

    /// <summary>
    /// Wakes (once) and enables a component. <paramref name="wholeObject"/> says its object became
    /// active whole, as a copied template or a built scene does, so its wiring is complete and is
    /// checked right after the wake; a component added to a live object is wired by the code that
    /// added it afterwards, so it is checked before its first frame instead.
    /// </summary>
    public void Activate(Component c, bool wholeObject)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (!c.IsWoken)
        {
            c.IsWoken = true;
            Invoke(c, Callback.Wake);
            if (wholeObject && c.Enabled)
            {
                CheckWiring(c);
            }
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

    public void Deactivate(Component c)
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
        if (_walking == 0)
        {
            CompactLists();
        }
    }

    public void RunFixedSteps() => RunList<FixedCall>(_fixedUpdaters);

    public void RunUpdates() => RunList<UpdateCall>(_updaters);

    public void RunAfterAnimation() => RunList<LateCall>(_lateUpdaters);

    public void RunStarts()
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
            CheckWiring(c);
            Invoke(c, Callback.Start);
        }
        _pendingStart.Clear();
    }

    /// <summary>Names, once, a reference the component was left without, rather than letting it fail later in some callback.</summary>
    private void CheckWiring(Component c)
    {
        if (c.IsWiringChecked)
        {
            return;
        }
        c.IsWiringChecked = true;
        if (Wiring.Describe(c) is { } problem)
        {
            scene.Host.ReportError(new InvalidOperationException(problem), $"{c.GetType().Name} wiring");
        }
    }

    /// <summary>
    /// Holds list compaction until <see cref="EndBatch"/>: a frame that removes thousands of
    /// components compacts the lists once, not once per component.
    /// </summary>
    public void BeginBatch() => _walking++;

    public void EndBatch()
    {
        _walking--;
        if (_walking == 0)
        {
            CompactLists();
        }
    }

    /// <summary>Calls one callback of a component, reporting a failure instead of letting it stop the frame.</summary>
    public void Invoke(Component c, Callback cb)
    {
        try
        {
            switch (cb)
            {
                case Callback.Wake: c.OnWake(); break;
                case Callback.Enable: c.OnEnable(); break;
                case Callback.Disable: c.OnDisable(); break;
                case Callback.Start: c.OnStart(); break;
                case Callback.Destroy: c.OnDestroyed(); break;
            }
        }
#pragma warning disable CA1031 // One faulty component must not stop the whole game.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            scene.Host.ReportError(ex, $"{c.GetType().Name}.{cb} on '{c.Owner.Name}'");
        }
    }

    /// <summary>
    /// Calls one per-frame callback on every started component of a list. The call is made
    /// directly (no switch per component), and the guard is set up once for the whole walk and
    /// again only after a component has failed, which it reports before going on with the next.
    /// </summary>
    private void RunList<TCall>(ComponentList list)
        where TCall : struct, IFrameCall
    {
        BeginBatch();
        try
        {
            int n = list.Count;
            int i = 0;
            bool ahead = scene.Crowded;
            while (i < n)
            {
                Component? c = null;
                try
                {
                    for (; i < n; i++)
                    {
                        if (ahead && i + ComponentLoadAhead < n)
                        {
                            CacheAhead.Object(list[i + ComponentLoadAhead], ComponentLines);
                        }
                        c = list[i];
                        if (c is not null && c.IsStarted)
                        {
                            TCall.Call(c);
                        }
                    }
                }
#pragma warning disable CA1031 // One faulty component must not stop the whole game.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    scene.Host.ReportError(ex, $"{c!.GetType().Name}.{TCall.Kind} on '{c.Owner.Name}'");
                    i++;
                }
            }
        }
        finally
        {
            EndBatch();
        }
    }

    private interface IFrameCall
    {
        static abstract Callback Kind { get; }

        static abstract void Call(Component c);
    }

    private readonly struct UpdateCall : IFrameCall
    {
        public static Callback Kind => Callback.Update;

        public static void Call(Component c) => c.OnUpdate();
    }

    private readonly struct FixedCall : IFrameCall
    {
        public static Callback Kind => Callback.Fixed;

        public static void Call(Component c) => c.OnFixedStep();
    }

    private readonly struct LateCall : IFrameCall
    {
        public static Callback Kind => Callback.Late;

        public static void Call(Component c) => c.OnAfterAnimation();
    }

    private void CompactLists()
    {
        _updaters.Compact();
        _fixedUpdaters.Compact();
        _lateUpdaters.Compact();
    }
}
