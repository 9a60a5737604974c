using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A piece of on-screen text owned by the game flow. The UI's label on the same object draws it:
/// it reads Text and listens to Changed, so the flow never depends on how text is drawn.
/// </summary>
public sealed class TextSlot : Component
{
    [Stored]
    private string _text = "";

    public event Action<string>? Changed;

    public string text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            if (v == _text)
            {
                return;
            }
            _text = v;
            Changed?.Invoke(v);
        }
    }
}
