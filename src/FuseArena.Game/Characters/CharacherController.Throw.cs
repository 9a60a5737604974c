using FuseArena.Engine;

namespace FuseArena.Game;

// Lighting and throwing the held bomb, with the enemy's wait between the two.
public sealed partial class CharacherController
{
    /// <summary>Lights the held bomb, or throws it once lit; a mine goes at once, unlit.</summary>
    public void PushBomb()
    {
        BombTaker taker = bombTaker!;
        if (!taker.hasBomb || isDead || isFreeze)
        {
            return;
        }
        BombController? b = taker.bomb;
        if (b is null)
        {
            // Something else hangs on the anchor; there is nothing of ours to light or throw.
            return;
        }
        if (b.typeBomb == TypeBonusBomb.Mines)
        {
            b.Drop(powerForward, ThrowUp(b), Facing);
            taker.bomb = null;
            _ = ClearOfOwnBomb(b);
        }
        else if (!b.isFired)
        {
            _ = b.FireFit();
            if (isAI)
            {
                timerCoolDown = AiThrowDelay;
            }
        }
        else if (timerCoolDown <= 0f)
        {
            b.Drop(powerForward, ThrowUp(b), Facing);
            taker.bomb = null;
            _ = ClearOfOwnBomb(b);
        }
    }

    /// <summary>The upward strength a throw of this bomb gets: a mine always goes with 1.</summary>
    public float ThrowUp(BombController b) => b.typeBomb == TypeBonusBomb.Mines ? MineThrowUp : powerUp;

    /// <summary>The impulse the next throw of the held bomb will give it, as PushBomb passes it to Drop.</summary>
    public Vec3 ThrowImpulse(BombController b) => BombController.LaunchImpulse(powerForward, ThrowUp(b), Facing);

    /// <summary>
    /// A bomb leaves from inside the thrower's swinging arm: for its arming time it passes through
    /// the thrower's own limbs instead of being knocked down at their feet.
    /// </summary>
    private async FrameTask ClearOfOwnBomb(BombController thrown)
    {
        Collider? c = thrown.GetComponentInChildren<Collider>();
        if (c is null || mixer is null)
        {
            return;
        }
        mixer.IgnoreCollisionsWith(c);
        await WaitSeconds(BombController.ArmDelay, Resume.Update);
        mixer.IgnoreCollisionsWith(c, false);
    }

    /// <summary>The throw button: with empty hands it summons a simple bomb already burning.</summary>
    public void PlayerPushBomb()
    {
        if (isDead || isFreeze)
        {
            return;
        }
        BombTaker taker = bombTaker!;
        if (taker.hasBomb)
        {
            PushBomb();
            return;
        }
        taker.TakeBomb(TypeBonusBomb.Simple);
        if (taker.bomb is { } fresh)
        {
            _ = fresh.FireFit();
        }
    }

    /// <summary>The throw button while a bomb is in hand or the cooldown is on.</summary>
    public void TryPushBomb()
    {
        if (!isDead && !isFreeze && bombTaker!.hasBomb)
        {
            PushBomb();
        }
    }
}
