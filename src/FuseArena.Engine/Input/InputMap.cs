namespace FuseArena.Engine;

/// <summary>
/// The table of named buttons and axes ("Fire1", "Mouse X", ...) and what drives each one: keys,
/// pad buttons and sticks, mouse buttons, motion and wheel. <see cref="CreateDefault"/> is
/// the game's layout; a settings screen may replace any entry with <see cref="SetButton"/> or
/// <see cref="SetAxis"/>. An axis reads the binding that gives the largest value this frame.
/// </summary>
public sealed class InputMap
{
    /// <summary>Degrees the orbit turns per pixel of mouse drag.</summary>
    public const float OrbitPerPixel = 0.25f;

    /// <summary>Degrees per second the orbit turns under keys or a full right stick.</summary>
    public const float OrbitKeyRate = 120f;

    /// <summary>Time-scale change per wheel notch.</summary>
    public const float SlowPerNotch = 0.1f;

    /// <summary>Time-scale change per second under a key or a full trigger.</summary>
    public const float SlowKeyRate = 1f;

    private readonly Dictionary<string, InputBinding[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, InputBinding[]> _axes = new(StringComparer.Ordinal);

    /// <summary>Axes whose key pairs ease in and out (the steering axes) rather than jump.</summary>
    private readonly HashSet<string> _eased = new(StringComparer.Ordinal);

    private string[]? _easedArray;

    /// <summary>Grows whenever the table changes, so readers can rebuild what they derived from it.</summary>
    public int Version { get; private set; }

    public IEnumerable<string> ButtonNames => _buttons.Keys;

    public IEnumerable<string> AxisNames => _axes.Keys;

    public static InputMap CreateDefault()
    {
        var b = new InputMap();
        b.SetButton("Fire1", InputBinding.Of(Key.J), InputBinding.Of(Key.LeftControl), InputBinding.Of(PadButton.X), InputBinding.Of(MouseButton.Left));
        b.SetButton("Fire2", InputBinding.Of(Key.K), InputBinding.Of(Key.LeftAlt), InputBinding.Of(PadButton.Y), InputBinding.Of(MouseButton.Middle));
        b.SetButton("Fire3", InputBinding.Of(Key.LeftShift), InputBinding.Of(Key.RightShift), InputBinding.Of(Key.L),
            InputBinding.Of(PadButton.B), InputBinding.Of(PadButton.RightBumper));
        b.SetButton("Jump", InputBinding.Of(Key.Space), InputBinding.Of(PadButton.A));
        b.SetButton("Submit", InputBinding.Of(Key.Enter), InputBinding.Of(Key.Space), InputBinding.Of(PadButton.A));
        b.SetButton("Cancel", InputBinding.Of(Key.Escape), InputBinding.Of(PadButton.B));

        b.SetAxis("Horizontal", eased: true, InputBinding.Keys(Key.D, Key.A), InputBinding.Keys(Key.Right, Key.Left), InputBinding.Axis(PadAxis.LeftX));
        b.SetAxis("Vertical", eased: true, InputBinding.Keys(Key.W, Key.S), InputBinding.Keys(Key.Up, Key.Down), InputBinding.Axis(PadAxis.LeftY));
        // The orbit: drag with the right button, Q/E and R/F, or the right stick. Positive "Mouse Y" lowers the camera.
        b.SetAxis("Mouse X", eased: false, InputBinding.Motion(0, OrbitPerPixel, MouseButton.Right),
            InputBinding.Keys(Key.E, Key.Q, OrbitKeyRate, perSecond: true), InputBinding.Axis(PadAxis.RightX, OrbitKeyRate, perSecond: true));
        b.SetAxis("Mouse Y", eased: false, InputBinding.Motion(1, OrbitPerPixel, MouseButton.Right),
            InputBinding.Keys(Key.F, Key.R, OrbitKeyRate, perSecond: true), InputBinding.Axis(PadAxis.RightY, OrbitKeyRate, perSecond: true));
        // Positive slows time down: rolling the wheel towards you, Z, or the left trigger; X and the right trigger speed it up.
        b.SetAxis("Mouse ScrollWheel", eased: false, InputBinding.WheelNotches(-SlowPerNotch),
            InputBinding.Keys(Key.Z, Key.X, SlowKeyRate, perSecond: true),
            InputBinding.Axis(PadAxis.LeftTrigger, SlowKeyRate, perSecond: true), InputBinding.Axis(PadAxis.RightTrigger, -SlowKeyRate, perSecond: true));
        return b;
    }

    public void SetButton(string name, params InputBinding[] bindings)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bindings);
        _buttons[name] = [.. bindings];
        Version++;
    }

    public void SetAxis(string name, bool eased, params InputBinding[] bindings)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bindings);
        _axes[name] = [.. bindings];
        if (eased)
        {
            _eased.Add(name);
        }
        else
        {
            _eased.Remove(name);
        }
        _easedArray = null;
        Version++;
    }

    public bool IsEased(string axis) => _eased.Contains(axis);

    /// <summary>The eased axes as an array, for a per-frame loop that must not allocate.</summary>
    internal string[] EasedAxes => _easedArray ??= [.. _eased];

    /// <summary>The bindings of a button; an unknown name is an error, as a typo in a name should be.</summary>
    public InputBinding[] Button(string name) =>
        _buttons.TryGetValue(name, out InputBinding[]? b) ? b : throw new ArgumentException($"input button '{name}' is not set up", nameof(name));

    public InputBinding[] Axis(string name) =>
        _axes.TryGetValue(name, out InputBinding[]? b) ? b : throw new ArgumentException($"input axis '{name}' is not set up", nameof(name));
}
