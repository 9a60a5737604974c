using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The readouts of the fuses burning in the scene, made once and lent to bombs as they are lit,
/// so a bomb carries nothing of its own for them: a chain of thousands of unlit bombs costs no
/// more than before. After the animation (the hands have posed what they hold) each readout moves
/// to its bomb and shows its fuse; a bomb that has gone off, or is gone, gives its readout back.
/// </summary>
public sealed class FuseGauges() : SceneSystem(FramePhase.AfterAnimation)
{
    /// <summary>Fuses shown at once; a bomb lit while every readout is lent burns unshown.</summary>
    public const int Capacity = 32;

    private readonly FuseGauge[] _gauges = new FuseGauge[Capacity];

    /// <summary>Starts showing a burning bomb's fuse: when it is lit, or split off a burning bomb.</summary>
    public void Watch(BombController bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        FuseGauge? free = null;
        for (int i = 0; i < _gauges.Length; i++)
        {
            FuseGauge g = _gauges[i];
            if (g.bomb == bomb)
            {
                return;
            }
            free ??= g.bomb is null ? g : null;
        }
        if (free is not null)
        {
            free.bomb = bomb;
        }
    }

    /// <summary>The readout showing a bomb's fuse, if one does.</summary>
    public FuseGauge? GaugeOf(BombController bomb)
    {
        for (int i = 0; i < _gauges.Length; i++)
        {
            if (_gauges[i].bomb == bomb)
            {
                return _gauges[i];
            }
        }
        return null;
    }

    protected override void Initialize()
    {
        // All made with the scene, so lighting a bomb in play makes nothing.
        for (int i = 0; i < _gauges.Length; i++)
        {
            _gauges[i] = FuseGauge.Create(Scene);
        }
    }

    protected override void Run(FramePhase phase)
    {
        for (int i = 0; i < _gauges.Length; i++)
        {
            FuseGauge g = _gauges[i];
            BombController? b = g.bomb;
            if (b is null)
            {
                continue;
            }
            if (!b.Owner.IsAlive || !b.FuseBurning)
            {
                g.Free();
            }
            else if (!b.Owner.ActiveInHierarchy)
            {
                // A bomb in a hidden hand still burns; its readout waits for it to show again.
                if (g.Owner.ActiveSelf)
                {
                    g.Owner.SetActive(false);
                }
            }
            else
            {
                g.Follow();
            }
        }
    }

    protected override void Shutdown() => Array.Clear(_gauges);
}
