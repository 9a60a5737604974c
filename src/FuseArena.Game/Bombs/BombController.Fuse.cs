using FuseArena.Engine;

namespace FuseArena.Game;

// The lit fuse: its burning effect, its sounds and the flicker that speeds up towards the blast.
public sealed partial class BombController
{
    /// <summary>Seconds left on the burning fuse, as the fuse routine last counted them.</summary>
    [RuntimeState]
    private float _fuseLeft;

    /// <summary>The bomb a split copy goes off with, whose fuse it therefore shows.</summary>
    [RuntimeState]
    private BombController? _fuseOf;

    /// <summary>Whether a fuse burns for this bomb now: lit and not yet gone off (a copy: its source's).</summary>
    public bool FuseBurning => !isFireded && (_fuseOf is { } source ? source.Owner.IsAlive && source.FuseBurning : isFired);

    /// <summary>Seconds until the burning fuse sets the bomb off; a copy of a split shows its source's.</summary>
    public float FuseLeft => _fuseOf is { } source ? source.FuseLeft : _fuseLeft;

    /// <summary>
    /// Makes what a lit fuse uses, the bomb's own flickering material and the burning effect's
    /// particles, while the bomb itself is made, so lighting it later allocates nothing.
    /// </summary>
    internal void PrepareFuse()
    {
        _ = meshRender?.Material;
        fireParticle?.GetComponent<ParticleSystem>()?.Reserve();
    }

    /// <summary>Lights the fuse; a fuse is lit once. Callers start it and never wait for it.</summary>
    public FrameTask FireFit()
    {
        if (isFired)
        {
            return FrameTask.CompletedTask;
        }
        isFired = true;
        Scene.FindSystem<FuseGauges>()?.Watch(this);
        Host.Counters.Add(GameCounters.BombsLit);
        fireParticle?.SetActive(true);
        GameSounds.Light.PlayAt(this, Transform.Position);
        GameSounds.Fuse.PlayAt(this, Transform.Position);
        return Burn(timeToExplosion, trailSpark, meshRender?.Material);
    }

    /// <summary>
    /// Burns the rest of a lost source's fuse, so this copy goes off in the frame the source would
    /// have; it flickers the material it shares with the source and shows the fuse as its own now,
    /// and its fuse line stays put.
    /// </summary>
    private void BurnRestOf(float fuseLeft)
    {
        _fuseOf = null;
        Scene.FindSystem<FuseGauges>()?.Watch(this);
        _ = Burn(fuseLeft, spark: null, meshRender?.DrawMaterial);
    }

    /// <summary>The fuse's countdown from <paramref name="timer"/> seconds left: the flicker speeds up, the spark runs down, and the bomb goes off.</summary>
    private async FrameTask Burn(float timer, TrailSparks? spark, Material? flicker)
    {
        _fuseLeft = timer;
        int c = 0;
        bool f = false;
        if (timer > 0f)
        {
            await NextFrame(Resume.BeforeUpdate);
            while (true)
            {
                float p = 1f - timer / timeToExplosion;
                if (spark is not null)
                {
                    spark.progress = p;
                }
                int n = (int)(FlickerFramesAtLight + (FlickerFramesAtBlast - FlickerFramesAtLight) * Math.Clamp(p, 0f, 1f));
                if (c > 0)
                {
                    c--;
                }
                else
                {
                    // Writing the colour only when the phase flips keeps the fuse cheap.
                    flicker?.SetColor(FlickColor, f ? new Rgba(0f, 0f, 0f, 1f) : Rgba.White);
                    f = !f;
                    c = n / 2;
                }
                timer -= Time.DeltaTime;
                _fuseLeft = Math.Max(0f, timer);
                if (!(timer > 0f))
                {
                    break;
                }
                await NextFrame(Resume.BeforeUpdate);
            }
        }
        Fire();
    }
}
