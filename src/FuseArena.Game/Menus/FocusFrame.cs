using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Shows a bright frame around its button while keyboard or pad focus is on it, so a player without a mouse always sees where they are.</summary>
public sealed class FocusFrame : Component
{
    public SceneObject? frame;

    protected override void OnUpdate() => Sync();

    protected override void OnAfterAnimation() => Sync();

    protected override void OnDisable() => frame?.SetActive(false);

    private void Sync()
    {
        bool on = GetComponent<Button>() is { IsFocused: true };
        if (frame is not null && frame.ActiveSelf != on)
        {
            frame.SetActive(on);
        }
    }
}
