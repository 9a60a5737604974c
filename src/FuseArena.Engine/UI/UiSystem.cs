namespace FuseArena.Engine;

/// <summary>
/// Lays out the scene's canvases and turns pointer, keyboard and pad input into button clicks,
/// focus and joystick motion. Input is handled once per frame in the "before update" phase,
/// after the fixed steps and before any component's start or per-frame callback (and before the
/// routines of that phase), so game code sees this frame's clicks and stick position in its
/// update. Layout runs again in the draw phase, so windows shown during the update are drawn in
/// the same frame.
/// </summary>
public sealed class UiSystem() : SceneSystem(FramePhase.BeforeUpdate, FramePhase.Draw)
{
    /// <summary>Room kept round a shown window when the UI scale grows a canvas, in canvas units.</summary>
    private const float WindowMargin = 12f;

    /// <summary>Images, labels and buttons a layout has room for before its lists grow: a busy arena's HUD with every fuse's readout shown.</summary>
    private const int LayoutRoom = 256;

    private readonly List<Canvas> _canvases = [];
    // Sized up front: the first layout that shows more than ever before would grow them in the middle of play.
    private readonly List<UiGraphic> _graphics = new(LayoutRoom);
    private readonly List<UiElement> _targets = new(LayoutRoom);
    private readonly List<Button> _buttons = new(LayoutRoom);
    private Button? _pressed;
    private Joystick? _joystick;
    private Button? _focused;

    /// <summary>Heard when a button gains the focus or the pointer; none by default.</summary>
    public SoundCue? FocusSound { get; set; }

    /// <summary>Heard when a button is pressed; none by default.</summary>
    public SoundCue? PressSound { get; set; }

    /// <summary>
    /// The player's UI scale, 1 for none: every canvas draws this much larger than its fit to the
    /// window, as far as its shown windows still fit (see <see cref="CanvasMapping.For(Vec2, Vec2, float, Vec2)"/>).
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Enabled canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every shown image and label of the last layout, in drawing order (back to front).</summary>
    public IReadOnlyList<UiGraphic> Graphics => _graphics;

    /// <summary>Every shown button of the last layout, in drawing order.</summary>
    public IReadOnlyList<Button> Buttons => _buttons;

    /// <summary>The button keyboard and pad presses go to, if any.</summary>
    public Button? Focused => _focused;

    /// <summary>Moves the focus to a button, or clears it with null.</summary>
    public void Focus(Button? button)
    {
        Button? from = _focused;
        // Moving between buttons ticks; a window giving its first button the focus as it opens does not.
        if (SetFocus(button) && from is not null && button is not null)
        {
            PlaySound(FocusSound);
        }
    }

    /// <summary>Moves the focus without a sound; false when it was there already.</summary>
    private bool SetFocus(Button? button)
    {
        if (_focused == button)
        {
            return false;
        }
        if (_focused is not null)
        {
            _focused.IsFocused = false;
        }
        _focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
        return true;
    }

    /// <summary>The topmost element under a window pixel that takes presses, or null.</summary>
    public UiElement? HitTest(Vec2 screenPixel)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            UiElement e = _targets[i];
            if (!e.IsActiveAndEnabled || e.Canvas is null || !e.Canvas.IsVisible)
            {
                continue;
            }
            if (e.Box.Contains(e.Canvas.Mapping.ScreenToCanvas(screenPixel)))
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Lays out every canvas for the current window size and rebuilds the drawing and hit lists.</summary>
    public void Layout()
    {
        _graphics.Clear();
        _targets.Clear();
        _buttons.Clear();
        SortCanvases();
        Vec2 screen = Scene.Host.Input.ScreenSize;
        Camera? camera = Scene.FindSystem<RenderRegistry>()?.MainCamera;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            CanvasMapping mapping = CanvasMapping.For(screen, canvas.ReferenceSize, Scale, canvas.WorldSpace ? default : ShownContent(canvas));
            canvas.Mapping = mapping;
            if (canvas.WorldSpace)
            {
                if (camera is null || !UiProjection.WorldToScreen(camera, canvas.Transform.Position, screen, out Vec2 pixel))
                {
                    canvas.IsVisible = false;
                    continue;
                }
                Vec2 center = mapping.ScreenToCanvas(pixel);
                canvas.RootBox = UiBox.FromMinSize(center - canvas.WorldSize * canvas.WorldPivot, canvas.WorldSize);
            }
            else
            {
                canvas.RootBox = UiBox.FromMinSize(Vec2.Zero, mapping.CanvasSize);
            }
            canvas.IsVisible = true;
            LayoutObject(canvas.Owner, canvas.RootBox, Vec2.One, canvas, isRoot: true);
        }
    }

    /// <summary>
    /// The canvas size, in canvas units, that the canvas's shown windows need: each child placed on
    /// one point of the canvas must keep inside it. Zero when no such child shows.
    /// </summary>
    private static Vec2 ShownContent(Canvas canvas)
    {
        Vec2 need = Vec2.Zero;
        IReadOnlyList<Transform> children = canvas.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Owner;
            if (!child.ActiveInHierarchy || child.GetComponent<UiRect>() is not { IsActiveAndEnabled: true } r || r.AnchorMin != r.AnchorMax)
            {
                continue;
            }
            Vec2 size = r.Size * new Vec2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y) + new Vec2(2f * WindowMargin);
            Vec2 at = r.AnchoredPosition;
            need = new Vec2(Math.Max(need.X, Needs(r.AnchorMin.X, r.Pivot.X, at.X, size.X)), Math.Max(need.Y, Needs(r.AnchorMin.Y, r.Pivot.Y, at.Y, size.Y)));
        }
        return need;
    }

    /// <summary>The least canvas extent along one axis that keeps a box of this anchor, pivot, offset and size inside it.</summary>
    private static float Needs(float anchor, float pivot, float offset, float size)
    {
        float low = anchor > 0f ? (pivot * size - offset) / anchor : 0f;
        float high = anchor < 1f ? (offset + (1f - pivot) * size) / (1f - anchor) : 0f;
        return Math.Max(low, high);
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    protected internal override void Run(FramePhase phase)
    {
        Layout();
        if (phase == FramePhase.BeforeUpdate)
        {
            HandleInput(Scene.Host.Input);
        }
    }

    protected internal override void Shutdown()
    {
        _canvases.Clear();
        _graphics.Clear();
        _targets.Clear();
        _buttons.Clear();
    }

    private void HandleInput(InputState input)
    {
        Vec2 pointer = input.PointerPosition;
        UiElement? hit = HitTest(pointer);
        bool moved = input.PointerDelta != Vec2.Zero;
        bool entered = false;
        for (int i = 0; i < _buttons.Count; i++)
        {
            // Only a pointer that moves onto a button ticks: a window opening under a resting pointer is silent.
            entered |= _buttons[i] == hit && !_buttons[i].IsHovered && moved;
            _buttons[i].IsHovered = _buttons[i] == hit;
        }
        // A pointer moving over a button takes the focus, so hover and keyboard focus are one highlight.
        bool tookFocus = moved && hit is Button { CanFocus: true } over && SetFocus(over);
        if (entered || tookFocus)
        {
            PlaySound(FocusSound);
        }

        if (input.PointerPressed)
        {
            if (hit is not null)
            {
                input.ClaimPointer();
            }
            if (hit is Button b && b.CanPress)
            {
                _pressed = b;
                b.IsPressed = true;
                // A touch has no hover before it lands: the press itself takes the focus.
                if (b.CanFocus)
                {
                    SetFocus(b);
                }
            }
            else if (hit is Joystick j)
            {
                _joystick = j;
                j.Begin(j.Canvas!.Mapping.ScreenToCanvas(pointer));
            }
        }

        if (_joystick is not null)
        {
            if (!_joystick.IsActiveAndEnabled || !_joystick.IsHeld)
            {
                _joystick = null;
            }
            else if (input.PointerHeld)
            {
                _joystick.Drag(_joystick.Canvas!.Mapping.ScreenToCanvas(pointer));
            }
            else
            {
                _joystick.Release();
                _joystick = null;
            }
        }

        Button? pointerClick = null;
        if (_pressed is not null && !input.PointerHeld)
        {
            if (hit == _pressed && _pressed.CanPress)
            {
                pointerClick = _pressed;
            }
            _pressed.IsPressed = false;
            _pressed = null;
        }

        if (_focused is not null && !IsShown(_focused))
        {
            Focus(null);
        }
        Navigate(input);
        Button? submitClick = null;
        if (input.GetButtonDown("Submit"))
        {
            submitClick = _focused ?? OnlyPressable();
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            Button b = _buttons[i];
            if (b.TargetGraphic is not null)
            {
                b.TargetGraphic.StateTint = b.CurrentTint;
            }
        }

        // Listeners run last: they may show and hide windows, which changes the lists above.
        Click(pointerClick);
        if (submitClick != pointerClick)
        {
            Click(submitClick);
        }
    }

    private void Navigate(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            Focus(UiNavigation.InOrder(_buttons, _focused, back ? -1 : 1));
            return;
        }
        Vec2 direction =
            input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft) ? new Vec2(-1, 0)
            : input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight) ? new Vec2(1, 0)
            : input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp) ? new Vec2(0, 1)
            : input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown) ? new Vec2(0, -1)
            : Vec2.Zero;
        if (direction == Vec2.Zero)
        {
            return;
        }
        if (_focused is null)
        {
            Focus(UiNavigation.InOrder(_buttons, null, 1));
            return;
        }
        Button? next = UiNavigation.Towards(_buttons, _focused, direction);
        if (next is not null)
        {
            Focus(next);
        }
    }

    private bool IsShown(Button b) => b.CanFocus && _buttons.Contains(b);

    private Button? OnlyPressable()
    {
        Button? only = null;
        for (int i = 0; i < _buttons.Count; i++)
        {
            if (!_buttons[i].CanFocus)
            {
                continue;
            }
            if (only is not null)
            {
                return null;
            }
            only = _buttons[i];
        }
        return only;
    }

    private void PlaySound(SoundCue? cue)
    {
        if (cue is not null)
        {
            Scene.Host.Mixer.Play(cue);
        }
    }

    private void Click(Button? b)
    {
        if (b is null || !b.CanPress)
        {
            return;
        }
        PlaySound(PressSound);
        try
        {
            b.OnClick.Invoke();
        }
#pragma warning disable CA1031 // One faulty listener must not stop the rest of the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Scene.Host.ReportError(ex, $"Button.OnClick on '{b.Owner.Name}'");
        }
    }

    private void LayoutObject(SceneObject o, UiBox parentBox, Vec2 parentScale, Canvas canvas, bool isRoot)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        UiBox box = parentBox;
        Vec2 scale = parentScale;
        IReadOnlyList<Component> comps = o.Components;
        if (!isRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiRect r && r.IsActiveAndEnabled)
                {
                    box = r.Place(parentBox, parentScale);
                    r.Box = box;
                    scale = parentScale * new Vec2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y);
                    break;
                }
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsActiveAndEnabled)
            {
                continue;
            }
            e.Canvas = canvas;
            e.Box = box;
            e.ContentScale = scale;
            if (e is UiGraphic g)
            {
                _graphics.Add(g);
            }
            if (e is UiImage { Modal: true })
            {
                // Everything behind a modal dimmer is out of reach until it goes.
                _buttons.Clear();
            }
            if (e.BlocksPointer)
            {
                _targets.Add(e);
            }
            if (e is Button b)
            {
                _buttons.Add(b);
            }
        }
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].Owner;
            // A hidden window has nothing to lay out; asking it for a canvas first would only cost time.
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            // A canvas further down is a root of its own and is laid out in its own turn.
            if (child.GetComponent<Canvas>() is null)
            {
                LayoutObject(child, box, scale, canvas, isRoot: false);
            }
        }
    }

    /// <summary>Stable insertion sort by sort order; the list is short and nearly always sorted already.</summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }
}
