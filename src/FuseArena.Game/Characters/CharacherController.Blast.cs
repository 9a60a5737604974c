using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

// What blasts do to the character: the knock-down with its stand-up, and the freeze.
public sealed partial class CharacherController
{
    /// <summary>A blast knocks the character down and throws its ragdoll away from the bomb.</summary>
    public void TakeExplosion(Transform point, float dist, float force)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (surpriseController is not null && surpriseController.shield)
        {
            return;
        }
        Vec3 r = root!.Position;
        Vec3 p = point.Position;
        var d = new Vec3(r.X - p.X, 0f, r.Z - p.Z);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", d.X, d.Y, d.Z));
        if (BlastSpeedFactor * force < 0f)
        {
            return;
        }
        float s = Math.Clamp(BlastSpeedFactor * force, force, BlastSpeedMaxFactor * force);
        mixer!.BlendToState(HitState);
        isFreeze = false;
        animator!.SetFloat(FreezParameter, 1f);
        Host.Counters.Add(GameCounters.KnockedDown, isDead ? 0 : 1);
        knockDowns += isDead ? 0 : 1;
        isDead = true;
        GameSounds.KnockDown.PlayAt(this, r);
        HitStop.Trigger(Host);
        root.Velocity = d.Normalized() * s * multExplosion + new Vec3(0f, upForce, 0f);
        _ = Stay();
    }

    /// <summary>A cold blast freezes the character for a while; another one only restarts the clock.</summary>
    public void TakeFreeze() => _ = Freeze();

    private async FrameTask Freeze()
    {
        if (surpriseController is not null && surpriseController.shield)
        {
            return;
        }
        float previous = timerFreeze;
        timerFreeze = FreezeTime;
        if (previous > 0f)
        {
            return;
        }
        isFreeze = true;
        GameSounds.Freeze.PlayAt(this, Position);
        body!.Velocity = Vec3.Zero;
        animator!.SetFloat(FreezParameter, 0f);
        // The renderer's own material, so the frost never shows on another character.
        Material? frost = mainRender?.Material;
        if (frost is not null)
        {
            frost.Color = FrostTint;
        }
        while (timerFreeze > 0f)
        {
            timerFreeze -= Time.DeltaTime;
            await NextFrame(Resume.Update);
        }
        isFreeze = false;
        GameSounds.Thaw.PlayAt(this, Position);
        if (frost is not null)
        {
            frost.Color = Rgba.White;
        }
        animator.SetFloat(FreezParameter, 1f);
    }

    /// <summary>Stands the character up once it has lain timeToStay since the last hit.</summary>
    public async FrameTask Stay()
    {
        timerStay = 0f;
        if (isStayed)
        {
            return;
        }
        isStayed = true;
        while (true)
        {
            if (timerStay >= timeToStay)
            {
                mixer!.BlendToState(DefaultState);
                isStayed = false;
                isDead = false;
                return;
            }
            timerStay += Time.DeltaTime;
            await NextFrame(Resume.BeforeUpdate);
        }
    }
}
