namespace FuseArena.Engine;

// Parents and children: moving under another parent, finding descendants, and the lists of the
// transforms below that the walks marking a subtree out of date visit and load ahead.
public sealed partial class Transform
{
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform c in _children)
        {
            if (c.Owner.Name == name)
            {
                return c;
            }
            Transform? deep = c.Find(name);
            if (deep is not null)
            {
                return deep;
            }
        }
        return null;
    }

    /// <summary>Moves under a new parent (or to the top level), keeping the world pose unless told otherwise.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent.Owner.Name}'");
        }
        if (parent is not null && parent.Owner.Scene != Owner.Scene)
        {
            throw new InvalidOperationException($"'{Owner.Name}' and '{parent.Owner.Name}' are not in the same scene");
        }
        Vec3 worldPos = Position;
        Quat worldRot = Rotation;
        Vec3 worldScale = LossyScale;
        Owner.DetachFromParentList();
        Parent?.RemoveChild(this);
        Parent = parent;
        if (parent is null)
        {
            Owner.AttachAsRoot();
        }
        else
        {
            parent._children.Add(this);
            parent.RebuildWalk();
            if (parent._children.Count == 1)
            {
                // No longer a leaf: its own parent's walks must reach it, or they would not reach this.
                parent.Parent?.RebuildWalk();
            }
        }
        if (keepWorldPose)
        {
            Rotation = worldRot;
            Position = worldPos;
            if (parent is not null)
            {
                _localScale = SafeDivide(worldScale, parent.LossyScale);
            }
            else
            {
                _localScale = worldScale;
            }
        }
        Touch();
        Owner.OnParentChanged();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        _worldValid = false;
        _rotationValid = false;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        RebuildWalk();
        child._outOfWalk = false;
        if (_children.Count == 0)
        {
            Parent?.RebuildWalk();
        }
    }

    /// <summary>
    /// Physics compares this transform's version with the one it saw without reading the pose, so every
    /// change above must reach it at once, leaf or not.
    /// </summary>
    internal void MarkVersionPeeked()
    {
        if (!_versionPeeked)
        {
            _versionPeeked = true;
            Parent?.RebuildWalk();
        }
    }

    private bool NeedsWalk => _children.Count > 0 || _versionPeeked;

    private void RebuildWalk()
    {
        int n = 0;
        foreach (Transform c in _children)
        {
            if (c.NeedsWalk)
            {
                n++;
            }
        }
        Transform[] walk = n == 0 ? [] : new Transform[n];
        n = 0;
        foreach (Transform c in _children)
        {
            if (!c.NeedsWalk)
            {
                c._outOfWalk = true;
                continue;
            }
            if (c._outOfWalk)
            {
                // Walks pass it by no longer: what it missed while it was a leaf is caught up with first.
                if (c.MissedChangeAbove)
                {
                    c.Touch();
                }
                c._outOfWalk = false;
            }
            walk[n++] = c;
        }
        _walk = walk;
        MarkReachStale();
    }

    /// <summary>Something above changed since this pose, still held as up to date, was worked out.</summary>
    private bool MissedChangeAbove => (_worldValid || _rotationValid) && Parent is { } parent && parent._version != _parentVersion;

    /// <summary>Starts loading every transform a walk from here may visit; a hint only, with no effect on what the walk does.</summary>
    private void LoadReachAhead()
    {
        if (_walk.Length == 0)
        {
            return;
        }
        if (_reachStale)
        {
            GatherReach();
        }
        CacheAhead.All(_reach, _reachCount, ReachLines);
    }

    private void GatherReach()
    {
        _reachStale = false;
        _reachCount = 0;
        AddReach(this);
    }

    private void AddReach(Transform from)
    {
        foreach (Transform child in from._walk)
        {
            if (_reachCount == _reach.Length)
            {
                // Room grows in steps, so a child or two more below seldom needs a new list.
                Array.Resize(ref _reach, Math.Max(ReachRoom, _reach.Length * 2));
            }
            _reach[_reachCount++] = child;
            AddReach(child);
        }
    }

    /// <summary>
    /// The hierarchy below changed: every list above that gathered it is out of date, and is emptied at
    /// once, or it would keep destroyed objects alive until its next walk.
    /// </summary>
    private void MarkReachStale()
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            t._reachStale = true;
            Array.Clear(t._reach, 0, t._reachCount);
            t._reachCount = 0;
        }
    }
}
