using FuseArena.Engine;

namespace FuseArena.Game;

// A bomb thrown through a gate splits into copies that fly beside it and go off with it.
public sealed partial class BombController
{
    /// <summary>The copies split off this bomb, which go off when it does.</summary>
    private List<BombController>? _copies;

    /// <summary>
    /// A source that leaves the arena without a blast leaves its copies as they would be with it
    /// still in play: copies of a lit bomb go off when its fuse would have ended, copies of an
    /// unlit one wait for a blast like any mine.
    /// </summary>
    private void LeaveCopies()
    {
        if (_copies is null || !FuseBurning)
        {
            return;
        }
        foreach (BombController copy in _copies)
        {
            if (copy.Owner.IsAlive && !copy.Owner.IsDestroying && !copy.isFireded)
            {
                copy.BurnRestOf(FuseLeft);
            }
        }
    }

    /// <summary>
    /// Splits the bomb into <paramref name="mult"/> bombs: it flies on, and its copies fan out to
    /// both sides at its speed, armed at once, and go off when it does.
    /// </summary>
    public void MultipleBomb(int mult)
    {
        if (mult < 1 || Owner.Scene is null)
        {
            return;
        }
        Host.Counters.Add(GameCounters.CopiesMade, mult - 1);
        float k = mult * SplitForceShare;
        force *= k;
        Collider?[] group = new Collider?[mult];
        group[0] = GetComponent<Collider>();
        Vec3 v = body.Velocity;
        Vec3 spin = body.AngularVelocity;
        float speed = v.Length();
        Vec3 n = v.Normalized();
        Vec3 step = new Vec3(n.Z, n.Y, -n.X) * multOffset;
        Vec3 offset = step;
        for (int i = 1; i < mult; i++)
        {
            BombController copy = Instantiate(Owner, Transform.Position, Quat.Identity).GetComponent<BombController>()!;
            if (i % 2 == 0)
            {
                offset += step;
            }
            group[i] = copy.GetComponent<Collider>();
            copy.CreateArea();
            copy.isNoTrigered = true;
            copy.isPhysics = true;
            copy.isReadySkill = true;
            copy.force = k * force;
            copy._fuseOf = _fuseOf ?? this;
            if (copy.FuseBurning)
            {
                Scene.FindSystem<FuseGauges>()?.Watch(copy);
            }
            fire?.AddListener(copy.Fire);
            (_copies ??= []).Add(copy);
            // The copy shows this bomb's own material, so it flickers with this bomb's fuse.
            if (meshRender is not null && copy.meshRender is not null)
            {
                copy.meshRender.SharedMaterial = meshRender.Material;
            }
            Vec3 w = i % 2 == 1 ? v - offset : v + offset;
            Vec3 dir = w.Normalized();
            copy.body.Velocity = (dir == Vec3.Zero ? Vec3.UnitZ : dir) * speed;
            copy.body.AngularVelocity = spin;
        }
        PhysicsWorld world = Scene.GetSystem<PhysicsWorld>();
        for (int a = 0; a < mult; a++)
        {
            for (int b = a + 1; b < mult; b++)
            {
                if (group[a] is { } ca && group[b] is { } cb)
                {
                    world.IgnoreCollision(ca, cb);
                }
            }
        }
    }
}
