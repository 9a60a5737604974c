namespace FuseArena.Engine;

/// <summary>The point of the frame at which a waiting routine resumes.</summary>
public enum Resume
{
    /// <summary>After the fixed steps, before any component's per-frame callback.</summary>
    BeforeUpdate,

    /// <summary>After every component's per-frame callback.</summary>
    Update,
}
