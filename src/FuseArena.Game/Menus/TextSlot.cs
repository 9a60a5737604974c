using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A piece of on-screen text owned by the game flow; a label on the same object, if there is
/// one, shows it, so the flow never depends on how text is drawn.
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
            Show();
            Changed?.Invoke(v);
        }
    }

    protected override void OnEnable() => Show();

    private void Show()
    {
        Label? label = Owner.GetComponent<Label>();
        if (label is not null)
        {
            label.Text = _text;
        }
    }
}
