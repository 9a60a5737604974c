namespace FuseArena.Engine;

/// <summary>
/// The destructions asked for during a frame, carried out together at its end: destruction
/// callbacks, children with their parents, and roots leaving the scene in one sweep.
/// </summary>
internal sealed class DestroyQueue(ComponentLifecycle lifecycle, List<SceneObject> roots)
{
    private static readonly Predicate<SceneObject> IsDeadObject = static o => !o.IsAlive;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Transform> _children = [];

    public void Request(SceneObject o)
    {
        if (o.IsDestroying || !o.IsAlive)
        {
            return;
        }
        MarkDestroying(o);
        _objects.Add(o);
    }

    public void Request(Component c)
    {
        if (c.IsDestroyed || _components.Contains(c))
        {
            return;
        }
        _components.Add(c);
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    public void Process()
    {
        bool rootsGone = false;
        lifecycle.BeginBatch();
        try
        {
            // Destruction callbacks may ask for more destructions; those take effect in this same pass.
            for (int i = 0; i < _components.Count; i++)
            {
                DestroyComponentNow(_components[i]);
            }
            _components.Clear();
            for (int i = 0; i < _objects.Count; i++)
            {
                SceneObject o = _objects[i];
                if (!o.IsAlive)
                {
                    continue;
                }
                if (o.Transform.Parent is not null)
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
            _objects.Clear();
            if (rootsGone)
            {
                roots.RemoveAll(IsDeadObject);
            }
        }
        finally
        {
            lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys every object of the scene now, for an unload.</summary>
    public void DestroyAll()
    {
        SceneObject[] all = [.. roots];
        foreach (SceneObject r in all)
        {
            MarkDestroying(r);
        }
        foreach (SceneObject r in all)
        {
            DestroyTree(r);
        }
        roots.Clear();
        Process();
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

    private void DestroyTree(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }
        IReadOnlyList<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            lifecycle.Deactivate(comps[i]);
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
                lifecycle.Invoke(c, ComponentLifecycle.Callback.Destroy);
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
        int start = _children.Count;
        for (int i = 0; i < n; i++)
        {
            _children.Add(o.Transform.Children[i]);
        }
        for (int i = 0; i < n; i++)
        {
            DestroyTree(_children[start + i].Owner);
        }
        _children.RemoveRange(start, n);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        lifecycle.Deactivate(c);
        c.IsDestroyed = true;
        if (c.IsWoken)
        {
            lifecycle.Invoke(c, ComponentLifecycle.Callback.Destroy);
        }
        c.Owner.RemoveComponentInstance(c);
    }
}
