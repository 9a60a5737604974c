namespace FuseArena.Engine;

/// <summary>
/// Named tallies of one run (things lit, thrown, knocked down…), kept by the host so they outlive
/// scene reloads; the game names them, the run report prints them. Counting allocates nothing
/// once a name has been seen.
/// </summary>
public sealed class RunCounters
{
    private readonly SortedDictionary<string, long> _values = new(StringComparer.Ordinal);

    /// <summary>Every counter touched so far, in name order.</summary>
    public IReadOnlyDictionary<string, long> Values => _values;

    public long this[string name] => _values.TryGetValue(name, out long v) ? v : 0;

    public void Add(string name, long amount = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values[name] = this[name] + amount;
    }

    /// <summary>Keeps the largest value reported under the name.</summary>
    public void Max(string name, long value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_values.TryGetValue(name, out long v) || value > v)
        {
            _values[name] = value;
        }
    }

    /// <summary>Makes the counter show in the report even while it is still 0.</summary>
    public void Declare(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _values.TryAdd(name, 0);
    }
}
