using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Builds humanoid templates in code: a container object with the character object under it,
/// which carries the <see cref="Animator"/> and <see cref="HumanoidLook"/> over a skeleton of
/// plain bone objects (hips first) with drawn parts, faces and head gear. With a ragdoll the
/// bones also get colliders, bodies and joints and the character object its
/// <see cref="RagdollMixer"/> (<see cref="HumanoidRagdoll"/>).
/// </summary>
public static class HumanoidFactory
{
    public const string CharacterName = "Character";

    /// <summary>A container named after the variant holding the character object.</summary>
    public static SceneObject BuildTemplate(HumanoidVariant variant, AnimatorController? controller = null) =>
        BuildTemplate(variant, controller, withRagdoll: false);

    /// <summary>A container named after the variant holding the character object, physical when asked.</summary>
    public static SceneObject BuildTemplate(HumanoidVariant variant, AnimatorController? controller, bool withRagdoll)
    {
        ArgumentNullException.ThrowIfNull(variant);
        var container = new SceneObject(variant.Name);
        SceneObject character = BuildCharacter(variant, controller, withRagdoll);
        character.Transform.SetParent(container.Transform, keepWorldPose: false);
        return container;
    }

    /// <summary>Just the character object (animator on the top object), for scenes that show a model on its own.</summary>
    public static SceneObject BuildCharacter(HumanoidVariant variant, AnimatorController? controller = null) =>
        BuildCharacter(variant, controller, withRagdoll: false);

    /// <summary>Just the character object, physical when asked.</summary>
    public static SceneObject BuildCharacter(HumanoidVariant variant, AnimatorController? controller, bool withRagdoll)
    {
        GameLayers.Define();
        ArgumentNullException.ThrowIfNull(variant);
        var pr = new HumanoidProportions(variant.Build);
        var materials = new HumanoidMaterials(variant);
        var character = new SceneObject(CharacterName);
        var body = new List<MeshRenderer>();
        Transform hips = HumanoidSkeletonBuilder.Build(character.Transform, pr, materials, body);
        Transform head = hips.Find(HumanoidBones.Head)!;
        HumanoidHeadwearBuilder.Build(head, pr, variant.Headwear, materials.Headwear, body);

        HumanoidLook look = character.AddComponent<HumanoidLook>();
        look.variantName = variant.Name;
        look.faces = HumanoidFaces.Build(head, pr);
        look.bodyRenderers = [.. body];
        look.mainRender = hips.Find(HumanoidBones.Chest)!.Find("Chest.Mesh")!.Owner.GetComponent<MeshRenderer>();

        Animator animator = character.AddComponent<Animator>();
        animator.Bind(controller ?? ArenaAnimator.Shared, hips);
        // The clips are written for the standard legs; shorter or longer legs scale the hip moves.
        animator.offsetScale = variant.Build.Height;
        if (withRagdoll)
        {
            HumanoidRagdoll.Add(character);
        }
        return character;
    }

    /// <summary>The character object of a template or copy built by <see cref="BuildTemplate"/>.</summary>
    public static SceneObject CharacterOf(SceneObject container)
    {
        ArgumentNullException.ThrowIfNull(container);
        return container.Transform.Find(CharacterName)?.Owner ?? throw new ArgumentException($"'{container.Name}' holds no '{CharacterName}'", nameof(container));
    }

    /// <summary>A bone of a character (or container) by its name from <see cref="HumanoidBones"/>.</summary>
    public static Transform BoneOf(SceneObject humanoid, string bone)
    {
        ArgumentNullException.ThrowIfNull(humanoid);
        return humanoid.Transform.Find(bone) ?? throw new ArgumentException($"'{humanoid.Name}' has no bone '{bone}'", nameof(humanoid));
    }
}
