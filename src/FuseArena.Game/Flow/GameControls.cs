using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Every action a player can rebind, in both games: the moves and the pause that every scene
/// shares, the arena's bomb, and the fight's punch, kick, run, camera and slow motion. The table
/// drives the input map's named buttons and axes ("Horizontal", "Fire1", "Mouse X", ...), so the
/// game reads them as before and a rebinding reaches every reader at once. The party's two
/// keyboard seats have actions of their own, kept apart from the rest: they are read only in the
/// party, where no key may belong to both seats.
/// </summary>
public static class GameControls
{
    public const string Arena = "Arena";
    public const string Fight = "Fight";

    /// <summary>The groups of the party's first and second keyboard seats.</summary>
    public const string Keys1 = "Keys1";
    public const string Keys2 = "Keys2";

    public const string MoveUp = "MoveUp";
    public const string MoveDown = "MoveDown";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Bomb = "Bomb";
    public const string Pause = "Pause";
    public const string Punch = "Punch";
    public const string Kick = "Kick";
    public const string Run = "Run";
    public const string FullSpeed = "FullSpeed";
    public const string CameraLeft = "CameraLeft";
    public const string CameraRight = "CameraRight";
    public const string CameraUp = "CameraUp";
    public const string CameraDown = "CameraDown";
    public const string Slower = "Slower";
    public const string Faster = "Faster";

    /// <summary>A keyboard seat's actions, by the seat's group: move up, down, left, right, then light and throw.</summary>
    public static readonly (string Up, string Down, string Left, string Right, string Bomb) Keys1Actions = ("Keys1Up", "Keys1Down", "Keys1Left", "Keys1Right", "Keys1Bomb");
    public static readonly (string Up, string Down, string Left, string Right, string Bomb) Keys2Actions = ("Keys2Up", "Keys2Down", "Keys2Left", "Keys2Right", "Keys2Bomb");

    public static (string Up, string Down, string Left, string Right, string Bomb) SeatActions(string group) => group == Keys2 ? Keys2Actions : Keys1Actions;

    /// <summary>Adds the actions to a table (once; a second call changes nothing).</summary>
    public static void Define(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        string all = InputBindings.Everywhere;
        bindings.Define(MoveUp, "Move up", all, Key.W, Key.Up, PadButton.DpadUp);
        bindings.Define(MoveDown, "Move down", all, Key.S, Key.Down, PadButton.DpadDown);
        bindings.Define(MoveLeft, "Move left", all, Key.A, Key.Left, PadButton.DpadLeft);
        bindings.Define(MoveRight, "Move right", all, Key.D, Key.Right, PadButton.DpadRight);
        bindings.Define(Pause, "Pause", all, Key.Escape, Key.P, PadButton.Start);
        bindings.Define(Bomb, "Light / throw bomb", Arena, Key.Space, Key.None, PadButton.A);
        bindings.Define(Punch, "Punch", Fight, Key.J, Key.LeftControl, PadButton.X);
        bindings.Define(Kick, "Kick", Fight, Key.K, Key.LeftAlt, PadButton.Y);
        bindings.Define(Run, "Run", Fight, Key.LeftShift, Key.L, PadButton.B);
        bindings.Define(FullSpeed, "Full speed", Fight, Key.Space, Key.None, PadButton.A);
        bindings.Define(CameraLeft, "Camera left", Fight, Key.Q);
        bindings.Define(CameraRight, "Camera right", Fight, Key.E);
        bindings.Define(CameraUp, "Camera up", Fight, Key.R);
        bindings.Define(CameraDown, "Camera down", Fight, Key.F);
        bindings.Define(Slower, "Slow motion", Fight, Key.Z);
        bindings.Define(Faster, "Back to speed", Fight, Key.X);
        // The keyboard split in two for a party: WASD + Space, and the arrows + Right Ctrl.
        DefineSeat(bindings, Keys1, Keys1Actions, Key.W, Key.S, Key.A, Key.D, Key.Space);
        DefineSeat(bindings, Keys2, Keys2Actions, Key.Up, Key.Down, Key.Left, Key.Right, Key.RightControl);
        bindings.KeepApart(Keys1, Keys2);
    }

    private static void DefineSeat(InputBindings bindings, string group, (string Up, string Down, string Left, string Right, string Bomb) ids, Key up, Key down, Key left, Key right, Key bomb)
    {
        bindings.Define(ids.Up, "Move up", group, up);
        bindings.Define(ids.Down, "Move down", group, down);
        bindings.Define(ids.Left, "Move left", group, left);
        bindings.Define(ids.Right, "Move right", group, right);
        bindings.Define(ids.Bomb, "Light / throw bomb", group, bomb);
    }

    /// <summary>Defines the actions on a host's input and keeps its map following them from now on.</summary>
    public static void Use(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        InputState input = host.Input;
        Define(input.Bindings);
        GameSession session = GameSession.Of(host);
        if (!session.MapFollowsBindings)
        {
            session.MapFollowsBindings = true;
            input.Bindings.Changed += () => Apply(input.Bindings, input.Map);
        }
        Apply(input.Bindings, input.Map);
    }

    /// <summary>
    /// Writes the table's keys and pad buttons into the map's entries; the mouse, the sticks and
    /// the triggers keep their places there, since the table does not rebind them.
    /// </summary>
    public static void Apply(InputBindings b, InputMap map)
    {
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(map);
        map.SetAxis("Horizontal", eased: true, [.. Pairs(b, MoveRight, MoveLeft), InputBinding.Axis(PadAxis.LeftX), .. PadPair(b, MoveRight, MoveLeft)]);
        map.SetAxis("Vertical", eased: true, [.. Pairs(b, MoveUp, MoveDown), InputBinding.Axis(PadAxis.LeftY), .. PadPair(b, MoveUp, MoveDown)]);
        map.SetButton("Fire1", [.. Buttons(b, Punch), InputBinding.Of(MouseButton.Left)]);
        map.SetButton("Fire2", [.. Buttons(b, Kick), InputBinding.Of(MouseButton.Middle)]);
        map.SetButton("Fire3", [.. Buttons(b, Run), InputBinding.Of(PadButton.RightBumper)]);
        map.SetButton("Jump", [.. Buttons(b, FullSpeed)]);
        map.SetAxis("Mouse X", eased: false, [InputBinding.Motion(0, InputMap.OrbitPerPixel, MouseButton.Right),
            .. Pairs(b, CameraRight, CameraLeft, InputMap.OrbitKeyRate), InputBinding.Axis(PadAxis.RightX, InputMap.OrbitKeyRate, perSecond: true)]);
        map.SetAxis("Mouse Y", eased: false, [InputBinding.Motion(1, InputMap.OrbitPerPixel, MouseButton.Right),
            .. Pairs(b, CameraDown, CameraUp, InputMap.OrbitKeyRate), InputBinding.Axis(PadAxis.RightY, InputMap.OrbitKeyRate, perSecond: true)]);
        map.SetAxis("Mouse ScrollWheel", eased: false, [InputBinding.WheelNotches(-InputMap.SlowPerNotch),
            .. Pairs(b, Slower, Faster, InputMap.SlowKeyRate),
            InputBinding.Axis(PadAxis.LeftTrigger, InputMap.SlowKeyRate, perSecond: true), InputBinding.Axis(PadAxis.RightTrigger, -InputMap.SlowKeyRate, perSecond: true)]);
    }

    /// <summary>The key slots of two opposite actions as key pairs of an axis; a rate makes them per second.</summary>
    private static IEnumerable<InputBinding> Pairs(InputBindings b, string positive, string negative, float rate = 0f)
    {
        InputAction p = b.Get(positive);
        InputAction n = b.Get(negative);
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            if (p.KeyAt(s) != Key.None || n.KeyAt(s) != Key.None)
            {
                yield return rate > 0f ? InputBinding.Keys(p.KeyAt(s), n.KeyAt(s), rate, perSecond: true) : InputBinding.Keys(p.KeyAt(s), n.KeyAt(s));
            }
        }
    }

    /// <summary>The pad buttons of two opposite actions pushing an axis either way.</summary>
    private static IEnumerable<InputBinding> PadPair(InputBindings b, string positive, string negative)
    {
        if (b.Get(positive).Pad is PadButton p)
        {
            yield return new InputBinding(InputSource.PadButton, (int)p);
        }
        if (b.Get(negative).Pad is PadButton n)
        {
            yield return new InputBinding(InputSource.PadButton, (int)n, Scale: -1f);
        }
    }

    private static IEnumerable<InputBinding> Buttons(InputBindings b, string id)
    {
        InputAction a = b.Get(id);
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            if (a.KeyAt(s) != Key.None)
            {
                yield return InputBinding.Of(a.KeyAt(s));
            }
        }
        if (a.Pad is PadButton p)
        {
            yield return InputBinding.Of(p);
        }
    }
}
