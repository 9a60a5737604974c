/*
 * Logs a "label.event" string for each engine callback it overrides, so a test can compare the
 * order of calls with an expected list. Recorders given the same log and different labels show how
 * their calls interleave.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

/// <summary>A component that writes every callback it gets into a shared list.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Entries made before a test assigns a shared list stay in this one.
    /// </summary>
    public List<string> log = [];
    public string label = "r";

    protected internal override void OnWake() => log.Add($"{label}.wake");

    protected internal override void OnEnable() => log.Add($"{label}.enable");

    protected internal override void OnDisable() => log.Add($"{label}.disable");

    protected internal override void OnStart() => log.Add($"{label}.start");

    protected internal override void OnUpdate() => log.Add($"{label}.update");

    protected internal override void OnFixedStep() => log.Add($"{label}.fixed");

    protected internal override void OnAfterAnimation() => log.Add($"{label}.late");

    protected internal override void OnDestroyed() => log.Add($"{label}.destroy");
}
