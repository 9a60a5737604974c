using FuseArena.Engine;

namespace FuseArena.Game;

// The lit fuse: its burning effect, its sounds and the flicker that speeds up towards the blast.
public sealed partial class BombController
{
    /// <summary>
    /// Makes what a lit fuse uses, the bomb's own flickering material and the burning effect's
    /// particles, while the bomb itself is made, so lighting it later allocates nothing.
    /// </summary>
    internal void PrepareFuse()
    {
        _ = meshRender?.Material;
        fireParticle?.GetComponent<ParticleSystem>()?.Reserve();
    }

    /// <summary>Seconds of fuse left once lit, counted down before each update.</summary>
    private float _fuseLeft;

    /// <summary>Seconds the fuse has left to burn: all of it while unlit.</summary>
    public float FuseLeft => isFired ? _fuseLeft : timeToExplosion;

    /// <summary>Lights the fuse; a fuse is lit once. Callers start it and never wait for it.</summary>
    public async FrameTask FireFit()
    {
        if (isFired)
        {
            return;
        }
        isFired = true;
        Host.Counters.Add(GameCounters.BombsLit);
        fireParticle?.SetActive(true);
        GameSounds.Light.PlayAt(this, Transform.Position);
        GameSounds.Fuse.PlayAt(this, Transform.Position);
        _fuseLeft = timeToExplosion;
        int c = 0;
        bool f = false;
        if (_fuseLeft > 0f)
        {
            await NextFrame(Resume.BeforeUpdate);
            while (true)
            {
                float p = 1f - _fuseLeft / timeToExplosion;
                if (trailSpark is not null)
                {
                    trailSpark.progress = p;
                }
                int n = (int)(FlickerFramesAtLight + (FlickerFramesAtBlast - FlickerFramesAtLight) * Math.Clamp(p, 0f, 1f));
                if (c > 0)
                {
                    c--;
                }
                else
                {
                    // Writing the colour only when the phase flips keeps the fuse cheap.
                    meshRender?.SetColor(FlickColor, f ? new Rgba(0f, 0f, 0f, 1f) : Rgba.White);
                    f = !f;
                    c = n / 2;
                }
                _fuseLeft -= Time.DeltaTime;
                if (!(_fuseLeft > 0f))
                {
                    break;
                }
                await NextFrame(Resume.BeforeUpdate);
            }
        }
        Fire();
    }
}
