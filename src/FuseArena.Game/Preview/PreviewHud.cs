using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps the preview's captions in step with what is shown: the model's name, its place in the
/// list, and the button of the animation playing: the attack's while it plays, then the chosen
/// loop's again. Runs after animation, so changes made by buttons and keys anywhere in the frame
/// show in the same frame.
/// </summary>
public sealed class PreviewHud : Component
{
    public AnimationPreview? preview;
    public Label? nameLabel;
    public Label? countLabel;

    /// <summary>The button face of each looping animation, by the value it gives "Switch".</summary>
    public UiImage?[] clipFaces = [];

    /// <summary>The attack button's face, lit while the attack plays, and its colour when it does not.</summary>
    public UiImage? attackFace;

    public Rgba attackColor = new(0.86f, 0.29f, 0.26f);

    public Rgba normalColor = new(0.24f, 0.3f, 0.46f);
    public Rgba selectedColor = new(0.98f, 0.62f, 0.18f);

    /// <summary>The lit button stands for the attack, beyond the loops' values of "Switch".</summary>
    private const int AttackLit = int.MaxValue;

    private SceneObject? _shown;
    private int _shownLit = -1;

    protected override void OnAfterAnimation()
    {
        if (preview is null)
        {
            return;
        }
        if (preview.CurrentHumanGO != _shown)
        {
            _shown = preview.CurrentHumanGO;
            if (nameLabel is not null)
            {
                nameLabel.Text = NameOf(_shown);
            }
            if (countLabel is not null)
            {
                countLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{preview.Id + 1} / {preview.AllHumans.Count}");
            }
        }
        int lit = IsAttacking(preview.currentAnimator) ? AttackLit : preview.animClipId;
        if (lit != _shownLit)
        {
            _shownLit = lit;
            for (int i = 0; i < clipFaces.Length; i++)
            {
                if (clipFaces[i] is UiImage face)
                {
                    face.Color = i == lit ? selectedColor : normalColor;
                }
            }
            if (attackFace is not null)
            {
                attackFace.Color = lit == AttackLit ? selectedColor : attackColor;
            }
        }
    }

    /// <summary>The attack is asked for or playing, and not yet fading back into a loop.</summary>
    public static bool IsAttacking(Animator? animator)
    {
        if (animator is null)
        {
            return false;
        }
        if (animator.IsTriggerSet(PreviewAnimator.Attack))
        {
            return true;
        }
        AnimatorStateInfo next = animator.GetNextStateInfo(0);
        return next.IsName(PreviewAnimator.Attack) || (next.Name.Length == 0 && animator.GetCurrentStateInfo(0).IsName(PreviewAnimator.Attack));
    }

    /// <summary>The look's own name where the model has one, else the object's.</summary>
    public static string NameOf(SceneObject? model) =>
        model is null ? "" : model.GetComponent<HumanoidLook>()?.variantName is { Length: > 0 } n ? n : model.Name;
}
