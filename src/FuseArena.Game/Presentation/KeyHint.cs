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
    private int _version = -1;

    [RuntimeState]
    private bool _pad;

    protected override void OnUpdate()
    {
        Label? label = GetComponent<Label>();
        if (label is null || Input.Bindings.Find(action) is null)
        {
            return;
        }
        // Rebuilt only when the bindings (or whether a pad is there) changed: a hint costs nothing per frame.
        bool pad = withPad && Input.PadConnected;
        if (Input.Bindings.Version == _version && pad == _pad)
        {
            return;
        }
        _version = Input.Bindings.Version;
        _pad = pad;
        string keys = Input.Bindings.Describe(action, withPad);
        label.Text = format.Replace("{keys}", keys, StringComparison.Ordinal);
        if (GetComponent<TextSlot>() is { } slot)
        {
            slot.text = label.Text;
        }
    }
}
