using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>A label that names the keys bound to an action, so a hint never shows a key that no longer does it.</summary>
public sealed class KeyHint : Component
{
    public string action = GameControls.Bomb;

    /// <summary>The text, with "{keys}" where the bound keys go.</summary>
    public string format = "{keys}";

    public bool withPad;

    [RuntimeState]
    private string? _shown;

    protected override void OnUpdate()
    {
        Label? label = GetComponent<Label>();
        if (label is null || Input.Bindings.Find(action) is null)
        {
            return;
        }
        string keys = Input.Bindings.Describe(action, withPad);
        if (keys == _shown)
        {
            return;
        }
        _shown = keys;
        label.Text = format.Replace("{keys}", keys, StringComparison.Ordinal);
        if (GetComponent<TextSlot>() is { } slot)
        {
            slot.text = label.Text;
        }
    }
}
