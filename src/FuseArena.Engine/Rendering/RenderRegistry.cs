namespace FuseArena.Engine;

/// <summary>The scene's enabled renderers, cameras and lights, kept as lists so drawing never walks the tree.</summary>
public sealed class RenderRegistry() : SceneSystem()
{
    private readonly IndexedList<MeshRenderer> _meshes = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<DirectionalLight> _lights = [];

    public IReadOnlyList<MeshRenderer> Meshes => _meshes.Items;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>The camera that draws the scene: the first one enabled.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Add(MeshRenderer r) => _meshes.Add(r);

    internal void Remove(MeshRenderer r) => _meshes.Remove(r);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => _lights.Add(l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);
}
