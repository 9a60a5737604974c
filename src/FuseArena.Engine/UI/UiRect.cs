namespace FuseArena.Engine;

/// <summary>
/// Where a UI element sits inside its parent's box. The anchors are fractions of the parent box;
/// the object's local position (x, y) is the offset of the pivot from the anchors, in canvas
/// units, and its local scale (x, y) scales the box and everything under it.
/// </summary>
public sealed class UiRect : Component
{
    public Vec2 AnchorMin = new(0.5f, 0.5f);

    public Vec2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the box that the position places, as fractions of the box.</summary>
    public Vec2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size in canvas units, added to the span between the anchors.</summary>
    public Vec2 Size = new(100f, 100f);

    /// <summary>The offset of the pivot from the anchors: the object's local position.</summary>
    public Vec2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vec3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>The box laid out this frame, in canvas units.</summary>
    public UiBox Box { get; internal set; }

    /// <summary>Anchored to one point of the parent.</summary>
    public void SetAnchor(Vec2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent's box, inset by a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Size = new Vec2(-2f * margin);
        AnchoredPosition = Vec2.Zero;
    }

    /// <summary>The box inside a parent box whose contents are scaled by parentScale.</summary>
    public UiBox Place(UiBox parent, Vec2 parentScale)
    {
        Vec2 ownScale = new(Transform.LocalScale.X, Transform.LocalScale.Y);
        Vec2 aMin = parent.Min + parent.Size * AnchorMin;
        Vec2 span = parent.Size * (AnchorMax - AnchorMin);
        Vec2 pivotPoint = aMin + span * Pivot + AnchoredPosition * parentScale;
        Vec2 size = (span + Size * parentScale) * ownScale;
        return UiBox.FromMinSize(pivotPoint - size * Pivot, size);
    }

    /// <summary>The local position that puts this box's centre on a point, inside the given parent box.</summary>
    public Vec2 PositionForCenter(Vec2 center, UiBox parent, Vec2 parentScale)
    {
        Vec2 ownScale = new(Transform.LocalScale.X, Transform.LocalScale.Y);
        Vec2 aMin = parent.Min + parent.Size * AnchorMin;
        Vec2 span = parent.Size * (AnchorMax - AnchorMin);
        Vec2 size = (span + Size * parentScale) * ownScale;
        Vec2 pivotPoint = center - size * (new Vec2(0.5f) - Pivot);
        Vec2 offset = pivotPoint - aMin - span * Pivot;
        return new Vec2(
            parentScale.X != 0 ? offset.X / parentScale.X : 0,
            parentScale.Y != 0 ? offset.Y / parentScale.Y : 0);
    }
}
