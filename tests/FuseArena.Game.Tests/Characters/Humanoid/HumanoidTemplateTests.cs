/*
 * Checks the drawn humanoid without physics: its skeleton and bone shapes, the differences between
 * variants, its faces and its tint. The tests build templates or characters through
 * HumanoidFactory and inspect them directly. Where independence matters, they instantiate copies
 * on a headless host, change one through its HumanoidLook and confirm that the template or the
 * other copy is unaffected.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

public class HumanoidTemplateTests
{
    /// <summary>
    /// The theory is fed names rather than variant objects, so a case is identified by a plain
    /// string; Variant turns it back into the object.
    /// </summary>
    public static TheoryData<string> Variants()
    {
        var d = new TheoryData<string>();
        foreach (HumanoidVariant v in HumanoidVariants.All)
        {
            d.Add(v.Name);
        }
        return d;
    }

    /// <summary>
    /// The match is exact, and First throws on an unknown name.
    /// </summary>
    private static HumanoidVariant Variant(string name) => HumanoidVariants.All.First(v => v.Name == name);

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_template_is_a_container_over_a_character_with_every_bone_once_and_sized(string variant)
    {
        SceneObject container = HumanoidFactory.BuildTemplate(Variant(variant));
        SceneObject character = HumanoidFactory.CharacterOf(container);
        Assert.Same(container.Transform, character.Transform.Parent);
        Animator animator = character.GetComponent<Animator>()!;
        Assert.Same(ArenaAnimator.Shared, animator.controller);
        Assert.Equal(HumanoidBones.All.Count, animator.bones.Length);

        var bones = new List<BoneShape>();
        character.GetComponentsInChildren(bones, includeInactive: true);
        // Both sides are sorted, so hierarchy order does not matter, yet a missing, extra or
        // repeated bone still makes the sequences differ.
        Assert.Equal(HumanoidBones.All.OrderBy(n => n), bones.Select(b => b.Owner.Name).OrderBy(n => n));
        for (int i = 0; i < HumanoidBones.All.Count; i++)
        {
            string name = HumanoidBones.All[i];
            Transform bone = animator.bones[i];
            Assert.Equal(name, bone.Owner.Name);
            string? parent = HumanoidBones.ParentOf(name);
            // The root bone has no parent name and must hang directly under the character object.
            Assert.Equal(parent ?? HumanoidFactory.CharacterName, bone.Parent!.Owner.Name);
            BoneShape s = bone.Owner.GetComponent<BoneShape>()!;
            // A box is sized by its three sides, other kinds by their radius. The product is zero
            // as soon as one side is.
            Assert.True(s.kind == BoneShapeKind.Box ? s.size.X * s.size.Y * s.size.Z > 0 : s.radius > 0, name);
        }
        // The shares are fractions of the whole figure's mass, so they must add up to 1, here to
        // two decimals.
        Assert.Equal(1f, bones.Sum(b => b.massShare), 2);

        Transform hand = HumanoidFactory.BoneOf(container, HumanoidBones.HandR);
        Assert.Equal("Hand", hand.Owner.Tag);
        // The tag marks the right hand alone.
        Assert.NotEqual("Hand", HumanoidFactory.BoneOf(container, HumanoidBones.HandL).Owner.Tag);
    }

    [Fact]
    public void Looks_differ_in_build_colour_and_head_gear()
    {
        Assert.True(HumanoidVariants.All.Count >= 4);
        // As many distinct shirts as variants means that no two share a colour.
        Assert.Equal(HumanoidVariants.All.Count, HumanoidVariants.All.Select(v => v.Shirt).Distinct().Count());
        Assert.True(HumanoidVariants.All.Select(v => v.Headwear).Distinct().Count() >= 4);

        // Both measures come from the proportions computed for a build, so no figure has to be
        // assembled to compare them.
        float Height(HumanoidVariant v) => new HumanoidProportions(v.Build).TopOfHead;
        float Girth(HumanoidVariant v) => new HumanoidProportions(v.Build).ChestRadius;
        Assert.True(Height(HumanoidVariants.Stretch) > Height(HumanoidVariants.Pip) + 0.15f);
        Assert.True(Girth(HumanoidVariants.Bruno) > Girth(HumanoidVariants.Dot) * 1.3f);

        SceneObject capped = HumanoidFactory.BuildCharacter(HumanoidVariants.Pip);
        SceneObject hatted = HumanoidFactory.BuildCharacter(HumanoidVariants.Fuse);
        Assert.NotNull(capped.Transform.Find("Cap.Brim"));
        Assert.Null(capped.Transform.Find("Hat.Crown"));
        Assert.NotNull(hatted.Transform.Find("Hat.Crown"));
    }

    [Fact]
    public void One_face_shows_at_a_time_and_a_copy_switches_its_own()
    {
        SceneObject template = HumanoidFactory.BuildTemplate(HumanoidVariants.Dot);
        HumanoidLook look = HumanoidFactory.CharacterOf(template).GetComponent<HumanoidLook>()!;
        Assert.True(look.faces.Length >= 3);
        Assert.Equal(0, look.ActiveFace);
        // A face without parts would let the visibility checks below pass without testing
        // anything.
        Assert.All(look.faces, f => Assert.NotEmpty(f.parts));

        HeadlessHost h = HeadlessHost.For(_ => { });
        SceneObject copy = h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity);
        HumanoidLook live = HumanoidFactory.CharacterOf(copy).GetComponent<HumanoidLook>()!;
        // The copy needs its own face objects pointing at its own renderers. Shared ones would
        // make a change of face on one figure show on the template too.
        Assert.NotSame(look.faces[2], live.faces[2]);
        Assert.True(live.faces[2].parts[0].Owner.Transform.IsChildOf(copy.Transform));
        Assert.Equal(0, live.ActiveFace);
        Assert.All(live.faces[1].parts, p => Assert.False(p.Enabled));

        live.ShowFace(2);
        for (int i = 0; i < live.faces.Length; i++)
        {
            // Runs over all the faces, so it also proves that the face shown before was switched
            // off.
            Assert.Equal(i == 2, live.faces[i].Visible);
            Assert.All(live.faces[i].parts, p => Assert.Equal(i == 2, p.Enabled));
        }
        // The registry lists what is drawn, so this confirms that switching a part off takes it
        // out of the picture, beyond changing its flag.
        RenderRegistry drawn = h.Scene.GetSystem<RenderRegistry>();
        Assert.Contains(live.faces[2].parts[0], drawn.Meshes);
        Assert.DoesNotContain(live.faces[0].parts[0], drawn.Meshes);
        Assert.Equal(0, look.ActiveFace);
        // Valid indices end at Length - 1, so Length is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => live.ShowFace(live.faces.Length));
    }

    [Fact]
    public void A_tint_colours_only_this_figure_and_white_restores_it()
    {
        SceneObject template = HumanoidFactory.BuildTemplate(HumanoidVariants.Pip);
        HeadlessHost h = HeadlessHost.For(_ => { });
        HumanoidLook a = HumanoidFactory.CharacterOf(h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity)).GetComponent<HumanoidLook>()!;
        HumanoidLook b = HumanoidFactory.CharacterOf(h.Scene.Instantiate(template, Vec3.Zero, Quat.Identity)).GetComponent<HumanoidLook>()!;
        a.Tint(new Rgba(0, 1, 1));
        // The tint has no red, so none may be left in the drawn colour, while the other copy of
        // the same template keeps its shirt.
        Assert.Equal(0f, a.mainRender!.DrawMaterial.Color.R);
        Assert.Equal(HumanoidVariants.Pip.Shirt, b.mainRender!.DrawMaterial.Color);
        a.Tint(Rgba.White);
        // White must bring back the exact shirt colour, so a tint applies to the base colour. Were
        // it applied to the tinted one, red would stay 0.
        Assert.Equal(HumanoidVariants.Pip.Shirt, a.mainRender.DrawMaterial.Color);
    }
}
