namespace FuseArena.Engine;

/// <summary>A straight line between two points, drawn as a thin strip of the given width and colour.</summary>
public sealed class LineRenderer : Component
{
    public const int PositionCount = 2;

    public Vec3 Point0;

    public Vec3 Point1;

    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace = true;

    public float Width = 0.05f;

    public Rgba Color = Rgba.White;

    /// <summary>Glowing lines (a burning fuse) add light; others are ordinary transparent strips.</summary>
    public ParticleBlend Blend = ParticleBlend.Alpha;

    public Vec3 GetPosition(int index) => index switch
    {
        0 => Point0,
        1 => Point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a line has points 0 and 1"),
    };

    public void SetPosition(int index, Vec3 position)
    {
        switch (index)
        {
            case 0: Point0 = position; break;
            case 1: Point1 = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "a line has points 0 and 1");
        }
    }

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vec3 GetWorldPosition(int index)
    {
        Vec3 p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    protected internal override void OnEnable() => Scene.GetSystem<EffectsSystem>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<EffectsSystem>().Remove(this);
}
