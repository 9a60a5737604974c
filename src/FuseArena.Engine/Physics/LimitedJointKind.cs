namespace FuseArena.Engine;

/// <summary>How a limited joint lets its body turn: freely within a cone and a twist range, or about one axis.</summary>
public enum LimitedJointKind
{
    /// <summary>A ball socket whose axis stays within a cone and twists within a range (hips, shoulders, neck).</summary>
    Ball,

    /// <summary>A hinge about the axis with an angle range (knees, elbows, ankles).</summary>
    Hinge,
}
