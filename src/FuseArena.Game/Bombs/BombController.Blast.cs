using FuseArena.Engine;

namespace FuseArena.Game;

// The blast: what it reaches and does to each thing in reach, then its effect and its mark.
public sealed partial class BombController
{
    /// <summary>
    /// Sets the bomb off once: its split copies first, then its blast, its effect and its mark.
    /// Bombs in reach go off inside this call, depth first.
    /// </summary>
    public void Fire()
    {
        // A bomb that is gone (exploded, replaced, or a template) has nothing left to set off.
        if (isFireded || Owner.Scene is null || !Owner.IsAlive)
        {
            return;
        }
        Scene.GetSystem<BombChain>().Run(this);
    }

    /// <summary>
    /// The blast's sound and its one query: the colliders in reach go into the chain's buffer for
    /// this depth (grown when full, so nothing in reach is missed), and their count is returned.
    /// </summary>
    internal int ForceExplosion(ref Collider[] buffer)
    {
        if (AudioStarter.source is { } sound && sound.Owner.Scene == Owner.Scene && sound.Owner.IsAlive)
        {
            sound.PlayAt(Transform.Position);
            SoundCaptions.Heard(Host, typeBomb == TypeBonusBomb.Cold ? SoundCaptions.ColdBlast : SoundCaptions.Blast, Transform.Position);
        }
        return Scene.GetSystem<PhysicsWorld>().OverlapSphere(Transform.Position, distance, ref buffer, mask);
    }

    /// <summary>What a blast does to one collider it reaches; a bomb it sets off is returned to go off next.</summary>
    internal BombController? Hit(Collider c)
    {
        SceneObject o = c.Owner;
        Rigidbody? rb = c.AttachedRigidbody;
        if (o == Owner || (rb is not null && rb.Owner == Owner))
        {
            return null;
        }
        // Most colliders in reach sit on their body's own object (every bomb's): that object is looked through once.
        SceneObject? body = rb is not null && rb.Owner != o ? rb.Owner : null;
        IBlastTarget? character = o.GetComponent<IBlastTarget>() ?? body?.GetComponent<IBlastTarget>();
        if (character is not null)
        {
            if (typeBomb == TypeBonusBomb.Cold)
            {
                character.TakeFreeze();
            }
            else
            {
                character.TakeExplosion(Transform, distance, force);
            }
            return null;
        }
        BombController? bomb = o.GetComponent<BombController>() ?? body?.GetComponent<BombController>();
        if (bomb is not null)
        {
            if (bomb.isFireded)
            {
                SimpleObject(bomb.body);
                return null;
            }
            return bomb;
        }
        if (rb is not null)
        {
            SimpleObject(rb);
        }
        return null;
    }

    /// <summary>Leaves the explosion effect and the ground mark, then removes the bomb.</summary>
    internal void Finish(RaycastHit[] rays)
    {
        Vec3 at = Transform.Position;
        if (explosion is not null)
        {
            Scene.GetSystem<EffectPool>().Spawn(explosion, at, Quat.Identity);
        }
        if (track is not null && HasGroundBelow(at, rays))
        {
            Scene.GetSystem<EffectPool>().SpawnMark(track, new Vec3(at.X, MarkDropHeight, at.Z), FacingDown);
        }
        Owner.Destroy();
    }

    /// <summary>Whether anything but the bomb itself lies within <see cref="GroundCheckDistance"/> straight below it.</summary>
    private bool HasGroundBelow(Vec3 at, RaycastHit[] rays)
    {
        // The ray starts inside the bomb's own collider, which would otherwise always count as ground.
        int n = Scene.GetSystem<PhysicsWorld>().RaycastAll(at, VecMath.Down, rays, GroundCheckDistance);
        for (int i = 0; i < n; i++)
        {
            Collider c = rays[i].Collider;
            if (c.Owner != Owner && c.AttachedRigidbody?.Owner != Owner)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pushes one body away from the bomb, hardest at the centre and not at all at the radius.</summary>
    public void SimpleObject(Rigidbody? body)
    {
        if (body is null)
        {
            return;
        }
        Vec3 d = body.Position - Transform.Position;
        float s = distance - d.LengthSquared() / distance;
        if (!(s > 0f))
        {
            return;
        }
        body.AddForce(d.Normalized() * s * forceObject, ForceMode.Impulse);
    }

}
