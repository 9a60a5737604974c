/*
 * Checks the character templates, the player and enemies built from them, and the roster that
 * places enemies in a level. The tests that need a running scene open a CharacterRig, spawn
 * through it and step it before reading transforms or physics state, while the looks test reads a
 * template without a scene. The class belongs to the shared statics collection, so xUnit does not
 * run it in parallel with other classes of that collection.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

[Collection(SharedStaticsCollection.Name)]
public class CharacterTemplateTests
{
    [Fact]
    public void A_live_character_is_a_container_over_an_upright_capsule_whose_bones_it_never_touches()
    {
        using var rig = new CharacterRig();
        CharacherController c = rig.SpawnPlayer(new Vec3(1f, 0f, 2f));
        rig.Step(2);
        SceneObject character = c.Owner;
        Assert.NotNull(character.Transform.Parent);
        Assert.Equal("Character", Layers.LayerToName(character.Layer));
        Rigidbody body = character.GetComponent<Rigidbody>()!;
        Assert.Same(body, c.Body);
        Assert.False(body.IsKinematic);
        Assert.False(body.UseGravity);
        RagdollMixer mixer = character.GetComponent<RagdollMixer>()!;
        Assert.Same(mixer.RootBody, c.root);
        Assert.Equal(HumanoidBones.Hips, c.root!.Owner.Name);

        CapsuleCollider capsule = character.GetComponent<CapsuleCollider>()!;
        var bones = new List<Collider>();
        character.GetComponentsInChildren(bones);
        // The capsule sits on the character itself and GetComponentsInChildren can return it too,
        // so colliders of that object are dropped and the list holds those below it. Without this
        // the check further down would ask whether the capsule ignores itself.
        bones.RemoveAll(b => b.Owner == character);
        Assert.True(bones.Count >= HumanoidBones.All.Count);
        Assert.All(bones, b => Assert.True(rig.Physics.GetIgnoreCollision(capsule, b), b.Owner.Name));

        BombTaker taker = c.bombTaker!;
        Assert.Equal("Hand", taker.Owner.Tag);
        Assert.Equal(HumanoidBones.HandR, taker.Owner.Name);
        Assert.Same(c, taker.character);
        Assert.Equal(CharacterTemplates.AnchorName, taker.anchoredBomb!.Owner.Name);
        Assert.Same(taker.Transform, taker.anchoredBomb.Parent);
        Assert.True(taker.isPlayer);
        Assert.Same(c.surpriseController, character.GetComponent<CharacherSurprise>());
        Assert.False(c.surpriseController!.ExtraLife);
    }

    [Fact]
    public void Enemy_looks_differ_from_the_player_and_from_each_other_and_every_level_variant_has_one()
    {
        Assert.Equal(EnemyVariants.Count, CharacterTemplates.EnemyLooks.Count);
        var looks = CharacterTemplates.EnemyLooks.Append(CharacterTemplates.PlayerLook).ToList();
        // Distinct leaves the count unchanged only if no two looks share a shirt; the next line
        // asks the same of headwear. The player's look is in the list, so an enemy that copies it
        // fails as well.
        Assert.Equal(looks.Count, looks.Select(l => l.Shirt).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Headwear).Distinct().Count());

        SceneObject enemy = CharacterTemplates.BuildEnemy(1, CharacterRig.NoBombs);
        CharacherController c = CharacterTemplates.ControllerOf(enemy);
        EnemyController ai = c.GetComponent<EnemyController>()!;
        Assert.Same(c, ai.controller);
        Assert.True(ai.distance > 0f);
        Assert.False(c.bombTaker!.isPlayer);
        Assert.True(c.bombTaker.MinTime > 0 && c.bombTaker.MinTime <= c.bombTaker.MaxTime);
    }

    [Fact]
    public void A_still_target_turns_to_the_player_and_then_neither_walks_nor_ever_holds_a_bomb_but_falls_to_a_blast()
    {
        using var rig = new CharacterRig();
        rig.SpawnPlayer(new Vec3(-4f, 0f, -4f));
        CharacherController target = rig.SpawnEnemy(new Vec3(2f, 0f, 2f), rig.Waves[0], CharacterTemplates.StillTargetVariant, ai: true);
        rig.Step(2);
        // Taken after two steps, so that the spawn itself does not count as walking. Turning on
        // the spot leaves this position alone and is checked separately below.
        Vec3 at = target.Position;
        // Longer than any enemy's wait for a bomb in its hand.
        for (int i = 0; i < 8 * 60; i++)
        {
            rig.Step();
            Assert.False(target.bombTaker!.hasBomb, $"a bomb in the hand after {i} frames");
        }
        Assert.True(Vec3.Distance(at, target.Position) < 0.05f, $"moved from {at} to {target.Position}");
        Vec3 facing = target.Transform.Forward;
        // From the target at (2, 0, 2) to the player at (-4, 0, -4) is (-6, 0, -6), which
        // normalizes to the same direction as (-1, 0, -1). A dot product above 0.99 allows about 8
        // degrees of error.
        Assert.True(Vec3.Dot(facing, Vec3.Normalize(new Vec3(-1f, 0f, -1f))) > 0.99f, $"facing {facing}");

        target.TakeExplosion(rig.Scene.CreateObject("Blast").Transform, 0f, 3f);
        Assert.True(target.isDead);
    }

    [Fact]
    public void The_roster_puts_each_enemy_of_a_level_under_its_group_where_the_level_says()
    {
        using var rig = new CharacterRig();
        var roster = new EnemyRoster(CharacterRig.NoBombs);
        SceneObject a = roster.Create(rig.Scene, new EnemyData(0, new Vec3(2f, 0f, 3f)), rig.Waves[0]);
        // Variant 99 is expected to come out with the last enemy look, which the name check at the
        // end confirms.
        SceneObject b = roster.Create(rig.Scene, new EnemyData(99, new Vec3(-2f, 0f, 3f)), rig.Waves[0]);
        Assert.Equal(2, rig.Waves[0].ChildCount);
        Assert.Same(rig.Waves[0], a.Transform.Parent);
        // Exact equality works because no step has run since the roster placed the enemy.
        Assert.Equal(new Vec3(2f, 0f, 3f), a.Transform.Position);
        Assert.Contains(CharacterTemplates.EnemyLooks[^1].Name, b.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void A_held_bomb_does_not_shove_its_holder_about()
    {
        using var rig = new CharacterRig();
        CharacherController p = rig.SpawnPlayer(Vec3.Zero);
        rig.Step(5);
        p.bombTaker!.TakeBomb(TypeBonusBomb.Simple);
        // One step passes before the position is noted, so a shift in the frame of the pickup is
        // not counted; the two seconds after it must then add less than a centimetre.
        rig.Step();
        Vec3 at = p.Transform.Position;
        rig.StepSeconds(2f);
        Assert.True(Vec3.Distance(at, p.Transform.Position) < 0.01f, $"moved {p.Transform.Position - at}");
    }
}
