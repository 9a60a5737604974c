namespace FuseArena.Engine;

/// <summary>An ordered list of parameterless listeners; copies rebind listeners on copied parts.</summary>
public sealed class GameEvent : ICopyRemapped
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Calls every listener in the order added; a listener added meanwhile waits for the next call.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }

    public object CopyFor(CopyContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var copy = new GameEvent();
        foreach (Action a in _listeners)
        {
            copy._listeners.Add((Action)context.MapDelegate(a));
        }
        return copy;
    }
}
