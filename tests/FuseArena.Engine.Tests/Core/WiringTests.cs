/*
 * Checks that an empty field marked Wired is reported in the host's log with its component, object
 * and field name. The component reaches the scene either as part of an instantiated template or by
 * being added directly, and the check must wait until the code that fills its fields has had its
 * turn. An empty list counts as wired, but a null inside a list does not.
 */
using FuseArena.Engine;

namespace FuseArena.Engine.Tests;

public class WiringTests
{
    private sealed class Wired : Component
    {
        [Wired]
        public SceneObject? target;

        [Wired]
        public Transform?[] points = [];
    }

    public enum Case
    {
        TemplateWhole,
        TemplateMissingTarget,
        TemplateHoleInList,
        AddedThenWired,
        AddedNeverWired,
        DisabledNeverStarted,
    }

    [Theory]
    [InlineData(Case.TemplateWhole, null)]
    [InlineData(Case.TemplateMissingTarget, "target")]
    [InlineData(Case.TemplateHoleInList, "points")]
    [InlineData(Case.AddedThenWired, null)]
    [InlineData(Case.AddedNeverWired, "target")]
    [InlineData(Case.DisabledNeverStarted, null)]
    public void A_reference_left_empty_is_named_with_its_component_once_the_wiring_is_done(Case what, string? missing)
    {
        var h = HeadlessHost.For(_ => { });
        // Keeps errors from being thrown out of Step, so the test can read them from the log
        // lines.
        h.Host.RethrowErrors = false;
        Scene scene = h.Scene;
        var template = new SceneObject("Turret");
        var point = new SceneObject("Point");
        point.Transform.SetParent(template.Transform, keepWorldPose: false);
        if (what is Case.AddedThenWired or Case.AddedNeverWired)
        {
            Wired added = scene.CreateObject("Turret").AddComponent<Wired>();
            if (what == Case.AddedThenWired)
            {
                // Filled after AddComponent has returned but before the first frame, which must
                // still be early enough to avoid a report.
                added.target = added.Owner;
            }
        }
        else
        {
            Wired w = template.AddComponent<Wired>();
            w.target = what == Case.TemplateMissingTarget ? null : point;
            w.points = what == Case.TemplateHoleInList ? [point.Transform, null] : [point.Transform];
            w.Enabled = what != Case.DisabledNeverStarted;
            scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        }
        h.Step(2);

        string[] errors = [.. h.Lines.Where(l => l.Contains("not wired", StringComparison.Ordinal))];
        if (missing is null)
        {
            Assert.Empty(errors);
            return;
        }
        // Two frames have run, so a single line also shows that the report is not repeated each
        // frame.
        string line = Assert.Single(errors);
        Assert.Contains($"Wired on 'Turret': field '{missing}' is not wired", line);
    }
}
