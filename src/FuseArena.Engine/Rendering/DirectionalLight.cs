/*
 * Holds a light's colour and strength, and registers with the scene's RenderRegistry on enable and
 * leaves it on disable, so drawing finds only enabled lights.
 */
namespace FuseArena.Engine;

/// <summary>Sunlight shining along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    public Rgba Color = new(1f, 0.96f, 0.88f, 1f);

    public float Intensity = 1f;

    public Vec3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderRegistry>().Remove(this);
}
