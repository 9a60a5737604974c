namespace FuseArena.Engine;

/// <summary>Draws one primitive shape at its object, offset and sized in the object's local space.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>Offset of the shape's centre from the object, in local space.</summary>
    public Vec3 Center;

    /// <summary>Box: edge lengths. Sphere: diameter in x. Capsule and cylinder: diameter in x, height in y. Plane: x by z.</summary>
    public Vec3 Size = Vec3.One;

    /// <summary>A fixed extra rotation of the shape, for shapes that lie along another axis.</summary>
    public Quat LocalRotation = Quat.Identity;

    public Material? SharedMaterial;

    public bool CastShadow = true;

    private Material? _instance;

    /// <summary>This renderer's own material: created from the shared one on first use, so a colour change shows on this object only.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                _instance = (SharedMaterial ?? DefaultMaterial).Clone();
            }
            return _instance;
        }
    }

    /// <summary>What the renderer draws with: its own material once it has one, else the shared one.</summary>
    public Material DrawMaterial => _instance ?? SharedMaterial ?? DefaultMaterial;

    public bool HasInstanceMaterial => _instance is not null;

    public static Material DefaultMaterial { get; } = new("Default", new Rgba(0.8f, 0.8f, 0.8f, 1f));

    public void SetColor(string name, Rgba color) => Material.SetColor(name, color);

    /// <summary>Local-to-world matrix of the drawn shape, including centre, rotation and size.</summary>
    public Matrix4x4 ShapeMatrix(Matrix4x4 objectWorld) =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Center) * objectWorld;

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderRegistry>().Remove(this);
}
