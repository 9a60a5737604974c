using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keeps the preview's captions in step with what is shown: the model's name, its place in the
/// list, and which looping animation is chosen. Runs after animation, so changes made by buttons
/// and keys anywhere in the frame show in the same frame.
/// </summary>
public sealed class PreviewHud : Component
{
    public AnimationPreview? preview;
    public Label? nameLabel;
    public Label? countLabel;

    /// <summary>The button face of each looping animation, by the value it gives "Switch".</summary>
    public UiImage?[] clipFaces = [];

    public Rgba normalColor = new(0.24f, 0.3f, 0.46f);
    public Rgba selectedColor = new(0.98f, 0.62f, 0.18f);

    private SceneObject? _shown;
    private int _shownClip = -1;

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
        if (preview.animClipId != _shownClip)
        {
            _shownClip = preview.animClipId;
            for (int i = 0; i < clipFaces.Length; i++)
            {
                if (clipFaces[i] is UiImage face)
                {
                    face.Color = i == _shownClip ? selectedColor : normalColor;
                }
            }
        }
    }

    /// <summary>The look's own name where the model has one, else the object's.</summary>
    public static string NameOf(SceneObject? model) =>
        model is null ? "" : model.GetComponent<HumanoidLook>()?.variantName is { Length: > 0 } n ? n : model.Name;
}
