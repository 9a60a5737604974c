/*
 * Copies the game's templates one after another into a single running headless scene and fails if
 * a log line reports a reference that is not wired. Templates builds them lazily, so each is made
 * only when the loop asks for it, after the previous copy has run its frame. The check comes once,
 * at the end, over the whole log.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share statics do not
/// overlap.
/// </summary>
[Collection(SharedStaticsCollection.Name)]
public class TemplateWiringTests
{
    /// <summary>Every template the game's content builds, by a name for the failure message.</summary>
    private static IEnumerable<(string Name, SceneObject Template)> Templates()
    {
        // One set of bombs serves the player and all the enemies, as well as being yielded itself.
        BombController[] bombs = BombTemplates.Build();
        foreach (BombController b in bombs)
        {
            yield return ($"bomb {b.typeBomb}", b.Owner);
            yield return ($"pickup {b.typeBomb}", PickupTemplates.BombPickup(b.typeBomb));
        }
        yield return ("surprise box", PickupTemplates.SurpriseBoxTemplate());
        yield return ("zone", ZoneTemplate.Build().Owner);
        yield return ("player", CharacterTemplates.BuildPlayer(bombs));
        for (int v = 0; v < CharacterTemplates.EnemyLooks.Count; v++)
        {
            yield return ($"enemy {v}", CharacterTemplates.BuildEnemy(v, bombs));
        }
        foreach (HumanoidVariant look in HumanoidVariants.All)
        {
            yield return ($"humanoid {look.Name}", HumanoidFactory.BuildTemplate(look, null, withRagdoll: true));
            yield return ($"preview model {look.Name}", PreviewSceneBuilder.Model(look));
        }
        SceneObject hit = FightEffects.HitBurst();
        yield return ("hit burst", hit);
        yield return ("fighter", FightTemplates.BuildFighter(hit));
        yield return ("fight enemy", FightTemplates.BuildEnemy(HumanoidVariants.Bruno, 0, hit));
        yield return ("explosion", BombEffects.Explosion("Explosion", 2f));
        yield return ("frost burst", BombEffects.FrostBurst("Frost", 2f));
        yield return ("ground mark", BombEffects.GroundMark("Mark", 2f, Rgba.Black));
    }

    [Fact]
    public void Every_template_the_game_builds_wakes_with_all_its_references_wired()
    {
        var h = HeadlessHost.For(_ => { });
        h.Host.RethrowErrors = false;
        // Counts the copies and also spaces them: they stand at x = 0, 4, 8 and so on.
        int n = 0;
        foreach ((string name, SceneObject template) in Templates())
        {
            // Checked as the game meets them: copied whole into a running scene, then past their first frame.
            h.Scene.Instantiate(template, new Vec3(n++ * 4f, 0f, 0f), Quat.Identity).Name = name;
            h.Step();
        }
        h.Step(2);
        // Guards against a walk that checks almost nothing. Nine templates are yielded singly, so
        // at least twelve must come from the loops over bombs, enemy looks and humanoid variants.
        Assert.True(n > 20, $"only {n} templates walked");
        Assert.DoesNotContain(h.Lines, l => l.Contains("not wired", StringComparison.Ordinal));
    }
}
