using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Photo mode from the pause: the game stays stopped and its HUD hidden (the pause keeps both), a
/// free camera looks round from where the game's camera stood, and Enter or pad A has the window
/// save the picture, without any of the UI, to pictures/ in the data folder, with one line saying
/// where. Esc or pad B goes back to the pause. The game's own camera is never moved.
/// </summary>
public sealed class PhotoMode : Component
{
    public const string Hint = "Photo mode: Enter or pad A saves a picture · Esc or pad B back";

    public const string CameraHint = "right-drag, Q E R F or right stick turn · middle-drag, WASD or left stick move · wheel, Z X or triggers zoom";

    public Label? result;

    [RuntimeState]
    private readonly FreeCamera _camera = new();

    [RuntimeState]
    private int _seen;

    /// <summary>The frame photo mode opened in: the press that opened it takes no picture.</summary>
    [RuntimeState]
    private long _openedAt = -1;

    /// <summary>The screen photo mode shows on the pause's canvas: two lines of keys and one for the last picture, along the bottom.</summary>
    public static SceneObject Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        UiImage strip = UiBuilder.AddImage(canvas, "PhotoMode", UiAnchor.Bottom, new Vec2(0, 16), new Vec2(940, 92), new Rgba(0.06f, 0.08f, 0.16f, 0.82f), ImageShape.RoundedRectangle);
        strip.CornerRadius = 14f;
        PhotoMode mode = strip.Owner.AddComponent<PhotoMode>();
        Line(strip.Owner, "Hint", Hint, -6f, 21f, Rgba.White);
        Line(strip.Owner, "Camera", CameraHint, -36f, 16f, MenuKit.SoftText);
        mode.result = Line(strip.Owner, "Result", "", -62f, 17f, Rgba.FromHex("#8CE07A"));
        strip.Owner.SetActive(false);
        return strip.Owner;
    }

    protected override void OnEnable()
    {
        if (Scene.FindSystem<RenderRegistry>()?.MainCamera is { } cam)
        {
            _camera.Begin(cam.ViewPosition, cam.Transform.Rotation, cam.FieldOfView);
        }
        _seen = GameSession.Of(Host).Photos.Answered;
        _openedAt = Time.FrameCount;
        if (result is not null)
        {
            result.Text = "";
        }
    }

    protected override void OnUpdate()
    {
        _camera.Update(Input, Time.UnscaledDeltaTime);
        Scene.Render.ViewOverride = _camera.Pose;
        PhotoDesk photos = GameSession.Of(Host).Photos;
        if (Time.FrameCount != _openedAt && (Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.A)))
        {
            photos.Take();
        }
        if (photos.NewLine(ref _seen) is { } line && result is not null)
        {
            result.Text = line;
        }
    }

    protected override void OnDisable() => Scene.Render.ViewOverride = null;

    private static Label Line(SceneObject parent, string name, string text, float y, float size, Rgba color)
    {
        Label l = UiBuilder.AddLabel(parent, name, text, UiAnchor.Top, new Vec2(0, y), new Vec2(920, size * 1.3f), size);
        l.Bold = true;
        l.Color = color;
        l.Effect = TextEffect.Shadow;
        return l;
    }
}
