namespace FuseArena.Engine;

/// <summary>
/// Shorthand for content code that builds UI: canvases, windows, labels, buttons and the stick.
/// Works on scene objects and on templates alike.
/// </summary>
public static class UiBuilder
{
    /// <summary>An overlay canvas covering the window, at the top level of a scene.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Canvas canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A canvas that follows its object in the world, for a label over something in the arena.</summary>
    public static Canvas CreateWorldCanvas(SceneObject parent, string name, Vec3 localOffset, Vec2 size)
    {
        SceneObject o = CreateChild(parent, name);
        o.Transform.LocalPosition = localOffset;
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.WorldSpace = true;
        canvas.WorldSize = size;
        return canvas;
    }

    /// <summary>A child object with a rect anchored to one point of its parent.</summary>
    public static UiRect CreateRect(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        SceneObject o = CreateChild(parent, name);
        UiRect r = o.AddComponent<UiRect>();
        r.SetAnchor(anchor);
        r.Pivot = anchor;
        r.Size = size;
        r.AnchoredPosition = position;
        return r;
    }

    /// <summary>A child object whose rect fills its parent, inset by a margin.</summary>
    public static UiRect CreateStretched(SceneObject parent, string name, float margin = 0f)
    {
        SceneObject o = CreateChild(parent, name);
        UiRect r = o.AddComponent<UiRect>();
        r.Stretch(margin);
        return r;
    }

    public static UiImage AddImage(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Rgba color, ImageShape shape = ImageShape.Rectangle)
    {
        UiImage image = CreateRect(parent, name, anchor, position, size).Owner.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public static Label AddLabel(SceneObject parent, string name, string text, Vec2 anchor, Vec2 position, Vec2 size, float fontSize = 32f)
    {
        Label label = CreateRect(parent, name, anchor, position, size).Owner.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A centred window: a rounded panel that swallows presses. Its object is what game code shows and hides.</summary>
    public static UiImage AddWindow(SceneObject parent, string name, Vec2 size, Rgba color)
    {
        UiImage panel = AddImage(parent, name, UiAnchor.Center, Vec2.Zero, size, color, ImageShape.RoundedRectangle);
        panel.CornerRadius = 24f;
        panel.BlocksPresses = true;
        return panel;
    }

    /// <summary>A rounded button with a bold caption; the listener, if given, runs on every click.</summary>
    public static Button AddButton(SceneObject parent, string name, string text, Vec2 anchor, Vec2 position, Vec2 size, Rgba color, Action? onClick = null)
    {
        UiImage face = AddImage(parent, name, anchor, position, size, color, ImageShape.RoundedRectangle);
        Button button = face.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        Label caption = CreateStretched(face.Owner, "Text", 6f).Owner.AddComponent<Label>();
        caption.Text = text;
        caption.FontSize = Math.Min(36f, size.Y * 0.5f);
        caption.Bold = true;
        caption.Effect = TextEffect.Shadow;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        return button;
    }

    /// <summary>
    /// A floating stick over an area given by anchors (for example the left half of the screen):
    /// a round base and a round handle, hidden until a press lands in the area.
    /// </summary>
    public static Joystick AddJoystick(SceneObject parent, string name, Vec2 areaMin, Vec2 areaMax, float baseDiameter = 240f, float handleDiameter = 110f)
    {
        SceneObject area = CreateChild(parent, name);
        UiRect areaRect = area.AddComponent<UiRect>();
        areaRect.AnchorMin = areaMin;
        areaRect.AnchorMax = areaMax;
        areaRect.Size = Vec2.Zero;
        UiImage background = AddImage(area, "Background", UiAnchor.BottomLeft, Vec2.Zero, new Vec2(baseDiameter), new Rgba(1f, 1f, 1f, 0.25f), ImageShape.Circle);
        background.Owner.GetComponent<UiRect>()!.Pivot = UiAnchor.Center;
        UiImage handle = AddImage(background.Owner, "Handle", UiAnchor.Center, Vec2.Zero, new Vec2(handleDiameter), new Rgba(1f, 1f, 1f, 0.7f), ImageShape.Circle);
        Joystick stick = area.AddComponent<Joystick>();
        stick.Background = background.Owner.GetComponent<UiRect>();
        stick.Handle = handle.Owner.GetComponent<UiRect>();
        return stick;
    }

    private static SceneObject CreateChild(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.Scene is not null)
        {
            return parent.Scene.CreateObject(name, parent.Transform);
        }
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }
}
