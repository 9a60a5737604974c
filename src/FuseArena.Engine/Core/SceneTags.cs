namespace FuseArena.Engine;

/// <summary>Finding a scene's objects by their tag.</summary>
public static class SceneTags
{
    /// <summary>Every active object carrying the tag, depth first in scene order; an empty array when none does.</summary>
    public static SceneObject[] FindObjectsWithTag(this Scene scene, string tag)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(tag);
        var found = new List<SceneObject>();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], tag, found);
        }
        return [.. found];
    }

    private static void Collect(SceneObject o, string tag, List<SceneObject> found)
    {
        if (!o.ActiveSelf || !o.IsAlive)
        {
            return;
        }
        if (o.CompareTag(tag))
        {
            found.Add(o);
        }
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i].Owner, tag, found);
        }
    }
}
