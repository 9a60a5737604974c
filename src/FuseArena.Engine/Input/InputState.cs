namespace FuseArena.Engine;

/// <summary>
/// The input model: backends (devices, scripts) write raw state at any time; the frame loop
/// latches it once per frame, so a whole frame sees one consistent picture.
/// </summary>
public sealed partial class InputState
{
    /// <summary>How fast a keyboard axis moves towards its target, in units per second.</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>Stick deflection below which a stick reads as centred.</summary>
    public const float StickDeadZone = 0.19f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private static readonly int MouseCount = Enum.GetValues<MouseButton>().Length;

    /// <summary>Trigger pull below which a trigger reads as released.</summary>
    public const float TriggerDeadZone = 0.1f;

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
    private bool _swallow;
    private Vec2 _rawRightStick;
    private Vec2 _rawPointer;
    private bool _rawPointerDown;
    private bool _rawPointerPressedLatch;
    private float _rawScroll;
    private Vec2 _lastPointer;
    private bool _hasPointer;
    private readonly bool[] _rawMouse = new bool[MouseCount];
    private readonly bool[] _mouse = new bool[MouseCount];
    private readonly bool[] _prevMouse = new bool[MouseCount];
    private readonly Dictionary<string, float> _eased = new(StringComparer.Ordinal);
    private float _rawLeftTrigger;
    private float _rawRightTrigger;
    private float _frameDelta;

    /// <summary>The table of named buttons and axes; replace it or its entries to remap.</summary>
    public InputMap Map { get; set; } = InputMap.CreateDefault();

    public float LeftTrigger { get; private set; }

    public float RightTrigger { get; private set; }

    public Vec2 LeftStick { get; private set; }

    public Vec2 RightStick { get; private set; }

    public bool PadConnected { get; private set; }

    /// <summary>What raylib (or a script) calls the pad, "" when none is known; hints pick their button names from it.</summary>
    public string PadName { get; private set; } = "";

    /// <summary>The device a person last started something on; the bot's pad never counts.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Grows when <see cref="LastDevice"/> or <see cref="PadName"/> changes, so a hint rebuilds its text only then.</summary>
    public int DeviceVersion { get; private set; }

    /// <summary>True on the one frame the pad went from connected to gone.</summary>
    public bool PadDropped { get; private set; }

    /// <summary>True on the one frame a pad came to be connected.</summary>
    public bool PadArrived { get; private set; }

    private bool _padWasConnected;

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

    /// <summary>The pad's name as its driver reports it; a null name reads as unknown.</summary>
    public void SetPadName(string? name)
    {
        name ??= "";
        if (name != PadName)
        {
            PadName = name;
            DeviceVersion++;
        }
    }

    public void SetPad(bool connected, Vec2 leftStick, Vec2 rightStick)
    {
        PadConnected = connected;
        _rawLeftStick = connected ? leftStick : Vec2.Zero;
        _rawRightStick = connected ? rightStick : Vec2.Zero;
    }

    /// <summary>Trigger pulls in [0, 1]; anything else reads as released.</summary>
    public void SetPadTriggers(float left, float right)
    {
        _rawLeftTrigger = float.IsFinite(left) ? Math.Clamp(left, 0f, 1f) : 0f;
        _rawRightTrigger = float.IsFinite(right) ? Math.Clamp(right, 0f, 1f) : 0f;
    }

    /// <summary>The right and middle buttons; the left one comes with <see cref="SetPointer"/>.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        if (button != MouseButton.Left)
        {
            _rawMouse[(int)button] = down;
        }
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

    /// <summary>
    /// Whether the next latch will see a person start something on a device (as
    /// <see cref="DeviceInputStarted"/> will then say), asked before it.
    /// </summary>
    public bool DevicePressPending => KeyboardPressPending || PadPressPending;

    private bool KeyboardPressPending
    {
        get
        {
            if (_rawPointerPressedLatch)
            {
                return true;
            }
            for (int i = 0; i < KeyCount; i++)
            {
                if (_rawKeys[i] && !_keys[i])
                {
                    return true;
                }
            }
            for (int i = 0; i < MouseCount; i++)
            {
                if (_rawMouse[i] && !_mouse[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    private bool PadPressPending
    {
        get
        {
            for (int i = 0; i < PadCount; i++)
            {
                if (_rawPad[i] && !_prevDevicePad[i])
                {
                    return true;
                }
            }
            return DeadZone(_rawLeftStick) != Vec2.Zero && !_deviceStickWasOut;
        }
    }

    /// <summary>The presses that are down now start nothing: they read as held since before.</summary>
    public void SwallowPresses() => _swallow = true;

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
        Array.Clear(_rawMouse);
        _rawPointerDown = false;
        _rawLeftStick = _rawRightStick = Vec2.Zero;
        _rawLeftTrigger = _rawRightTrigger = 0f;
        ReleasePads();
    }

    // Game side.

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetPadButton(PadButton b) => _pad[(int)b];

    public bool GetPadButtonDown(PadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    /// <summary>A stick axis (dead zone applied) or a trigger of the pad.</summary>
    public float GetPadAxis(PadAxis axis) => axis switch
    {
        PadAxis.LeftX => LeftStick.X,
        PadAxis.LeftY => LeftStick.Y,
        PadAxis.RightX => RightStick.X,
        PadAxis.RightY => RightStick.Y,
        PadAxis.LeftTrigger => LeftTrigger,
        _ => RightTrigger,
    };

    /// <summary>
    /// The UI took this press (it landed on a button or the stick): until the next press, the left
    /// mouse button does not count for the named buttons, so steering with a drag never attacks.
    /// </summary>
    public void ClaimPointer() => PointerClaimed = true;

    public bool PointerClaimed { get; private set; }

    /// <summary>A named axis; keyboard steering eases in and out, everything else reads directly.</summary>
    public float GetAxis(string name) => ReadAxis(name, eased: Map.IsEased(name));

    /// <summary>A named axis without easing.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, eased: false);

    public bool GetButton(string name) => ReadButton(name, ButtonPhase.Held);

    public bool GetButtonDown(string name) => ReadButton(name, ButtonPhase.Down);

    public bool GetButtonUp(string name) => ReadButton(name, ButtonPhase.Up);

    private enum ButtonPhase
    {
        Held,
        Down,
        Up,
    }

    private bool ReadButton(string name, ButtonPhase phase)
    {
        InputBinding[] bindings = Map.Button(name);
        for (int i = 0; i < bindings.Length; i++)
        {
            InputBinding b = bindings[i];
            (bool now, bool before) = b.Source switch
            {
                InputSource.Key => (_keys[b.Code], _prevKeys[b.Code]),
                InputSource.PadButton => (_pad[b.Code], _prevPad[b.Code]),
                InputSource.MouseButton when b.Code == (int)MouseButton.Left && PointerClaimed => (false, false),
                InputSource.MouseButton => (_mouse[b.Code], _prevMouse[b.Code]),
                _ => (false, false),
            };
            bool hit = phase switch
            {
                ButtonPhase.Held => now,
                ButtonPhase.Down => now && !before,
                _ => !now && before,
            };
            if (hit)
            {
                return true;
            }
        }
        return false;
    }

    private float ReadAxis(string name, bool eased)
    {
        InputBinding[] bindings = Map.Axis(name);
        float best = 0f;
        bool keysDone = false;
        for (int i = 0; i < bindings.Length; i++)
        {
            InputBinding b = bindings[i];
            float v;
            if (b.Source == InputSource.Key && eased)
            {
                // Every key pair of an eased axis shares one eased value.
                if (keysDone)
                {
                    continue;
                }
                keysDone = true;
                v = _eased.TryGetValue(name, out float e) ? e : 0f;
            }
            else
            {
                v = Reading(b);
            }
            if (Math.Abs(v) > Math.Abs(best))
            {
                best = v;
            }
        }
        return best;
    }

    private float Reading(InputBinding b)
    {
        float raw = b.Source switch
        {
            InputSource.Key => (_keys[b.Code] ? 1f : 0f) - (b.Negative != 0 && _keys[b.Negative] ? 1f : 0f),
            InputSource.PadButton => _pad[b.Code] ? 1f : 0f,
            InputSource.MouseButton => _mouse[b.Code] ? 1f : 0f,
            InputSource.PadAxis => GetPadAxis((PadAxis)b.Code),
            InputSource.MouseMotion when b.Gate >= 0 && !_mouse[b.Gate] => 0f,
            InputSource.MouseMotion => b.Code == 0 ? PointerDelta.X : -PointerDelta.Y,
            InputSource.Wheel => Scroll,
            _ => 0f,
        };
        return raw * b.Scale * (b.PerSecond ? _frameDelta : 1f);
    }

    /// <summary>The larger key reading of an axis's key pairs, for easing.</summary>
    private float KeyTarget(InputBinding[] bindings)
    {
        float best = 0f;
        for (int i = 0; i < bindings.Length; i++)
        {
            if (bindings[i].Source == InputSource.Key)
            {
                float v = Reading(bindings[i]);
                if (Math.Abs(v) > Math.Abs(best))
                {
                    best = v;
                }
            }
        }
        return best;
    }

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
        bool byKeyboard = KeyboardPressPending;
        bool byPad = PadPressPending;
        bool started = byKeyboard || byPad;
        // Of two devices starting something in one frame, the keyboard wins: its hints also name the click.
        InputDevice device = byKeyboard ? InputDevice.Keyboard : byPad ? InputDevice.Pad : LastDevice;
        if (device != LastDevice)
        {
            LastDevice = device;
            DeviceVersion++;
        }
        PadDropped = _padWasConnected && !PadConnected;
        PadArrived = !_padWasConnected && PadConnected;
        _padWasConnected = PadConnected;
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        Array.Copy(_pad, _prevPad, PadCount);
        for (int i = 0; i < PadCount; i++)
        {
            _prevDevicePad[i] = _rawPad[i];
            _pad[i] = _rawPad[i] || _botPad[i];
        }
        Vec2 deviceStick = DeadZone(_rawLeftStick);
        _deviceStickWasOut = deviceStick != Vec2.Zero;
        LatchPads(deviceStick);
        DeviceInputStarted = started;
        Vec2 botStick = DeadZone(_botStick);
        LeftStick = botStick != Vec2.Zero ? botStick : deviceStick;
        RightStick = DeadZone(_rawRightStick);
        LeftTrigger = _rawLeftTrigger < TriggerDeadZone ? 0f : _rawLeftTrigger;
        RightTrigger = _rawRightTrigger < TriggerDeadZone ? 0f : _rawRightTrigger;
        _frameDelta = unscaledDelta;

        bool wasHeld = PointerHeld;
        // A press and release inside one frame still counts as a press for one frame.
        PointerHeld = _rawPointerDown || _rawPointerPressedLatch;
        PointerPressed = PointerHeld && !wasHeld;
        PointerReleased = !PointerHeld && wasHeld;
        if (PointerPressed)
        {
            PointerClaimed = false;
        }
        Array.Copy(_mouse, _prevMouse, MouseCount);
        Array.Copy(_rawMouse, _mouse, MouseCount);
        _mouse[(int)MouseButton.Left] = PointerHeld;
        _rawPointerPressedLatch = false;
        PointerDelta = _hasPointer ? _rawPointer - _lastPointer : Vec2.Zero;
        PointerPosition = _rawPointer;
        _lastPointer = _rawPointer;
        _hasPointer = true;

        Scroll = _rawScroll;
        _rawScroll = 0;

        float step = AxisSensitivity * unscaledDelta;
        string[] eased = Map.EasedAxes;
        for (int i = 0; i < eased.Length; i++)
        {
            string axis = eased[i];
            float current = _eased.TryGetValue(axis, out float e) ? e : 0f;
            _eased[axis] = Ease(current, KeyTarget(Map.Axis(axis)), step);
        }

        if (_swallow)
        {
            // What is down now counts as held since before, so it starts nothing, now or later.
            _swallow = false;
            Array.Copy(_keys, _prevKeys, KeyCount);
            Array.Copy(_pad, _prevPad, PadCount);
            Array.Copy(_mouse, _prevMouse, MouseCount);
            SwallowPads();
            PointerPressed = false;
        }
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
