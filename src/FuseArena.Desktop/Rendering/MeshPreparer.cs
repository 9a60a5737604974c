using FuseArena.Engine;

namespace FuseArena.Desktop.Rendering;

/// <summary>
/// Cuts the capsule meshes a scene will show before it first shows them: a new scene is walked
/// once, inactive objects included (the level's enemies and the player wait inactive on the
/// menu), and the capsules found are built a few a frame at every cut. Built at first sight they
/// made the frame a level starts in the slowest of all.
/// </summary>
internal sealed class MeshPreparer
{
    /// <summary>Meshes built in one frame at most, so a new scene's spreads over the frames of the menu.</summary>
    private const int BuildsPerFrame = 8;

    private readonly List<Vec3> _pending = new(256);
    private readonly Stack<Transform> _walk = new(256);
    private readonly List<MeshRenderer> _renderers = new(16);
    private Scene? _walked;
    private int _next;

    /// <summary>Meshes still to build for the scene walked last.</summary>
    public int Pending => _pending.Count - _next;

    /// <summary>Walks a scene not seen before, then builds the next few of its meshes; call once a frame.</summary>
    public void Prepare(Scene? scene, PrimitiveMeshes meshes)
    {
        if (scene is null)
        {
            return;
        }
        if (!ReferenceEquals(scene, _walked))
        {
            _walked = scene;
            Walk(scene);
        }
        int built = 0;
        while (_next < _pending.Count && built < BuildsPerFrame)
        {
            Vec3 size = _pending[_next];
            for (int level = 0; level < MeshDetail.Slices.Length && built < BuildsPerFrame; level++)
            {
                built += meshes.PrepareCapsule(size, level) ? 1 : 0;
            }
            // A capsule is done once every cut of it is built; a frame that ran out of builds takes it up again next time.
            if (built < BuildsPerFrame)
            {
                _next++;
            }
        }
    }

    private void Walk(Scene scene)
    {
        _pending.Clear();
        _next = 0;
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            _walk.Push(roots[i].Transform);
        }
        while (_walk.Count > 0)
        {
            Transform t = _walk.Pop();
            _renderers.Clear();
            t.Owner.GetComponents(_renderers);
            foreach (MeshRenderer r in _renderers)
            {
                if (r.Shape == MeshShape.Capsule)
                {
                    _pending.Add(r.Size);
                }
            }
            IReadOnlyList<Transform> children = t.Children;
            for (int i = 0; i < children.Count; i++)
            {
                _walk.Push(children[i]);
            }
        }
    }
}
