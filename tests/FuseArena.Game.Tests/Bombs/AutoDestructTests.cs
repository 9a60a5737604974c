/*
 * Checks that AutoDestruct fades a decal to nothing over its timer and then removes the object.
 * DecalTemplate builds an object outside the scene, and the tests instantiate copies and step
 * frames of known length. They keep the template's material at hand to show that fading a copy
 * leaves the shared one unchanged.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class AutoDestructTests
{
    private static SceneObject DecalTemplate(float timer, Material material)
    {
        var t = new SceneObject("track");
        DecalProjector proj = t.AddComponent<DecalProjector>();
        proj.Material = material;
        AutoDestruct fade = t.AddComponent<AutoDestruct>();
        // Each copy must end up pointing at its own projector, or two copies could not fade
        // separately.
        fade.proj = proj;
        fade.timer = timer;
        return t;
    }

    [Fact]
    public void A_decal_fades_linearly_from_opaque_and_is_gone_after_its_timer()
    {
        var shared = new Material("mark", new Rgba(0.2f, 0.1f, 0f, 0.4f));
        SceneObject template = DecalTemplate(1f, shared);
        SceneObject? copy = null;
        // A quarter second per frame takes a quarter off a one-second fade. These fractions are
        // exact in binary, so the alphas can be compared for equality.
        var h = HeadlessHost.For(s => copy = s.Instantiate(template, new Vec3(0, 20, 0), QuatMath.Euler(90, 0, 0)), frameTime: 0.25f);
        DecalProjector proj = copy!.GetComponent<DecalProjector>()!;
        AutoDestruct fade = copy.GetComponent<AutoDestruct>()!;
        float[] alphas = new float[3];
        for (int i = 0; i < 3; i++)
        {
            h.Step();
            alphas[i] = proj.Material.Color.A;
        }
        // Whatever alpha the material had, the fade starts from opaque.
        Assert.Equal([0.75f, 0.5f, 0.25f], alphas);
        // The fade remembers the authored colour, including its alpha of 0.4, and the timer's
        // starting value.
        Assert.Equal(new Rgba(0.2f, 0.1f, 0f, 0.4f), fade.color);
        Assert.Equal(1f, fade.max);
        Assert.True(copy.IsAlive);
        // The fourth frame uses up the last quarter second, and the object goes in that same
        // frame.
        h.Step();
        Assert.False(copy.IsAlive);
        Assert.Equal(0.4f, shared.Color.A);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_decal_authored_with_no_time_goes_in_its_first_frame(float timer)
    {
        SceneObject? copy = null;
        var h = HeadlessHost.For(s => copy = s.Instantiate(DecalTemplate(timer, new Material("m", Rgba.Black)), Vec3.Zero, Quat.Identity));
        h.Step();
        Assert.False(copy!.IsAlive);
        // With a time of 0 or -2 the alpha must still end at exactly 0, neither negative nor NaN.
        // The component can still be read after its object is gone.
        Assert.Equal(0f, copy.GetComponent<DecalProjector>()!.Material.Color.A);
    }

    [Fact]
    public void Two_decals_of_one_template_fade_on_their_own_and_a_pause_stops_the_fade()
    {
        var shared = new Material("mark", Rgba.Black);
        SceneObject template = DecalTemplate(2f, shared);
        SceneObject? first = null;
        SceneObject? second = null;
        var h = HeadlessHost.For(s => first = s.Instantiate(template, Vec3.Zero, Quat.Identity), frameTime: 0.25f);
        h.Step(2);
        second = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        h.Step();
        // The first copy has run three frames, 1 - 0.75 / 2 = 0.625, and the second only one, 1 -
        // 0.25 / 2 = 0.875.
        Assert.Equal(0.625f, first!.GetComponent<DecalProjector>()!.Material.Color.A);
        Assert.Equal(0.875f, second.GetComponent<DecalProjector>()!.Material.Color.A);
        Assert.Equal(Rgba.Black, shared.Color);

        h.Host.Time.TimeScale = 0f;
        // Twenty frames would be five seconds at normal speed, well past the two-second timer, so
        // surviving them proves the pause.
        h.Step(20);
        Assert.True(first.IsAlive);
        Assert.Equal(0.625f, first.GetComponent<DecalProjector>()!.Material.Color.A);

        // Dest removes a decal before its time is up, and works even while the time scale is 0.
        second.GetComponent<AutoDestruct>()!.Dest();
        h.Step();
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
    }
}
