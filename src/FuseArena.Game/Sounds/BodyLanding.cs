using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Hears a limp body land: its fall is stopped short between one frame and the next.</summary>
internal struct BodyLanding
{
    /// <summary>Metres per second downward that count as falling, and the most that is left once stopped.</summary>
    private const float FallingSpeed = 2.5f;
    private const float StoppedSpeed = 0.8f;

    private float _lastDown;

    /// <summary>Plays the body-fall thud, as loud as the fall was fast, the frame the body stops falling.</summary>
    public void Update(Component from, Rigidbody? body)
    {
        if (body is null)
        {
            return;
        }
        float down = -body.Velocity.Y;
        if (_lastDown >= FallingSpeed && down <= StoppedSpeed)
        {
            GameSounds.BodyFall.Impact(from, body.Position, _lastDown * 2f);
        }
        _lastDown = down;
    }
}
