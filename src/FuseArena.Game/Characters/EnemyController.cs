using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Steers one enemy: with empty hands it keeps to a ring around the player, with a bomb it runs
/// straight at the player and throws as soon as it faces them. Border volumes send it back into
/// the arena along their forward direction. A still target only turns to the player once. In a
/// scene with its own rules (the party) the player hunted is the nearest live one those rules name.
/// </summary>
public sealed class EnemyController : Component
{
    public const string BorderTag = "Border";

    /// <summary>How closely the enemy must face the player before it lights or throws, in degrees.</summary>
    public const float AimAngle = 10f;

    /// <summary>How long one enemy waits between two claims of a floor pickup, in seconds of real time.</summary>
    public const float FindBombPause = 0.3f;

    public CharacherController? target;

    [Wired]
    public CharacherController? controller;

    internal SceneObject? targetBomb;

    /// <summary>Radius of the ring around the player that an empty-handed enemy keeps to.</summary>
    public float distance;

    [RuntimeState]
    public bool borderDanger;

    [RuntimeState]
    public Vec3 borderAvoid;

    /// <summary>A still target stands where the level puts it and never throws: something a newcomer can hit first.</summary>
    public bool still;

    internal Vec2 move;

    internal bool isFinded;

    protected override void OnStart()
    {
        target = PlayerController.main;
        controller!.isAI = true;
        if (still && target is not null)
        {
            // It shows its target to the player, and keeps that facing when it gets up after a hit.
            Vec3 to = target.Position - controller.Position;
            controller.Transform.Rotation = QuatMath.Yaw(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg);
            controller.blockRotation = true;
        }
    }

    protected override void OnUpdate()
    {
        CharacherController self = controller!;
        if (still)
        {
            self.move = Vec2.Zero;
            return;
        }
        if (GameManager.Main?.flow?.NearestTarget(self.Position) is { } nearest)
        {
            target = nearest;
        }
        Vec3 t = target!.Position - self.Position;
        Vec3 n = t.Normalized();
        Vec3 r = (t - n * distance).Normalized();
        bool hasBomb = self.bombTaker!.hasBomb;
        Vec2 wanted = hasBomb ? new Vec2(t.X, t.Z) : new Vec2(r.X, r.Z);

        float k = Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
        move += (wanted - move) * k;
        if (borderDanger)
        {
            move = new Vec2(borderAvoid.X, borderAvoid.Z);
        }
        self.move = move;

        if (hasBomb)
        {
            Vec2 aim = new Vec2(t.X, t.Z).Normalized();
            Vec3 forward = self.Facing;
            Vec2 facing = new Vec2(forward.X, forward.Z).Normalized();
            if (VecMath.Angle(aim, facing) < AimAngle)
            {
                self.PushBomb();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.CompareTag(BorderTag))
        {
            borderDanger = true;
            borderAvoid = other.Transform.Forward;
        }
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Owner.CompareTag(BorderTag))
        {
            borderDanger = false;
        }
    }

    /// <summary>Claims the floor pickup nearest to this enemy, at most once per short pause.</summary>
    public void FindBomb() => _ = FindBombRoutine();

    private async FrameTask FindBombRoutine()
    {
        if (isFinded)
        {
            return;
        }
        isFinded = true;
        targetBomb = GameManager.Main?.CurrentLevel?.TakeBomb(controller!.Position);
        await WaitRealSeconds(FindBombPause);
        isFinded = false;
    }
}
