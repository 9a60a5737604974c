using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Fades a projected decal out over its authored time, then removes its object.</summary>
public sealed class AutoDestruct : Component
{
    public DecalProjector proj = null!;

    /// <summary>Seconds left before the decal disappears; the authored value is the fade's length.</summary>
    public float timer;

    /// <summary>The fade's length, taken from the authored timer before the first frame.</summary>
    public float max;

    /// <summary>The decal's colour before the fade.</summary>
    public Rgba color;

    /// <summary>Removes the decal at once (at the end of the frame); for authored events.</summary>
    public void Dest() => Owner.Destroy();

    protected override void OnStart()
    {
        max = timer;
        color = proj.Material.Color;
        // Our own copy, so the fade never shows on other decals that share the template's material.
        proj.Material = proj.Material.Clone();
    }

    protected override void OnUpdate()
    {
        timer -= Time.DeltaTime;
        // A fade of no length has nothing to show: fully transparent rather than 0/0.
        float a = max > 0f ? Math.Clamp(timer / max, 0f, 1f) : 0f;
        proj.Material.Color = new Rgba(color.R, color.G, color.B, a);
        if (timer <= 0f)
        {
            Owner.Destroy();
        }
    }
}
