namespace FuseArena.Engine;

/// <summary>
/// The phases of one frame, in the order the host runs them. Every behaviour of the game runs in
/// one of these: component callbacks in theirs, systems in the phases they join.
/// </summary>
public enum FramePhase
{
    /// <summary>The frame's delta is measured (capped, then scaled) and input is latched.</summary>
    Time,

    /// <summary>As many fixed steps as the accumulated time holds: fixed-step callbacks, then the systems (physics last).</summary>
    FixedSteps,

    /// <summary>Moving bodies are put between their last two physics poses, once, before any per-frame code reads a pose.</summary>
    Interpolation,

    /// <summary>Systems that read the frame's input first (the UI), then routines waiting to resume before the update.</summary>
    BeforeUpdate,

    /// <summary>Components that became active since the last frame get their before-first-frame call.</summary>
    Start,

    /// <summary>Every per-frame callback.</summary>
    Update,

    /// <summary>Routines waiting to resume in the frame's update.</summary>
    UpdateRoutines,

    /// <summary>Animators pose their skeletons, ragdoll mixers blend, effects advance.</summary>
    Animation,

    /// <summary>Every after-animation callback (cameras follow here).</summary>
    AfterAnimation,

    /// <summary>The frame's sound is mixed for its real length, heard from the camera where it now stands, and handed to the sinks.</summary>
    Sound,

    /// <summary>Systems lay out what is drawn (UI, decals), then the window draws; headless, nothing is drawn.</summary>
    Draw,

    /// <summary>Deferred destructions take effect; routines of destroyed objects are dropped.</summary>
    Destroys,

    /// <summary>A requested scene load or reload replaces the scene.</summary>
    SceneChange,
}
