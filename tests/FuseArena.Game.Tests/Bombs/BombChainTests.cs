/*
 * Checks that one call to Fire sets off the bombs its blast reaches, and those reached in turn, in
 * the order nested calls would give. The first test runs a long chain on a thread with a small
 * stack and carries its result or exception back through captured locals. The second scatters
 * bombs, characters and props at seeded places and compares a shared log of blasts and hits with
 * NestedOrder, a plain recursive model. The model queries the same physics world, so it has to run
 * before the real blast changes the scene.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class BombChainTests
{
    [Fact]
    public void A_chain_of_2000_bombs_goes_off_completely_in_one_call_in_order_even_on_a_small_stack()
    {
        BombController[] bombs = [];
        var h = HeadlessHost.For(s => bombs = ChainFixture.Build(s));
        h.Step();
        var order = new List<int>(bombs.Length);
        for (int i = 0; i < bombs.Length; i++)
        {
            // The listener needs its own copy of the index: a for loop has a single i, so
            // capturing that would make each listener add 2000 once the loop is over.
            int at = i;
            bombs[i].fire!.AddListener(() => order.Add(at));
        }
        Exception? failure = null;
        int fired = 0;
        // Nested calls 2,000 deep would not fit in this stack.
        var thread = new Thread(() =>
        {
            try
            {
                fired = ChainFixture.Fire(bombs);
            }
#pragma warning disable CA1031 // The failure is handed back to the test thread.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                failure = ex;
            }
        }, 192 * 1024);
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(bombs.Length, fired);
        Assert.Equal(Enumerable.Range(0, bombs.Length), order);
        // In a plain chain each bomb is set off by the one before, so the depth reached equals the
        // number of bombs.
        Assert.Equal(bombs.Length, h.Scene.GetSystem<BombChain>().MaxDepth);
        Assert.All(bombs, b => Assert.True(b.isFireded));
        h.Step();
        Assert.All(bombs, b => Assert.False(b.Owner.IsAlive));
    }

    [Fact]
    public void A_tangled_chain_goes_off_in_the_order_of_nested_blasts_and_every_blast_reaches_all_it_covers()
    {
        BombRig rig = BombRig.Create();
        var random = new GameRandom(7);
        var bombs = new List<BombController>();
        for (int i = 0; i < 40; i++)
        {
            // Kind 3 is swapped for kind 0, so five bombs in a row get kinds 0, 1, 2, 0, 4.
            // BlastDummy logs explosions but not freezes, while the model lists a hit for each
            // character reached, so a kind that freezes would make the two lists differ.
            var kind = (TypeBonusBomb)(i % 5 == 3 ? 0 : i % 5);
            bombs.Add(rig.Bomb(kind, new Vec3(random.Range(-8f, 8f), 0.4f, random.Range(-8f, 8f))));
        }
        var log = new List<(object Who, Transform By)>();
        var characters = new List<BlastDummy>();
        for (int i = 0; i < 12; i++)
        {
            BlastDummy c = rig.Character(new Vec3(random.Range(-8f, 8f), 0.9f, random.Range(-8f, 8f)));
            c.log = log;
            characters.Add(c);
        }
        // More than a blast's first buffer holds, all within reach of the first bomb.
        var props = new List<Rigidbody>();
        for (int i = 0; i < 45; i++)
        {
            props.Add(rig.Prop(bombs[0].Transform.Position + new Vec3(random.Range(-1.5f, 1.5f), 1.5f, random.Range(-1.5f, 1.5f))));
        }
        rig.Host.Step();
        foreach (BombController b in bombs)
        {
            BombController bomb = b;
            bomb.fire!.AddListener(() => log.Add((bomb, bomb.Transform)));
        }
        List<(object, Transform)> expected = NestedOrder(rig.Physics, bombs[0]);
        // Guards the test itself: a cloud that hardly chained would compare two short lists and
        // prove little.
        Assert.True(expected.Count(e => e.Item1 is BombController) > 10, "the cloud should chain widely");

        bombs[0].Fire();
        Assert.Equal(expected, log);
        Assert.All(props, p => Assert.NotEqual(Vec3.Zero, p.Velocity));
    }

    /// <summary>The order of explosions and character hits when every blast sets off what it reaches by a nested call.</summary>
    private static List<(object, Transform)> NestedOrder(PhysicsWorld world, BombController first)
    {
        var result = new List<(object, Transform)>();
        var fired = new HashSet<BombController>();
        void Fire(BombController b)
        {
            // Marked before the search, so two bombs in reach of each other do not recurse for
            // ever.
            if (!fired.Add(b))
            {
                return;
            }
            result.Add((b, b.Transform));
            // Each call needs its own buffer, because the nested Fire below would overwrite hits
            // that the outer loop has still to read.
            var hits = new Collider[256];
            int n = world.OverlapSphere(b.Transform.Position, b.distance, hits, b.mask);
            for (int i = 0; i < n; i++)
            {
                SceneObject o = hits[i].Owner;
                if (o == b.Owner)
                {
                    continue;
                }
                if (o.GetComponent<BlastDummy>() is { } c)
                {
                    result.Add((c, b.Transform));
                }
                else if (o.GetComponent<BombController>() is { } other)
                {
                    Fire(other);
                }
            }
        }
        Fire(first);
        return result;
    }
}
