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

    // What the fuse was last laid out from in the bomb's own space, where it stays put while the bomb
    // flies and only a burning fuse changes it.
    private bool _laidInBomb;
    private Vec3 _laidFrom;
    private Vec3 _laidTo;
    private float _laidAlong;

    protected override void OnUpdate()
    {
        // A value outside 0..1 (or not a number at all) must never put the spark off the fuse.
        float t = float.IsNaN(progress) ? 1f : Math.Clamp(1f - progress, 0f, 1f);
        if (SharesTheBombsSpace())
        {
            Vec3 from = start.LocalPosition;
            Vec3 to = end.LocalPosition;
            if (_laidInBomb && from == _laidFrom && to == _laidTo && t == _laidAlong)
            {
                return;
            }
            Vec3 at = from + (to - from) * t;
            sparks.LocalPosition = at;
            line.UseWorldSpace = false;
            line.SetPosition(0, from);
            line.SetPosition(1, at);
            (_laidInBomb, _laidFrom, _laidTo, _laidAlong) = (true, from, to, t);
            return;
        }
        _laidInBomb = false;
        Vec3 worldFrom = start.Position;
        Vec3 p = worldFrom + (end.Position - worldFrom) * t;
        sparks.Position = p;
        line.UseWorldSpace = true;
        line.SetPosition(0, worldFrom);
        line.SetPosition(1, p);
    }

    /// <summary>
    /// Whether the fuse's ends, the spark and the line all hang in one space (the bomb's), so the
    /// fuse is laid out there once rather than worked out in the world every frame the bomb moves.
    /// </summary>
    private bool SharesTheBombsSpace()
    {
        Transform? bomb = start.Parent;
        if (bomb is null || end.Parent != bomb || sparks.Parent != bomb)
        {
            return false;
        }
        Transform l = line.Transform;
        return l == bomb || (l.Parent == bomb && l.LocalPosition == Vec3.Zero && l.LocalRotation == Quat.Identity && l.LocalScale == Vec3.One);
    }
}
