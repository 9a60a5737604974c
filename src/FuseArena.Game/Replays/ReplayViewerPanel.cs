using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What the replay viewer shows over the game it plays: a title and a notice line along the top,
/// and along the bottom the timeline (its marks, the part played, the playhead), the time and the
/// speed, a row of buttons for the mouse and a line of the keys and pad buttons. Photo mode hides
/// all of it but one line at the bottom.
/// </summary>
public sealed class ReplayViewerPanel
{
    /// <summary>
    /// The bottom panel's size and its place from the window's bottom-left corner (it leaves the
    /// bottom-right corner to the game's bomb button), and the timeline's length and thickness, in canvas units.
    /// </summary>
    public static readonly Vec2 PanelSize = new(1020, 200);

    public static readonly Vec2 PanelAt = new(20, 10);

    public const float TrackLength = 940f;

    public const float TrackThickness = 14f;

    /// <summary>How high the track, the button row and the key line stand in the panel, from its bottom, in canvas units.</summary>
    public const float TrackHeight = 118f;

    public const float TitleHeight = 164f;

    public const float ButtonRowHeight = 58f;

    public const float KeyLineHeight = 10f;

    /// <summary>The row's buttons' height and the gap between two, in canvas units; each is as wide as its caption needs.</summary>
    public const float RowButtonHeight = 40f;

    public const float RowGap = 8f;

    /// <summary>How wide a mark on the timeline is, in canvas units; marks nearer than this merge into one.</summary>
    public const float MarkWidth = 3f;

    public const string KeysLine = "Keys: Space play/pause · N step · Left/Right 5 s · Up/Down or 1-5 speed · C camera · H HUD · P photo · Esc back";

    public const string PadLine = "Pad: A play/pause · X step · D-pad left/right 5 s, up/down speed · Y camera · Back HUD · Start photo · B back";

    public const string FreeCameraLine = "Free camera: turn with right-drag, Q E R F or the right stick · move with middle-drag, WASD or the left stick";

    public const string FreeCameraLine2 = "zoom with the wheel, Z X or the triggers · C or pad Y: back to the game's camera";

    public const string PhotoLine = "Photo mode: Enter or pad A saves a picture · Esc or pad B back";

    public static readonly Rgba BlastColor = Rgba.FromHex("#FF9A3D");
    public static readonly Rgba KnockDownColor = Rgba.FromHex("#FF5A5A");
    public static readonly Rgba FallColor = Rgba.FromHex("#6BC8FF");

    private static readonly Rgba PanelColor = new(0.06f, 0.08f, 0.16f, 0.82f);

    public required SceneObject Root { get; init; }

    /// <summary>The strip along the top that holds the notice line.</summary>
    public required SceneObject Top { get; init; }

    public required SceneObject Bottom { get; init; }

    public required Label Title { get; init; }

    public required Label Notice { get; init; }

    public required Label Time { get; init; }

    public required Label Speed { get; init; }

    public required UiImage Track { get; init; }

    public required UiImage Played { get; init; }

    public required UiRect Playhead { get; init; }

    public required SceneObject Marks { get; init; }

    public required Label PlayButton { get; init; }

    public required Label CameraButton { get; init; }

    public required Label HudButton { get; init; }

    public required SceneObject CameraLine { get; init; }

    public required SceneObject Photo { get; init; }

    public required Label PhotoResult { get; init; }

    /// <summary>The viewer's canvas: its top strip, its bottom panel and photo mode's line.</summary>
    public static ReplayViewerPanel Build(Scene scene, ReplayViewer viewer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(viewer);
        SceneObject root = UiBuilder.CreateCanvas(scene, "ReplayCanvas", 60).Owner;

        // Below the band the game's HUD keeps along the top, and shown only while it has something to say.
        UiImage top = UiBuilder.AddImage(root, "NoticeStrip", UiAnchor.Top, new Vec2(0, -96), new Vec2(1000, 40), PanelColor, ImageShape.RoundedRectangle);
        top.CornerRadius = 12f;
        Label notice = Line(top.Owner, "Notice", UiAnchor.Center, Vec2.Zero, new Vec2(980, 32), 20f, Rgba.FromHex("#FFD23D"));
        top.Owner.SetActive(false);

        UiImage panel = UiBuilder.AddImage(root, "Panel", UiAnchor.BottomLeft, PanelAt, PanelSize, PanelColor, ImageShape.RoundedRectangle);
        panel.CornerRadius = 16f;
        SceneObject p = panel.Owner;
        Label title = Line(p, "Title", UiAnchor.Bottom, new Vec2(0, TitleHeight), new Vec2(PanelSize.X - 40f, 28), 20f, Rgba.White);
        UiImage cameraStrip = UiBuilder.AddImage(root, "CameraStrip", UiAnchor.BottomLeft, PanelAt + new Vec2(0, PanelSize.Y + 8f), new Vec2(PanelSize.X, 48), PanelColor, ImageShape.RoundedRectangle);
        cameraStrip.CornerRadius = 10f;
        Line(cameraStrip.Owner, "CameraLine", UiAnchor.Top, new Vec2(0, -4), new Vec2(PanelSize.X - 20f, 20), 14f, MenuKit.SoftText).Text = FreeCameraLine;
        Line(cameraStrip.Owner, "CameraLine2", UiAnchor.Bottom, new Vec2(0, 4), new Vec2(PanelSize.X - 20f, 20), 14f, MenuKit.SoftText).Text = FreeCameraLine2;
        cameraStrip.Owner.SetActive(false);
        UiImage track = UiBuilder.AddImage(p, "Track", UiAnchor.Bottom, new Vec2(0, TrackHeight), new Vec2(TrackLength, TrackThickness), new Rgba(1f, 1f, 1f, 0.16f), ImageShape.RoundedRectangle);
        track.CornerRadius = 6f;
        UiImage played = UiBuilder.AddImage(track.Owner, "Played", UiAnchor.Left, Vec2.Zero, new Vec2(TrackLength, TrackThickness), new Rgba(1f, 0.86f, 0.35f, 0.55f));
        played.Fill = ImageFill.Horizontal;
        played.FillAmount = 0f;
        // Marks go in here once the replay is open, under the playhead.
        SceneObject marks = UiBuilder.CreateStretched(track.Owner, "Marks").Owner;
        UiImage head = UiBuilder.AddImage(track.Owner, "Playhead", UiAnchor.Left, Vec2.Zero, new Vec2(5, TrackThickness + 16), Rgba.White);
        Label time = Line(p, "Time", UiAnchor.BottomLeft, new Vec2(40, TrackHeight + 16), new Vec2(300, 26), 19f, Rgba.White);
        time.Align = TextAlign.Left;
        Label speed = Line(p, "Speed", UiAnchor.BottomRight, new Vec2(-40, TrackHeight + 16), new Vec2(300, 26), 19f, Rgba.White);
        speed.Align = TextAlign.Right;

        (string Caption, float Width, Action Act)[] row =
        [
            ("Pause", 84f, viewer.TogglePause),
            ("Step", 72f, viewer.StepFrame),
            ("0.25×", 72f, () => viewer.SetSpeed(0)),
            ("0.5×", 64f, () => viewer.SetSpeed(1)),
            ("1×", 52f, () => viewer.SetSpeed(2)),
            ("2×", 52f, () => viewer.SetSpeed(3)),
            ("4×", 52f, () => viewer.SetSpeed(4)),
            ("Free cam", 106f, viewer.ToggleCamera),
            ("Hide HUD", 106f, viewer.ToggleHud),
            ("Photo", 78f, viewer.EnterPhoto),
            ("Back", 74f, viewer.Leave),
        ];
        var captions = new Label[row.Length];
        float x = -(row.Sum(r => r.Width) + RowGap * (row.Length - 1)) * 0.5f;
        for (int i = 0; i < row.Length; i++)
        {
            Button b = UiBuilder.AddButton(p, row[i].Caption + "Button", row[i].Caption, UiAnchor.Bottom, new Vec2(x + row[i].Width * 0.5f, ButtonRowHeight), new Vec2(row[i].Width, RowButtonHeight),
                i == row.Length - 1 ? MenuKit.Alarm : MenuKit.ButtonColor, row[i].Act);
            x += row[i].Width + RowGap;
            // Keys and the pad have shortcuts of their own, so these are for the pointer and never hold the focus.
            b.Focusable = false;
            b.Owner.GetComponent<UiImage>()!.CornerRadius = 10f;
            captions[i] = MenuKit.CaptionOf(b);
            captions[i].FontSize = 18f;
        }
        Line(p, "Keys", UiAnchor.Bottom, new Vec2(0, KeyLineHeight + 22), new Vec2(PanelSize.X - 20f, 20), 14f, MenuKit.SoftText).Text = KeysLine;
        Line(p, "Pad", UiAnchor.Bottom, new Vec2(0, KeyLineHeight), new Vec2(PanelSize.X - 20f, 20), 14f, MenuKit.SoftText).Text = PadLine;

        UiImage photo = UiBuilder.AddImage(root, "PhotoStrip", UiAnchor.Bottom, new Vec2(0, 16), new Vec2(900, 70), PanelColor, ImageShape.RoundedRectangle);
        Line(photo.Owner, "Hint", UiAnchor.Top, new Vec2(0, -6), new Vec2(880, 28), 20f, Rgba.White).Text = PhotoLine;
        Label result = Line(photo.Owner, "Result", UiAnchor.Bottom, new Vec2(0, 6), new Vec2(880, 26), 18f, Rgba.FromHex("#8CE07A"));
        photo.Owner.SetActive(false);

        return new ReplayViewerPanel
        {
            Root = root,
            Top = top.Owner,
            Bottom = p,
            Title = title,
            Notice = notice,
            Time = time,
            Speed = speed,
            Track = track,
            Played = played,
            Playhead = head.Owner.GetComponent<UiRect>()!,
            Marks = marks,
            PlayButton = captions[0],
            CameraButton = captions[7],
            HudButton = captions[8],
            CameraLine = cameraStrip.Owner,
            Photo = photo.Owner,
            PhotoResult = result,
        };
    }

    /// <summary>The timeline's marks, one per kind per mark's width, placed by the time of their frame.</summary>
    public void AddMarks(ReplayPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        double length = Math.Max(1e-6, player.Length);
        var taken = new HashSet<(int, ReplayMarkKind)>();
        foreach (ReplayMark m in player.Replay.Marks)
        {
            float x = (float)(player.TimeAt(m.Frame + 1) / length) * TrackLength;
            if (!taken.Add(((int)(x / MarkWidth), m.Kind)))
            {
                continue;
            }
            (Rgba color, float y) = m.Kind switch
            {
                ReplayMarkKind.Blast => (BlastColor, 11f),
                ReplayMarkKind.KnockDown => (KnockDownColor, -11f),
                _ => (FallColor, 0f),
            };
            float height = m.Kind == ReplayMarkKind.Fall ? TrackThickness + 14f : 10f;
            UiBuilder.AddImage(Marks, "Mark", UiAnchor.Left, new Vec2(x - MarkWidth * 0.5f, y), new Vec2(MarkWidth, height), color);
        }
    }

    /// <summary>Where along the timeline a point of the window lies, from 0 to 1; null when it is not over the timeline.</summary>
    public float? TrackFraction(Vec2 pointer, bool anywhere)
    {
        if (Track.Canvas is not { } canvas || !Bottom.ActiveInHierarchy)
        {
            return null;
        }
        Vec2 at = canvas.Mapping.ScreenToCanvas(pointer);
        UiBox box = Track.Box;
        // The timeline takes a press a little above and below itself, as thin bars are hard to hit.
        bool over = at.X >= box.X - 6f && at.X <= box.X + box.Width + 6f && at.Y >= box.Y - 14f && at.Y <= box.Y + box.Height + 14f;
        return over || anywhere ? Math.Clamp((at.X - box.X) / Math.Max(1f, box.Width), 0f, 1f) : null;
    }

    /// <summary>Puts the playhead and the played part at a share of the timeline.</summary>
    public void ShowAt(float fraction)
    {
        Played.FillAmount = fraction;
        Playhead.AnchoredPosition = new Vec2(fraction * TrackLength - 2.5f, 0f);
    }

    private static Label Line(SceneObject parent, string name, Vec2 anchor, Vec2 at, Vec2 size, float fontSize, Rgba color)
    {
        Label l = UiBuilder.AddLabel(parent, name, "", anchor, at, size, fontSize);
        l.Bold = true;
        l.Color = color;
        l.Effect = TextEffect.Shadow;
        return l;
    }
}
