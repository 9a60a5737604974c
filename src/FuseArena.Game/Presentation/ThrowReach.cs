using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// How far from a thrower's feet a throw comes back down to the floor's height, for the camera to
/// keep in view: the launch impulse over the bomb's mass, against gravity and the bomb's own
/// downward pull, from the hand, without the small loss to drag. A level's reach is that of the
/// longest throw among the bombs its player can hold there.
/// </summary>
public static class ThrowReach
{
    /// <summary>Height of the hand above the floor when it lets go, and how far ahead of the feet, in units; a little above the real ones.</summary>
    public const float HandHeight = 1.7f;

    public const float HandAhead = 0.6f;

    /// <summary>The frame time the bombs' downward pull is reckoned at, in seconds: the game's usual 60 frames a second.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Spare room past the landing point, in units: about the bomb's own size.</summary>
    public const float Spare = 0.3f;

    /// <summary>The distance a throw of <paramref name="bomb"/> with these strengths carries before it is down at the floor's height.</summary>
    public static float Of(BombController bomb, float powerForward, float powerUp, float gravity, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        float mass = Math.Max(1e-3f, bomb.body?.Mass ?? 1f);
        float radius = bomb.GetComponent<SphereCollider>()?.Radius ?? 0.25f;
        float down = Math.Abs(gravity) + ThrowArc.EffectiveDownForce(bomb.forceDown, fixedStep, FrameTime) / mass;
        float up = powerUp / mass;
        float forward = powerForward / mass;
        float drop = Math.Max(0f, HandHeight - radius);
        // The time to rise and fall back through the height the hand started above the floor.
        float t = down > 0f ? (up + MathF.Sqrt(up * up + 2f * down * drop)) / down : ThrowArc.MaxFlightTime;
        return HandAhead + forward * Math.Min(t, ThrowArc.MaxFlightTime) + Spare;
    }

    /// <summary>The longest reach among the simple bomb (which the button always summons) and the kinds a level's pickups hand out.</summary>
    public static float ForLevel(LevelData level, BombController[] templates, CharacterTuning tuning, float gravity, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(templates);
        ArgumentNullException.ThrowIfNull(tuning);
        float reach = 0f;
        for (int i = 0; i < templates.Length; i++)
        {
            var kind = (TypeBonusBomb)i;
            if (kind != TypeBonusBomb.Simple && !level.Bombs.Contains(kind.ToString(), StringComparer.Ordinal))
            {
                continue;
            }
            float up = kind == TypeBonusBomb.Mines ? CharacherController.MineThrowUp : tuning.PowerUp;
            reach = Math.Max(reach, Of(templates[i], tuning.PowerForward, up, gravity, fixedStep));
        }
        return reach;
    }
}
