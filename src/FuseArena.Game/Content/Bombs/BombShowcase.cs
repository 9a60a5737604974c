using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Runs the bomb stage: lights the bombs on the pedestals and keeps throwing one of each kind across the floor.</summary>
public sealed class BombShowcase : Component
{
    public BombController[] templates = [];

    protected override void OnStart() => _ = Play();

    private async FrameTask Play()
    {
        await NextFrame();
        List<BombController> shown = [];
        Scene.FindComponents(shown);
        foreach (BombController b in shown)
        {
            // Long fuses, so the pedestal bombs keep burning while the thrown ones go off.
            b.timeToExplosion = 600f;
            if (b.typeBomb != TypeBonusBomb.Mines)
            {
                _ = b.FireFit();
            }
        }
        while (true)
        {
            for (int i = 0; i < templates.Length; i++)
            {
                float x = (i - 2) * 4.6f;
                SceneObject o = Instantiate(templates[i].Owner, new Vec3(x, 1.2f, -3.5f), Quat.Identity);
                BombController bomb = o.GetComponent<BombController>()!;
                bomb.timeToExplosion = 1.6f + 0.45f * i;
                if (bomb.typeBomb != TypeBonusBomb.Mines)
                {
                    _ = bomb.FireFit();
                }
                bomb.Drop(0.8f, 3f, new Vec3(0, 0, 1));
            }
            await WaitSeconds(3.2f);
            List<BombController> left = [];
            Scene.FindComponents(left);
            foreach (BombController b in left)
            {
                // The mine has no fuse: set it off by hand once the others are done.
                if (b.typeBomb == TypeBonusBomb.Mines && b.isPhysics)
                {
                    b.Fire();
                }
            }
            await WaitSeconds(1.8f);
        }
    }
}
