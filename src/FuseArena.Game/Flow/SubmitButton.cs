using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A window's button: Enter, Space or the pad's A press it while its window shows. The UI's
/// pointer button will invoke the same onClick, so the bindings stay where they are.
/// </summary>
public sealed class SubmitButton : Component
{
    public GameEvent onClick = new();

    public void Press() => onClick.Invoke();

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Submit"))
        {
            Press();
        }
    }
}
