namespace FuseArena.Bench;

/// <summary>The named figures one run of a bench measured, in the order they are printed.</summary>
internal sealed class Figures
{
    private readonly List<(string Name, double Value, string Format)> _items = [];
    private readonly string _suffix;

    /// <param name="suffix">Appended to every name added, for a second set of the same figures under names of their own.</param>
    public Figures(string suffix = "") => _suffix = suffix;

    public int Count => _items.Count;

    public (string Name, double Value, string Format) this[int index] => _items[index];

    /// <summary>Adds a figure; the format is the one the median is printed in.</summary>
    public void Add(string name, double value, string format = "F1") => _items.Add((name + _suffix, value, format));

    public double Get(string name) => _items.Find(f => f.Name == name + _suffix).Value;
}
