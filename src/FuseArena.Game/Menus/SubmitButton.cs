using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A window's button. Beside a UI button, the UI presses it (pointer, focus, Enter/Space/pad A);
/// on its own, Enter, Space or the pad's A press it while its window shows.
/// </summary>
public sealed class SubmitButton : Component
{
    public GameEvent onClick = new();

    public void Press() => onClick.Invoke();

    protected override void OnUpdate()
    {
        if (Owner.GetComponent<Button>() is null && Input.GetButtonDown("Submit"))
        {
            Press();
        }
    }
}
