using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Steers one seat's character from that seat's own device: its half of the keyboard, its pad,
/// or its bot's pilot on a pad of its own. It writes the character's move as the single-player
/// input does and presses the seat's own throw button, so a seat plays by the same rules as the
/// player. Seat 1's character is the game's player for everything that reads it.
/// </summary>
public sealed class SeatInput : Component
{
    /// <summary>The first keyboard seat's keys: move, then the bomb.</summary>
    public static readonly (Key Up, Key Down, Key Left, Key Right, Key Bomb) FirstKeys = (Key.W, Key.S, Key.A, Key.D, Key.Space);

    /// <summary>The second keyboard seat's keys.</summary>
    public static readonly (Key Up, Key Down, Key Left, Key Right, Key Bomb) SecondKeys = (Key.Up, Key.Down, Key.Left, Key.Right, Key.RightControl);

    public int seat;

    [Wired]
    public CharacherController? controller;

    [Wired]
    public ShootButton? shoot;

    [Wired]
    public PartyRules? rules;

    /// <summary>Whether the character lay knocked down last frame, so each knockdown counts once.</summary>
    [RuntimeState]
    private bool _wasDown;

    protected override void OnWake()
    {
        if (seat == 0)
        {
            PlayerController.main = controller;
        }
    }

    protected override void OnUpdate()
    {
        if (controller is null || shoot is null || rules is null || rules.Match is not { } match)
        {
            return;
        }
        if (controller.isDead && !_wasDown)
        {
            match.Seats[seat].Knockdowns++;
        }
        _wasDown = controller.isDead;
        if (!rules.InPlay)
        {
            controller.move = Vec2.Zero;
            controller.blockRotation = true;
            return;
        }
        (Vec2 stick, bool press) = Read(match.Setup.Seats[seat], match);
        controller.move = stick;
        controller.blockRotation = stick == Vec2.Zero;
        if (press)
        {
            shoot.Shoot();
        }
    }

    private (Vec2 Stick, bool Press) Read(PartySeat who, PartyMatch match)
    {
        InputState input = Input;
        switch (who.Kind)
        {
            case SeatKind.Keys1:
                return Keys(input, FirstKeys);
            case SeatKind.Keys2:
                return Keys(input, SecondKeys);
            case SeatKind.Pad:
                // The host reads one pad; the seat that holds pad 0 plays on it.
                return who.Pad == 0 && input.PadConnected ? (input.LeftStick, input.GetPadButtonDown(PadButton.A)) : (Vec2.Zero, false);
            default:
                if (match.PilotOf(seat) is { } pilot && GameManager.Main?.CurrentLevel is { } level)
                {
                    return pilot.SteerSeat(Scene, controller!, level, shoot!, rules!.NearestRival(seat), rules.Mode == PartyMode.Coop, Time.DeltaTime);
                }
                return (Vec2.Zero, false);
        }
    }

    private static (Vec2, bool) Keys(InputState input, (Key Up, Key Down, Key Left, Key Right, Key Bomb) keys)
    {
        float h = (input.GetKey(keys.Right) ? 1f : 0f) - (input.GetKey(keys.Left) ? 1f : 0f);
        float v = (input.GetKey(keys.Up) ? 1f : 0f) - (input.GetKey(keys.Down) ? 1f : 0f);
        return (new Vec2(h, v), input.GetKeyDown(keys.Bomb));
    }
}
