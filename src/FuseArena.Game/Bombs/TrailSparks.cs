using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Draws a bomb's fuse as a line from where it enters the bomb to the spark, and runs the spark
/// down the fuse as the bomb's fuse routine reports how much has burnt.
/// </summary>
public sealed class TrailSparks : Component
{
    public LineRenderer line = null!;
    public Transform sparks = null!;

    /// <summary>Burnt fraction of the fuse, 0 to 1; the bomb's fuse routine writes it.</summary>
    public float progress;

    /// <summary>Where the fuse enters the bomb; the spark ends up here.</summary>
    public Transform start = null!;

    /// <summary>The free tip of the fuse, where the spark starts.</summary>
    public Transform end = null!;

    protected override void OnUpdate()
    {
        Vec3 from = start.Position;
        line.SetPosition(0, from);
        // A value outside 0..1 (or not a number at all) must never put the spark off the fuse.
        float t = float.IsNaN(progress) ? 1f : Math.Clamp(1f - progress, 0f, 1f);
        Vec3 p = from + (end.Position - from) * t;
        sparks.Position = p;
        line.SetPosition(1, p);
    }
}
