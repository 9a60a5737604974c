using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Fades a projected decal out over its authored time, then removes its object (or only switches it off, for a pooled copy, which starts its fade over when switched on again).</summary>
public sealed class AutoDestruct : Component
{
    public DecalProjector proj = null!;

    /// <summary>Seconds left before the decal disappears; the authored value is the fade's length.</summary>
    public float timer;

    /// <summary>The fade's length, taken from the authored timer before the first frame.</summary>
    public float max;

    /// <summary>The decal's colour before the fade.</summary>
    public Rgba color;

    /// <summary>When the fade is over, deactivate the object instead of destroying it.</summary>
    public bool OnlyDeactivate;

    [RuntimeState]
    private bool _started;

    /// <summary>Removes the decal at once (at the end of the frame); for authored events.</summary>
    public void Dest() => Owner.Destroy();

    protected override void OnStart()
    {
        max = timer;
        color = proj.Material.Color;
        // Our own copy, so the fade never shows on other decals that share the template's material.
        proj.Material = proj.Material.Clone();
        _started = true;
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            StartOver();
        }
    }

    /// <summary>The fade begins again from the full colour (a pooled mark shown again).</summary>
    public void StartOver()
    {
        if (!_started)
        {
            return;
        }
        timer = max;
        proj.Material.Color = color;
    }

    protected override void OnUpdate()
    {
        timer -= Time.DeltaTime;
        // A fade of no length has nothing to show: fully transparent rather than 0/0.
        float a = max > 0f ? Math.Clamp(timer / max, 0f, 1f) : 0f;
        proj.Material.Color = new Rgba(color.R, color.G, color.B, a);
        if (timer <= 0f)
        {
            if (OnlyDeactivate)
            {
                Owner.SetActive(false);
            }
            else
            {
                Owner.Destroy();
            }
        }
    }
}
