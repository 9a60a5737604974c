/*
 * Keeps scene builders in a table sorted by index; a name is resolved to its index by a linear
 * scan, and the index then fetches the builder.
 */
namespace FuseArena.Engine;

/// <summary>The scenes a game knows, by index, each with the code that builds it.</summary>
public sealed class SceneRegistry
{
    private readonly SortedDictionary<int, (string Name, Action<Scene> Build)> _scenes = [];

    public void Register(int index, string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        // Registering an index again replaces its entry; names are not checked for duplicates.
        _scenes[index] = (name, build);
    }

    public bool Contains(int index) => _scenes.ContainsKey(index);

    public int IndexOf(string name)
    {
        // Keys come in ascending order, so if scenes 2 and 5 share a name, 2 is returned.
        foreach (KeyValuePair<int, (string Name, Action<Scene> Build)> kv in _scenes)
        {
            if (string.Equals(kv.Value.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return kv.Key;
            }
        }
        return -1;
    }

    /// <summary>
    /// Lazy view in index order; registering while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Names => _scenes.Values.Select(v => v.Name);

    internal (string Name, Action<Scene> Build) Get(int index) =>
        _scenes.TryGetValue(index, out var s) ? s : throw new ArgumentOutOfRangeException(nameof(index), $"no scene {index} is registered");
}
