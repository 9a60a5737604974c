/*
 * Copies an explosion template into a headless scene with reduced flashing off and on, and checks
 * the start alpha of the copy's Flash particles and of the template's, which must stay at 1.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class FlashDimmerTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, FlashDimmer.ReducedAlpha)]
    public void A_blast_made_under_reduced_flashing_has_a_dim_flash(bool reduced, float alpha)
    {
        SceneObject template = BombEffects.Explosion("Explosion", 4f);
        SceneObject? blast = null;
        var host = HeadlessHost.For(s =>
        {
            // The setting goes in before the copy is made, because the test is about blasts made
            // under it.
            GameSession.Of(s.Host).Settings.SetReducedFlashing(reduced);
            blast = s.Instantiate(template, Vec3.Zero, Quat.Identity);
        });
        host.Step();
        ParticleSystem flash = blast!.Transform.Find("Flash")!.Owner.GetComponent<ParticleSystem>()!;
        Assert.Equal(alpha, flash.StartColor.A.A, 3);
        // The template keeps its full flash for the next blast.
        Assert.Equal(1f, template.Transform.Find("Flash")!.Owner.GetComponent<ParticleSystem>()!.StartColor.A.A, 3);
    }
}
