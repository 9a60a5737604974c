using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Keyboard shortcuts of the preview: Left and Right step through the models, 1 to 5 pick Stand,
/// Walk, Jump, Stand attack and Attack. The button that does the same takes the focus, so the
/// highlight follows the keyboard instead of wandering where the arrow keys would move it.
/// </summary>
public sealed class PreviewKeys : Component
{
    /// <summary>Each key and what it does, in the order of <see cref="buttons"/>.</summary>
    public static IReadOnlyList<(Key Key, Action<AnimationPreview> Run)> Bindings { get; } =
    [
        (Key.Left, static p => p.PreviousHuman()),
        (Key.Right, static p => p.NextHuman()),
        (Key.D1, static p => p.AnimStand()),
        (Key.D2, static p => p.AnimWalk()),
        (Key.D3, static p => p.AnimJump()),
        (Key.D4, static p => p.AnimStandAttack()),
        (Key.D5, static p => p.AnimAttack()),
    ];

    public AnimationPreview? preview;

    /// <summary>The on-screen button for each binding, or none.</summary>
    public Button?[] buttons = new Button?[Bindings.Count];

    protected override void OnUpdate()
    {
        // While the pause menu is up the arrow keys move its focus, not the models.
        if (preview is null || Time.TimeScale <= 0f)
        {
            return;
        }
        for (int i = 0; i < Bindings.Count; i++)
        {
            if (!Input.GetKeyDown(Bindings[i].Key))
            {
                continue;
            }
            Bindings[i].Run(preview);
            Button? b = i < buttons.Length ? buttons[i] : null;
            if (b is not null && b.CanPress)
            {
                Scene.GetSystem<UiSystem>().Focus(b);
            }
        }
    }
}
