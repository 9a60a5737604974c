namespace FuseArena.Engine;

/// <summary>The view the scene is drawn from: its object's pose, a vertical field of view and clip planes.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 55f;

    public float Near = 0.1f;

    public float Far = 400f;

    /// <summary>Shake offset added on top of the object's pose by camera impulses.</summary>
    [RuntimeState]
    public Vec3 ShakeOffset;

    public Vec3 ViewPosition => Transform.Position + ShakeOffset;

    protected internal override void OnEnable() => Scene.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderRegistry>().Remove(this);
}
