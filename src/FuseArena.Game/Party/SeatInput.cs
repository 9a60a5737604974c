using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Steers one seat's character from that seat's own device: its half of the keyboard (as bound
/// under Controls), its own pad, or its bot's pilot. It writes the character's move as the
/// single-player input does and presses the seat's own throw button, so a seat plays by the same
/// rules as the player. Seat 1's character is the game's player for everything that reads it.
/// </summary>
public sealed class SeatInput : Component
{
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
                return Keys(input, GameControls.Keys1Actions);
            case SeatKind.Keys2:
                return Keys(input, GameControls.Keys2Actions);
            case SeatKind.Pad:
                return Pad(input, who.Pad);
            default:
                if (match.PilotOf(seat) is { } pilot && GameManager.Main?.CurrentLevel is { } level)
                {
                    return pilot.SteerSeat(Scene, controller!, level, shoot!, rules!.NearestRival(seat), rules.Mode == PartyMode.Coop, Time.DeltaTime);
                }
                return (Vec2.Zero, false);
        }
    }

    /// <summary>A pad seat plays on its own pad: the stick, or the d-pad while the stick rests, and A.</summary>
    public static (Vec2 Stick, bool Press) Pad(InputState input, int pad)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!input.IsPadConnected(pad))
        {
            return (Vec2.Zero, false);
        }
        Vec2 stick = input.PadStick(pad);
        if (stick == Vec2.Zero)
        {
            float h = (input.GetPadButton(pad, PadButton.DpadRight) ? 1f : 0f) - (input.GetPadButton(pad, PadButton.DpadLeft) ? 1f : 0f);
            float v = (input.GetPadButton(pad, PadButton.DpadUp) ? 1f : 0f) - (input.GetPadButton(pad, PadButton.DpadDown) ? 1f : 0f);
            stick = new Vec2(h, v);
        }
        return (stick, input.GetPadButtonDown(pad, PadButton.A));
    }

    /// <summary>A keyboard seat plays on the keys its seat's actions are bound to.</summary>
    public static (Vec2 Stick, bool Press) Keys(InputState input, (string Up, string Down, string Left, string Right, string Bomb) ids)
    {
        ArgumentNullException.ThrowIfNull(input);
        InputBindings b = input.Bindings;
        if (b.Find(ids.Bomb) is null)
        {
            GameControls.Define(b);
        }
        float h = (b.Held(input, ids.Right) ? 1f : 0f) - (b.Held(input, ids.Left) ? 1f : 0f);
        float v = (b.Held(input, ids.Up) ? 1f : 0f) - (b.Held(input, ids.Down) ? 1f : 0f);
        return (new Vec2(h, v), b.Pressed(input, ids.Bomb));
    }

    /// <summary>A keyboard seat's keys as the lobby shows them: "WASD + Space", "arrows + Right Ctrl", "I/K/J/L + Enter".</summary>
    public static string KeysName(InputBindings bindings, SeatKind kind)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        if (bindings.Find(GameControls.Keys1Actions.Bomb) is null)
        {
            GameControls.Define(bindings);
        }
        (string up, string down, string left, string right, string bomb) = kind == SeatKind.Keys2 ? GameControls.Keys2Actions : GameControls.Keys1Actions;
        Key[] moves = [Main(bindings, up), Main(bindings, left), Main(bindings, down), Main(bindings, right)];
        string move = moves is [Key.Up, Key.Left, Key.Down, Key.Right] ? "arrows"
            : moves.All(k => k is >= Key.A and <= Key.Z) ? string.Concat(moves.Select(k => k.ToString()))
            : string.Join("/", moves.Select(InputBindings.KeyName));
        return $"{move} + {bindings.Describe(bomb, withPad: false)}";
    }

    private static Key Main(InputBindings bindings, string id)
    {
        InputAction a = bindings.Get(id);
        return a.KeyAt(0) != Key.None ? a.KeyAt(0) : a.KeyAt(1);
    }
}
