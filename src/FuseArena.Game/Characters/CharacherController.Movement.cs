using FuseArena.Engine;

namespace FuseArena.Game;

// Steering into velocity and facing, the floor under the feet, and leaving the arena.
public sealed partial class CharacherController
{
    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Before anything below can end the frame's work, so an enemy's wait between lighting and throwing runs down while it is frozen or down too.
        timerCoolDown -= dt;
        if (!BoundsStep(dt))
        {
            return;
        }

        if (isFreeze)
        {
            if (!FloorProbe(out _))
            {
                Vec3 r = root!.Position;
                body!.Position = new Vec3(r.X, body.Position.Y - FrozenFallSpeed * dt, r.Z);
            }
            else
            {
                body!.Velocity = Vec3.Zero;
            }
            return;
        }

        if (isDead)
        {
            // The body trails the limp root bone and sinks slowly, so it is under the ragdoll when it stands up.
            // Placing it drags every bone under it, so it is placed only once the root has got away
            // from it; a ragdoll lying still leaves it be.
            Vec3 r = root!.Position;
            Vec3 b = body!.Position;
            float dx = r.X - b.X;
            float dz = r.Z - b.Z;
            if (dx * dx + dz * dz > TrailTolerance * TrailTolerance)
            {
                body.Position = new Vec3(r.X, b.Y, r.Z);
            }
            // The sinking is a speed: a capsule shoved by another while lying would otherwise drift
            // (even rise) for good, and only the limp root moves it sideways now.
            body.Velocity = new Vec3(0f, -KnockedDownSinkSpeed, 0f);
            animator!.SetFloat(SpeedParameter, 0f);
            animator.SetFloat(GrabParameter, 0f);
            return;
        }

        bool hasBomb = bombTaker!.hasBomb;
        animator!.SetFloat(SpeedParameter, move.Length());
        animator.SetFloat(GrabParameter, hasBomb ? 1f : 0f);

        if (FloorProbe(out Vec3 floor))
        {
            // Only the height is put right, as a nudge that keeps the body drawn smoothly; a nudge too
            // small to see is skipped, since each one moves the body in the solver.
            float rise = floor.Y - body!.Position.Y;
            if (MathF.Abs(rise) > HeightTolerance)
            {
                body.Shift(new Vec3(0f, rise, 0f));
            }
        }
        else
        {
            mixer!.BlendToState(HitState);
            isDead = true;
            _ = Stay();
        }

        if (surpriseController is not null && surpriseController.speedUp)
        {
            computeSpeed = surpriseController.speedUpSpeed;
        }
        else
        {
            computeSpeed = hasBomb ? speed : speedWithOutBomb;
        }
    }

    protected override void OnAfterAnimation()
    {
        if (blockRotation || isFreeze || isDead)
        {
            return;
        }
        move.X = -move.X;
        float a = VecMath.Angle(VecMath.Ahead, move);
        if (move.X > 0f)
        {
            a = -a;
        }
        _wantedFacing = a;
        if (turnSpeed > 0f && !float.IsNaN(_facing))
        {
            // A character with a turn speed eases round to the facing asked for.
            float step = turnSpeed * Time.DeltaTime;
            float delta = MathUtil.DeltaAngle(_facing, a);
            if (MathF.Abs(delta) > step)
            {
                a = _facing + MathF.CopySign(step, delta);
            }
        }
        // Setting the rotation moves the body in the solver and every bone under it: only when the facing
        // turns by more than can be seen (the steering eases round a little every frame).
        if (!(MathF.Abs(a - _facing) < FacingTolerance) || body!.Rotation != _facingRotation)
        {
            _facing = a;
            _facingRotation = QuatMath.Yaw(a);
            body!.Rotation = _facingRotation;
            _facingRotation = body.Rotation;
        }
    }

    protected override void OnFixedStep()
    {
        if (isFreeze || isDead)
        {
            return;
        }
        move = move.Normalized();
        body!.Velocity = new Vec3(-computeSpeed * move.X, 0f, computeSpeed * move.Y);
    }

    /// <summary>
    /// The arena box test; false when this frame's work ends here. Heights are capped at the box's
    /// centre, so a character thrown high above the arena still counts as inside.
    /// </summary>
    private bool BoundsStep(float dt)
    {
        Level? level = GameManager.Main?.CurrentLevel;
        if (level is null)
        {
            // Outside a level (preview, showcase) there is no arena box to leave.
            return true;
        }
        Aabb box = level.boundsLevel;
        float cy = box.Center.Y;
        Vec3 p = Position;
        Vec3 q = Transform.Position;
        var a = new Vec3(p.X, Math.Min(p.Y, cy), p.Z);
        var b = new Vec3(q.X, Math.Min(q.Y, cy), q.Z);
        if (box.Contains(a) && box.Contains(b))
        {
            return true;
        }

        if (coolDownResp > 0f)
        {
            coolDownResp -= dt;
            return false;
        }

        if (surpriseController is not null && surpriseController.ExtraLife)
        {
            coolDownResp = RespawnGrace;
            surpriseController.ExtraLife = false;
            mixer!.BlendToState(DefaultState);
            Transform.Position = level.comebackPoint;
            return false;
        }

        Host.Counters.Add(GameCounters.FallenOut);
        GameSounds.FallIntoSea.PlayAt(this, Position);
        failEvent.Invoke();
        // The level counts the enemies left by the containers under its groups, so leave the group first.
        SceneObject container = Transform.Parent?.Owner ?? Owner;
        container.Transform.SetParent(null);
        if (isAI)
        {
            level.DeathEnemy();
        }
        container.SetActive(false);
        return true;
    }

    /// <summary>A ball swept down through the feet; the point is the floor under the character.</summary>
    private bool FloorProbe(out Vec3 point) => _floor.Find(Scene.GetSystem<PhysicsWorld>(), Transform.Position, floorTest, out point);
}
