namespace FuseArena.Engine;

/// <summary>
/// The input model: backends (devices, scripts) write raw state at any time; the frame loop
/// latches it once per frame, so a whole frame sees one consistent picture.
/// </summary>
public sealed class InputState
{
    /// <summary>How fast a keyboard axis moves towards its target, in units per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Stick deflection below which a stick reads as centred.</summary>
    public const float StickDeadZone = 0.19f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _rawPad = new bool[PadCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _prevPad = new bool[PadCount];
    private readonly bool[] _botPad = new bool[PadCount];
    private readonly bool[] _prevDevicePad = new bool[PadCount];

    private Vec2 _rawLeftStick;
    private Vec2 _botStick;
    private bool _deviceStickWasOut;
    private Vec2 _rawRightStick;
    private Vec2 _rawPointer;
    private bool _rawPointerDown;
    private bool _rawPointerPressedLatch;
    private float _rawScroll;
    private Vec2 _lastPointer;
    private bool _hasPointer;
    private float _horizontal;
    private float _vertical;

    public Vec2 LeftStick { get; private set; }

    public Vec2 RightStick { get; private set; }

    public bool PadConnected { get; private set; }

    /// <summary>Pointer position in window pixels, y down.</summary>
    public Vec2 PointerPosition { get; private set; }

    public Vec2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public float Scroll { get; private set; }

    public Vec2 ScreenSize { get; private set; } = new(1280, 720);

    /// <summary>
    /// True on a frame where a person started something on a device: a key or pad button went
    /// down, the pointer pressed, or a stick left its rest. The bot's pad never counts.
    /// </summary>
    public bool DeviceInputStarted { get; private set; }

    /// <summary>The game's actions and what they are bound to.</summary>
    public InputBindings Bindings { get; } = new();

    // Backend side.

    public void SetKey(Key key, bool down) => _rawKeys[(int)key] = down;

    public void SetPadButton(PadButton button, bool down) => _rawPad[(int)button] = down;

    public void SetPad(bool connected, Vec2 leftStick, Vec2 rightStick)
    {
        PadConnected = connected;
        _rawLeftStick = connected ? leftStick : Vec2.Zero;
        _rawRightStick = connected ? rightStick : Vec2.Zero;
    }

    public void SetPointer(Vec2 position, bool down)
    {
        _rawPointer = position;
        if (down && !_rawPointerDown)
        {
            _rawPointerPressedLatch = true;
        }
        _rawPointerDown = down;
    }

    /// <summary>The bot's own pad, merged with the device's: a button is down when either holds it.</summary>
    public void SetBotButton(PadButton button, bool down) => _botPad[(int)button] = down;

    /// <summary>The bot's left stick; while it is tilted it wins over the device's.</summary>
    public void SetBotStick(Vec2 stick) => _botStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? stick : Vec2.Zero;

    /// <summary>Lets go of everything the bot holds.</summary>
    public void ReleaseBot()
    {
        Array.Clear(_botPad);
        _botStick = Vec2.Zero;
    }

    public void AddScroll(float amount) => _rawScroll += amount;

    public void SetScreenSize(float width, float height) => ScreenSize = new Vec2(Math.Max(1, width), Math.Max(1, height));

    /// <summary>Clears every raw key and button, for a backend that lost focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawPad);
        _rawPointerDown = false;
        _rawLeftStick = _rawRightStick = Vec2.Zero;
    }

    // Game side.

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetPadButton(PadButton b) => _pad[(int)b];

    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    /// <summary>A named axis in [-1, 1]; keyboard axes ease in and out, sticks read directly.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => CombineStick(_horizontal, LeftStick.X),
        "Vertical" => CombineStick(_vertical, LeftStick.Y),
        _ => GetAxisRaw(name),
    };

    /// <summary>A named axis without easing.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => CombineStick(KeyAxis(Key.D, Key.Right, Key.A, Key.Left), LeftStick.X),
        "Vertical" => CombineStick(KeyAxis(Key.W, Key.Up, Key.S, Key.Down), LeftStick.Y),
        "Mouse X" => PointerDelta.X * 0.1f + RightStick.X,
        "Mouse Y" => -PointerDelta.Y * 0.1f + RightStick.Y,
        "Mouse ScrollWheel" => Scroll,
        _ => throw new ArgumentException($"input axis '{name}' is not set up", nameof(name)),
    };

    public bool GetButton(string name) => Button(name, held: true);

    public bool GetButtonDown(string name) => Button(name, held: false);

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => GetKeyUp(Key.J) || GetKeyUp(Key.LeftControl) || PadUp(PadButton.X),
        "Fire2" => GetKeyUp(Key.K) || GetKeyUp(Key.LeftAlt) || PadUp(PadButton.B),
        "Fire3" => GetKeyUp(Key.LeftShift) || GetKeyUp(Key.L) || PadUp(PadButton.Y) || PadUp(PadButton.RightBumper),
        "Jump" => GetKeyUp(Key.Space) || PadUp(PadButton.A),
        "Submit" => GetKeyUp(Key.Enter) || GetKeyUp(Key.Space) || PadUp(PadButton.A),
        "Cancel" => GetKeyUp(Key.Escape) || PadUp(PadButton.B),
        _ => throw new ArgumentException($"input button '{name}' is not set up", nameof(name)),
    };

    private bool Button(string name, bool held) => name switch
    {
        "Fire1" => K(Key.J, held) || K(Key.LeftControl, held) || P(PadButton.X, held),
        "Fire2" => K(Key.K, held) || K(Key.LeftAlt, held) || P(PadButton.B, held),
        "Fire3" => K(Key.LeftShift, held) || K(Key.L, held) || P(PadButton.Y, held) || P(PadButton.RightBumper, held),
        "Jump" => K(Key.Space, held) || P(PadButton.A, held),
        "Submit" => K(Key.Enter, held) || K(Key.Space, held) || P(PadButton.A, held),
        "Cancel" => K(Key.Escape, held) || P(PadButton.B, held),
        _ => throw new ArgumentException($"input button '{name}' is not set up", nameof(name)),
    };

    private bool K(Key k, bool held) => held ? GetKey(k) : GetKeyDown(k);

    private bool P(PadButton b, bool held) => held ? GetPadButton(b) : GetPadButtonDown(b);

    private bool PadUp(PadButton b) => !_pad[(int)b] && _prevPad[(int)b];

    private float KeyAxis(Key pos1, Key pos2, Key neg1, Key neg2) =>
        (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);

    private static float CombineStick(float keys, float stick) =>
        Math.Abs(stick) > Math.Abs(keys) ? stick : keys;

    private static Vec2 DeadZone(Vec2 v)
    {
        float len = v.Length();
        if (!float.IsFinite(len) || len < StickDeadZone)
        {
            return Vec2.Zero;
        }
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    /// <summary>Takes this frame's picture of the raw state.</summary>
    internal void Latch(float unscaledDelta)
    {
        bool started = _rawPointerPressedLatch;
        for (int i = 0; i < KeyCount; i++)
        {
            started |= _rawKeys[i] && !_keys[i];
        }
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        Array.Copy(_pad, _prevPad, PadCount);
        for (int i = 0; i < PadCount; i++)
        {
            started |= _rawPad[i] && !_prevDevicePad[i];
            _prevDevicePad[i] = _rawPad[i];
            _pad[i] = _rawPad[i] || _botPad[i];
        }
        Vec2 deviceStick = DeadZone(_rawLeftStick);
        bool stickOut = deviceStick != Vec2.Zero;
        started |= stickOut && !_deviceStickWasOut;
        _deviceStickWasOut = stickOut;
        DeviceInputStarted = started;
        Vec2 botStick = DeadZone(_botStick);
        LeftStick = botStick != Vec2.Zero ? botStick : deviceStick;
        RightStick = DeadZone(_rawRightStick);

        bool wasHeld = PointerHeld;
        // A press and release inside one frame still counts as a press for one frame.
        PointerHeld = _rawPointerDown || _rawPointerPressedLatch;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        _rawPointerPressedLatch = false;
        PointerDelta = _hasPointer ? _rawPointer - _lastPointer : Vec2.Zero;
        PointerPosition = _rawPointer;
        _lastPointer = _rawPointer;
        _hasPointer = true;

        Scroll = _rawScroll;
        _rawScroll = 0;

        float step = AxisSensitivity * unscaledDelta;
        _horizontal = Ease(_horizontal, KeyAxis(Key.D, Key.Right, Key.A, Key.Left), step);
        _vertical = Ease(_vertical, KeyAxis(Key.W, Key.Up, Key.S, Key.Down), step);
    }

    private static float Ease(float current, float target, float step)
    {
        // Reversing snaps through zero at once, as players expect from a keyboard.
        if (target != 0 && Math.Sign(target) != Math.Sign(current) && current != 0)
        {
            current = 0;
        }
        return MathUtil.MoveTowards(current, target, step);
    }
}
